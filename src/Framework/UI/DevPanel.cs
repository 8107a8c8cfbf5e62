using Engine.Core;

namespace Zarn.UI;

/// <summary>
/// The developer panel's registry of switches and cheats. A feature adds its own (usually from its screen builder);
/// the panel, shown only in developer runs, lists them in the order added. Adding a label again replaces its entry.
/// </summary>
public static class DevPanel
{
    /// <summary>One line of the panel: a button, or a switch when <see cref="IsOn"/> is set; <see cref="Detail"/> is shown after the label.</summary>
    public sealed record Entry(string Label, Action Action, Func<bool>? IsOn = null, Func<string>? Detail = null);

    private sealed class RunState
    {
        public readonly List<Entry> Entries = new();
        public Action? Changed;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public static IReadOnlyList<Entry> Entries => S.Entries;

    /// <summary>Raised when an entry is added or replaced, so a shown panel can rebuild.</summary>
    public static event Action? ChangedAction
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    /// <summary>A button that runs the action; <paramref name="detail"/>, when given, is read each time the panel shows.</summary>
    public static void Add(string label, Action action, Func<string>? detail = null) => Put(new Entry(label, action, null, detail));

    /// <summary>A switch: the panel shows <paramref name="isOn"/> and a tap calls <paramref name="set"/> with the opposite.</summary>
    public static void AddToggle(string label, Func<bool> isOn, Action<bool> set) => Put(new Entry(label, () => set(!isOn()), isOn));

    /// <summary>The script name of an entry's button: "Dev" + its label's letters and digits.</summary>
    public static string ButtonName(string label)
    {
        var name = new System.Text.StringBuilder("Dev");
        foreach (char c in label) if (char.IsAsciiLetterOrDigit(c)) name.Append(c);
        return name.ToString();
    }

    /// <summary>What the panel shows on an entry's button.</summary>
    public static string Caption(Entry entry)
    {
        string caption = entry.Label;
        if (entry.IsOn != null) caption += entry.IsOn() ? ": on" : ": off";
        if (entry.Detail != null) caption += ": " + entry.Detail();
        return caption;
    }

    private static void Put(Entry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(entry.Label);
        var entries = S.Entries;
        int at = entries.FindIndex(e => e.Label == entry.Label);
        if (at >= 0) entries[at] = entry;
        else entries.Add(entry);
        S.Changed?.Invoke();
    }
}

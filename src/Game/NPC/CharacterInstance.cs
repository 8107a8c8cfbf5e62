using Engine.Cameras;
using Engine.Core;
using Engine.World;

namespace NPC;

/// <summary>One scene figure of a story character; where several are enabled only the highest priority (the latest
/// enabled among equals) is drawn.</summary>
public sealed class CharacterInstance : Component
{
    public delegate void CharacterInstanceChanged();

    private sealed class State
    {
        public readonly Dictionary<string, List<CharacterInstance>> Active = new(StringComparer.Ordinal);
        public CharacterInstanceChanged? Updated;
    }

    public string characterID = "";
    public int priority;
    public SpriteRenderer[] characterRenderers = Array.Empty<SpriteRenderer>();
    public MeshRenderer[] characterMeshes = Array.Empty<MeshRenderer>();

    private CharacterInstanceChanged? handler;

    private static State Run => EngineRun.Current.State<State>();

    public static event CharacterInstanceChanged? OnInstanceUpdated
    {
        add => Run.Updated += value;
        remove => Run.Updated -= value;
    }

    /// <summary>The enabled instances of a character in the order they were enabled.</summary>
    public static IReadOnlyList<CharacterInstance> ActiveInstances(string id) =>
        Run.Active.TryGetValue(id, out var list) ? list : Array.Empty<CharacterInstance>();

    protected override void OnEnable()
    {
        var run = Run;
        if (!run.Active.TryGetValue(characterID, out var list)) run.Active[characterID] = list = new List<CharacterInstance>();
        if (!list.Contains(this)) list.Add(this);
        handler ??= UpdateRenderer;
        run.Updated += handler;
        run.Updated?.Invoke();
    }

    protected override void OnDisable()
    {
        var run = Run;
        if (run.Active.TryGetValue(characterID, out var list)) list.Remove(this);
        if (handler != null) run.Updated -= handler;
        run.Updated?.Invoke();
    }

    /// <summary>Whether this instance is the one drawn.</summary>
    public bool Drawn { get; private set; }

    public void UpdateRenderer()
    {
        var list = ActiveInstances(characterID);
        CharacterInstance? top = null;
        // The last of the highest priority wins: a stable ascending sort, reversed.
        foreach (var c in list)
            if (top == null || c.priority >= top.priority) top = c;
        Drawn = top == this;
        foreach (var r in characterRenderers) r.Enabled = Drawn;
        foreach (var m in characterMeshes) m.Enabled = Drawn;
    }
}

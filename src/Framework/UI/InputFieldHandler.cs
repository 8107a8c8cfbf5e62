using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Engine.UI;

namespace Zarn.UI;

/// <summary>Filters, upper-cases, reports and (optionally) stores what is typed into a text field.</summary>
public sealed class InputFieldHandler : Component
{
    /// <summary>Longest a filter may take over one text: a bad pattern must not hang the frame.</summary>
    public static readonly TimeSpan RegexTimeout = TimeSpan.FromMilliseconds(50);

    // Settings
    public Action<string>? inputCompleteAction;
    public InputField? inputField;
    public bool clearOnEnable;
    public bool applyRegexToInput;
    public string regexString = "";
    public bool toUpper;
    public bool saveValue;
    public string saveKey = "";

    public string CurrentValue => inputField?.Value ?? "";

    protected override void Awake()
    {
        inputField ??= GetComponent<InputField>();
        if (inputField == null) return;
        // Both notifications: every keystroke and the end of editing are filtered, reported and stored.
        inputField.OnValueChanged.AddListener(OnInputUpdated);
        inputField.OnEndEdit.AddListener(OnInputComplete);
    }

    protected override void OnEnable()
    {
        if (clearOnEnable) Reset();
    }

    protected override void Start()
    {
        if (!saveValue) return;
        string stored = Prefs.Store.GetString(saveKey, "");
        if (stored.Length > 0) SetText(stored);
    }

    public void OnInputComplete(string text) => SetText(text);

    public void OnInputUpdated(string text) => SetText(text);

    public void Reset() => SetText("");

    public void SetText(string text)
    {
        text ??= "";
        if (applyRegexToInput && regexString.Length > 0)
        {
            try { text = Regex.Replace(text, regexString, "", RegexOptions.CultureInvariant, RegexTimeout); }
            catch (RegexMatchTimeoutException) { Log.Warning($"The text filter {regexString} took too long; the text is kept as typed."); }
        }
        if (toUpper) text = text.ToUpperInvariant();
        inputField?.SetValueWithoutNotify(text);
        string value = CurrentValue;
        inputCompleteAction?.Invoke(value);
        if (saveValue) Prefs.Store.SetString(saveKey, value);
    }
}

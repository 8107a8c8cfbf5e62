/*
 * Keeps the edited string in one private field and mirrors it to a text and a placeholder.
 * Clicking or calling Focus starts an edit, and a run-wide slot records which field holds the
 * focus. Update then drives that field each frame: it checks for presses elsewhere, applies typed
 * input through Set, and moves the caret. Losing interactability, being disabled, Enter, an
 * outside press or focusing another field all finish through EndEdit.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;

namespace Engine.UI;

/// <summary>A one-line text box: a click focuses it, typed characters go in, Backspace takes the last one out, Enter or a
/// press elsewhere ends the edit.</summary>
/// <remarks>While focused a caret blinks after the text. Listeners hear every change and the end of each edit.</remarks>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private sealed class RunState
    {
        public InputField? Focused;
    }

    /// <summary>
    /// Focus is looked up in the current run's state, so it is shared by the fields of one run
    /// rather than held in a plain static field.
    /// </summary>
    private static RunState S => EngineRun.Current.State<RunState>();

    private const float BlinkSeconds = 0.53f;
    private string value = "";
    private float blink;

    /// <summary>Shows the value.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>The blinking caret; made on first focus when not set.</summary>
    public Image? Caret { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>The field being edited, or null.</summary>
    public static InputField? Focused { get => S.Focused; private set => S.Focused = value; }

    public string Value
    {
        get => value;
        set => Set(value ?? "", notify: true);
    }

    public void SetValueWithoutNotify(string v) => Set(v ?? "", notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Assigning TextComponent or Placeholder does not refresh them, so enabling pushes the
        // current value into both.
        Show();
    }

    protected internal override void OnDisable()
    {
        if (IsFocused) EndEdit();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        if (!IsInteractable()) { EndEdit(); return; }
        // A press that went to something else ends the edit.
        var es = EventSystem.Current;
        for (int i = 0; i < Input.Pointers.Count; i++)
        {
            var p = Input.Pointers[i];
            if (p.Phase != PointerPhase.Began) continue;
            var d = es?.GetPointer(p.Id);
            // With no event system or no data for the pointer, a new press also counts as outside.
            if (d == null || d.PointerPress != GameObject) { EndEdit(); return; }
        }
        var typed = Input.TypedText;
        string v = value;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue;
            if (CharacterLimit > 0 && v.Length >= CharacterLimit) break;
            v += c;
        }
        // Backspace acts after this frame's characters: with a limit of 3, "abc" plus a typed "d"
        // and Backspace gives "ab".
        if (Input.KeyPressed("Backspace") && v.Length > 0) v = v[..^1];
        // Compares references, not text: typing "x" and Backspace in one frame restarts the blink,
        // while Set sees equal text and notifies nobody.
        if (!ReferenceEquals(v, value)) { Set(v, notify: true); blink = 0; }
        if (Input.KeyPressed("Enter")) { EndEdit(); return; }
        blink += Time.UnscaledDeltaTime;
        // Shown for the first half of each 1.06 s cycle: at 0.6 s it is hidden, at 1.2 s (0.14 s
        // into the next cycle) it is visible.
        if (Caret != null) Caret.Enabled = blink % (2 * BlinkSeconds) < BlinkSeconds;
        PlaceCaret();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || IsFocused) return;
        Focus();
    }

    /// <summary>Starts editing.</summary>
    public void Focus()
    {
        // The previous field ends first, so its listeners run before this one takes the slot.
        if (Focused != null && Focused != this) Focused.EndEdit();
        Focused = this;
        IsFocused = true;
        blink = 0;
        if (Caret == null && TextComponent != null)
        {
            Caret = Ui.Image(TextComponent.Transform, "Caret", TextComponent.Color);
            Caret.RaycastTarget = false;
        }
        if (Caret != null) Caret.Enabled = true;
        PlaceCaret();
    }

    /// <summary>Stops editing and tells the end-of-edit listeners.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        // Focus is cleared before listeners run, so a nested EndEdit call returns at once instead
        // of notifying twice.
        IsFocused = false;
        if (Focused == this) Focused = null;
        if (Caret != null) Caret.Enabled = false;
        OnEndEdit.Invoke(value);
    }

    private void Set(string v, bool notify)
    {
        // Cutting precedes the comparison: with a limit of 3, setting "abcd" over "abc" changes
        // nothing and raises no event.
        if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
        if (v == value) return;
        value = v;
        Show();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void Show()
    {
        if (TextComponent != null) TextComponent.Value = value;
        if (Placeholder != null) Placeholder.Enabled = value.Length == 0;
    }

    private void PlaceCaret()
    {
        if (Caret == null || TextComponent == null) return;
        var t = TextComponent;
        var layout = t.Layout;
        float size = t.UsedSize;
        float x, top;
        if (layout.Count > 0)
        {
            var last = layout.Glyphs[layout.Count - 1];
            x = last.Position.X + last.Width;
            top = last.Position.Y;
        }
        else
        {
            // Without glyphs the alignment number supplies the place, column as remainder and row
            // as quotient by 3: 5 gives column 2, row 1, so the right edge at mid-height.
            int col = (int)t.Alignment % 3;
            x = t.RectTransform.Size.X * col / 2f;
            top = (t.RectTransform.Size.Y - size) * ((int)t.Alignment / 3) / 2f;
        }
        // Zero anchors and pivot make the position an offset from the parent's top-left corner.
        // The width is 8% of the text size but at least 2, so size 50 gives 4.
        Caret.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x + 2, top), new Vector2(MathF.Max(2, size * 0.08f), size));
    }
}

/*
 * Plays a text script as if it were an input device, feeding pointer, key, wheel and text state to
 * the engine one frame at a time. Checked first reads the whole script and runs Validate on each
 * command, then creates the runner, which opens the text again when playing starts. After Attach,
 * Step runs at each frame end: it clears the one-frame inputs, lets Expand turn the next command
 * into queued per-frame actions when the queue is empty, and runs one of them. The IInputSource
 * members then report the fields that action left behind. Expand relies on Validate for argument
 * counts and formats, so a new command needs a case in both.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Platform;
using Engine.UI;

namespace Engine.Scripting;

/// <summary>A script error: the line it is on and what is wrong.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string message) : base($"Script line {line}: {message}")
    {
        Line = line;
    }

    public int Line { get; }
}

/// <summary>
/// Plays a script of input and window commands through the same input path as a person, one command after the other.
/// </summary>
/// <remarks>
/// One command a line, '#' starts a comment: <c>wait N</c> (frames), <c>tap TARGET</c>, <c>drag TARGET TARGET [frames]</c>,
/// <c>wheel DELTA [TARGET]</c>, <c>key back|enter|backspace</c>, <c>type TEXT</c> (the rest of the line, in one frame), <c>focus lost</c>, <c>focus gained</c>, <c>minimise</c>, <c>restore</c>,
/// <c>screenshot FILE</c>, <c>quit</c>. TARGET is <c>X,Y</c> in the 1080 × 1920 reference space or <c>@Name</c>, the
/// screen centre of the first active object of that name. A tap presses in one frame and releases in the next.
/// </remarks>
public sealed class ScriptRunner : IInputSource
{
    private sealed class RunState
    {
        /// <summary>
        /// Until another resolver is set, the object's own X and Y are taken as the reference-space
        /// point.
        /// </summary>
        public Func<GameObject, Vector2> TargetResolver = go => new Vector2(go.Transform.Position.X, go.Transform.Position.Y);
    }

    /// <summary>
    /// Looked up through the current run on each access rather than kept in a static field, so a
    /// resolver belongs to the run it was set in.
    /// </summary>
    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>
    /// ReadCommand lower-cases the verb but leaves the arguments as written, so file names, object
    /// names and typed text keep their case.
    /// </summary>
    private readonly record struct Command(int Line, string Verb, string[] Args);

    /// <summary>Longest script line read; a longer one is an error, so one huge line cannot take the memory.</summary>
    public const int MaxLineLength = 4096;

    private readonly Func<TextReader> open;
    private readonly Queue<Action> frames = new();
    private readonly IInputSource fallback;
    private TextReader? reader;
    private int lineNumber;
    private bool endOfScript;
    private int waitFrames;
    private bool pointerDown;
    /// <summary>
    /// Position and pressed state carry over from frame to frame until an action changes them,
    /// unlike the four fields below, which Step resets.
    /// </summary>
    private Vector2 pointer = new(-1, -1);
    private bool backThisFrame;
    private string? textThisFrame;
    private string? keyThisFrame;
    private float wheelThisFrame;

    /// <summary>Maps an object to its screen centre in reference space; the UI layer installs a better one.</summary>
    public static Func<GameObject, Vector2> TargetResolver { get => S.TargetResolver; set => S.TargetResolver = value; }

    /// <summary>
    /// Counts the moves alone; the press and the release add two, so a drag without a count takes
    /// 22 frames.
    /// </summary>
    public const int DefaultDragFrames = 20;

    // The script is read twice as a stream, once to check every line and once while playing, so its size costs no memory.
    private ScriptRunner(Func<TextReader> open, IInputSource fallback)
    {
        this.open = open;
        this.fallback = fallback;
    }

    /// <summary>
    /// The end is noticed when Step asks for a command after the last one, so this turns true one
    /// step after the last action or wait frame, not together with it.
    /// </summary>
    public bool Finished => endOfScript && frames.Count == 0 && waitFrames == 0;

    /// <summary>Parses a script; an unknown command or a malformed argument raises with its line number.</summary>
    public static ScriptRunner Parse(string text, IInputSource? fallback = null) => Checked(() => new StringReader(text), fallback);

    /// <summary>Parses a script file, reading it as a stream.</summary>
    public static ScriptRunner ParseFile(string path, IInputSource? fallback = null) =>
        Checked(() => new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true), fallback);

    /// <summary>
    /// The opener is called here and again in NextCommand, so it must return a new reader at the
    /// start of the same text each time.
    /// </summary>
    private static ScriptRunner Checked(Func<TextReader> open, IInputSource? fallback)
    {
        using (var r = open())
        {
            int line = 0;
            while (ReadCommand(r, ref line) is { } cmd) Validate(cmd);
        }
        return new ScriptRunner(open, fallback ?? NullInputSource.Instance);
    }

    private static Command? ReadCommand(TextReader r, ref int line)
    {
        var text = new System.Text.StringBuilder();
        while (true)
        {
            // Blank and comment-only lines loop round to here; they yield no command but still
            // count, so that error messages name the right line.
            text.Clear();
            int ch;
            bool any = false;
            while ((ch = r.Read()) >= 0 && ch != '\n')
            {
                any = true;
                // Checked before appending: 4096 characters pass and the next one throws. The line
                // counter goes up only once the line is complete, hence the + 1.
                if (text.Length == MaxLineLength) throw new ScriptException(line + 1, $"the line is longer than {MaxLineLength} characters.");
                text.Append((char)ch);
            }
            // Reading nothing at the end of the stream means no more lines, while an empty line
            // ends in a newline and goes on. A last line without a newline is still parsed.
            if (!any && ch < 0) return null;
            line++;
            string s = text.ToString();
            int hash = s.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) s = s[..hash];
            // Splitting on any whitespace also drops the carriage return of Windows line ends. A
            // point must therefore be written without a space, as in 540,960.
            var parts = s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0) return new Command(line, parts[0].ToLowerInvariant(), parts[1..]);
            if (ch < 0) return null;
        }
    }

    /// <summary>Takes over the input and steps after every frame.</summary>
    public void Attach()
    {
        Input.Source = this;
        // Call this once per runner: a second subscription would run Step twice a frame and skip
        // every other action.
        Application.FrameEnded += Step;
        // Prepares the first frame at once, since the event does not fire until a frame has ended.
        Step();
    }

    private static void Validate(Command c)
    {
        void Need(int min, int max)
        {
            if (c.Args.Length < min || c.Args.Length > max) throw new ScriptException(c.Line, $"'{c.Verb}' takes {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} argument(s).");
        }

        switch (c.Verb)
        {
            case "wait": Need(1, 1); ParseInt(c, c.Args[0]); break;
            case "tap": Need(1, 1); CheckTarget(c, c.Args[0]); break;
            case "drag":
                Need(2, 3); CheckTarget(c, c.Args[0]); CheckTarget(c, c.Args[1]);
                if (c.Args.Length == 3 && ParseInt(c, c.Args[2]) < 1) throw new ScriptException(c.Line, "a drag takes at least one frame.");
                break;
            case "wheel":
                Need(1, 2);
                if (!float.TryParse(c.Args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _)) throw new ScriptException(c.Line, $"'{LogText.Cut(c.Args[0], 40)}' is not a number.");
                if (c.Args.Length == 2) CheckTarget(c, c.Args[1]);
                break;
            case "key":
                Need(1, 1);
                if (c.Args[0].ToLowerInvariant() is not ("back" or "enter" or "backspace")) throw new ScriptException(c.Line, $"unknown key '{LogText.Cut(c.Args[0], 40)}' (back, enter or backspace).");
                break;
            case "type":
                if (c.Args.Length == 0) throw new ScriptException(c.Line, "'type' takes the text to type.");
                break;
            case "focus":
                Need(1, 1);
                // Compared with exact case, unlike the key names above, which are lower-cased
                // first.
                if (c.Args[0] is not ("lost" or "gained")) throw new ScriptException(c.Line, "focus takes 'lost' or 'gained'.");
                break;
            case "minimise" or "restore" or "quit": Need(0, 0); break;
            case "screenshot": Need(1, 1); break;
            default: throw new ScriptException(c.Line, $"unknown command '{LogText.Cut(c.Verb, 40)}'.");
        }
    }

    private static int ParseInt(Command c, string s)
    {
        // Zero passes here, which makes 'wait 0' a command that takes no frame; drag rejects it
        // separately.
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < 0) throw new ScriptException(c.Line, $"'{LogText.Cut(s, 40)}' is not a whole number of frames.");
        return v;
    }

    private static void CheckTarget(Command c, string t)
    {
        // A name is not looked up yet, because the object may come into being only while the
        // script plays; Resolve reports a missing one then.
        if (t.StartsWith('@') && t.Length > 1) return;
        if (!TryParsePoint(t, out var p)) throw new ScriptException(c.Line, $"'{LogText.Cut(t, 40)}' is neither X,Y nor @Name.");
        // Written as a negated range test so that NaN, which float parsing accepts and which fails
        // every comparison, is rejected as well. The edges themselves are allowed.
        if (!(p.X >= 0 && p.X <= UiSpace.ReferenceWidth && p.Y >= 0 && p.Y <= UiSpace.ReferenceHeight))
            throw new ScriptException(c.Line, $"'{LogText.Cut(t, 40)}' is outside the {UiSpace.ReferenceWidth:0} × {UiSpace.ReferenceHeight:0} reference space.");
    }

    private static bool TryParsePoint(string t, out Vector2 p)
    {
        p = default;
        var xy = t.Split(',');
        if (xy.Length != 2) return false;
        if (!float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)) return false;
        if (!float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)) return false;
        p = new Vector2(x, y);
        return true;
    }

    private Vector2 Resolve(Command c, string t)
    {
        // Points are tried first; a validated target that is not a point starts with '@', which
        // the slice below removes.
        if (TryParsePoint(t, out var p)) return p;
        var go = GameObject.Find(t[1..]) ?? throw new ScriptException(c.Line, $"no active object is named '{LogText.Cut(t[1..], 40)}'.");
        return TargetResolver(go);
    }

    /// <summary>Prepares the input of the next frame.</summary>
    public void Step()
    {
        // These last a single frame, so they are cleared before the early return too; otherwise a
        // key would repeat throughout a wait.
        backThisFrame = false;
        textThisFrame = null;
        keyThisFrame = null;
        wheelThisFrame = 0f;
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        while (frames.Count == 0 && waitFrames == 0 && !endOfScript) Expand(NextCommand());
        // The step that reads a wait already spends its first frame. For 'wait 3' it leaves 2, the
        // next two steps bring it to 0, and the fourth goes on with the script.
        if (waitFrames > 0) waitFrames--;
        else if (frames.Count > 0) frames.Dequeue()();
    }

    private Command NextCommand()
    {
        reader ??= open();
        if (ReadCommand(reader, ref lineNumber) is { } cmd) return cmd;
        endOfScript = true;
        reader.Dispose();
        // The empty verb matches no case in Expand, so nothing is queued, and endOfScript ends the
        // loop in Step.
        return new Command(lineNumber, "", Array.Empty<string>());
    }

    private void Expand(Command c)
    {
        switch (c.Verb)
        {
            case "wait": waitFrames = ParseInt(c, c.Args[0]); break;
            case "tap":
                // The target is resolved when the action runs, so a tap lands where the object is
                // in that frame. Press and release are separate actions because Step runs one a
                // frame.
                frames.Enqueue(() => { pointer = Resolve(c, c.Args[0]); pointerDown = true; });
                frames.Enqueue(() => pointerDown = false);
                break;
            case "drag":
            {
                int n = c.Args.Length == 3 ? ParseInt(c, c.Args[2]) : DefaultDragFrames;
                Vector2 from = default, to = default;
                // Both ends are fixed at the press and shared with the moves through the captured
                // locals, so an object that moves during the drag is not followed.
                frames.Enqueue(() => { from = Resolve(c, c.Args[0]); to = Resolve(c, c.Args[1]); pointer = from; pointerDown = true; });
                for (int i = 1; i <= n; i++)
                {
                    // Declared inside the loop so that each queued move captures its own value.
                    // With n = 4 the moves stand at 0.25, 0.5, 0.75 and 1, so the pointer reaches
                    // the target before the release.
                    float t = i / (float)n;
                    frames.Enqueue(() => pointer = Vector2.Lerp(from, to, t));
                }
                frames.Enqueue(() => pointerDown = false);
                break;
            }
            case "wheel":
                frames.Enqueue(() =>
                {
                    // Without a target the wheel turns wherever the pointer was last left.
                    if (c.Args.Length == 2) pointer = Resolve(c, c.Args[1]);
                    wheelThisFrame = float.Parse(c.Args[0], CultureInfo.InvariantCulture);
                });
                break;
            case "key" when c.Args[0].Equals("back", StringComparison.OrdinalIgnoreCase): frames.Enqueue(() => backThisFrame = true); break;
            case "key":
            {
                // KeyPressed compares with exact case, so the script's spelling is replaced by
                // these names.
                string key = c.Args[0].Equals("enter", StringComparison.OrdinalIgnoreCase) ? "Enter" : "Backspace";
                frames.Enqueue(() => keyThisFrame = key);
                break;
            }
            case "type":
            {
                // The words are joined again with single spaces, so longer runs of whitespace
                // shrink to one, and text after a '#' is already gone.
                string text = string.Join(' ', c.Args);
                frames.Enqueue(() => textThisFrame = text);
                break;
            }
            case "focus": frames.Enqueue(() => Application.SimulateWindow(focused: c.Args[0] == "gained")); break;
            case "minimise": frames.Enqueue(() => Application.SimulateWindow(minimised: true)); break;
            case "restore": frames.Enqueue(() => Application.SimulateWindow(minimised: false)); break;
            case "screenshot":
                frames.Enqueue(() =>
                {
                    // A failed screenshot is logged and the script plays on, so it can also run
                    // without a window.
                    if (!Application.Platform.TakeScreenshot(c.Args[0])) Log.Warning($"Script line {c.Line}: no window, so no screenshot {c.Args[0]}.");
                });
                break;
            case "quit": frames.Enqueue(Application.Quit); break;
        }
    }

    /// <summary>
    /// One pointer is reported on every read, pressed or not. Before the first tap, drag or aimed
    /// wheel it stands at (-1, -1), outside the reference space.
    /// </summary>
    void IInputSource.ReadPointers(List<RawPointer> into) => into.Add(new RawPointer(0, pointer, pointerDown));
    bool IInputSource.BackPressed => backThisFrame;
    float IInputSource.WheelDelta => wheelThisFrame;
    bool IInputSource.SecondaryPressed => false;
    /// <summary>
    /// Keys the script does not press are passed to the fallback source; the other members answer
    /// from the script alone.
    /// </summary>
    bool IInputSource.KeyPressed(string key) => key == keyThisFrame || fallback.KeyPressed(key);

    void IInputSource.ReadText(List<char> into)
    {
        if (textThisFrame == null) return;
        foreach (char ch in textThisFrame) into.Add(ch);
    }
}

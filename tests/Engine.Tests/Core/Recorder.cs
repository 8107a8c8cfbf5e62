/*
 * Logs lifecycle calls to a journal that tests read back, with a hook for running test code inside
 * Update. The journal is static yet separate for each test's execution flow, so components need no
 * reference to the test.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Writes each lifecycle call it gets into the test's journal as "name.Call".</summary>
public class Recorder : Component
{
    /// <summary>
    /// A value set in a nested async flow does not reach its caller, so the list should first be
    /// touched in the test's own flow.
    /// </summary>
    private static readonly AsyncLocal<List<string>?> journal = new();

    /// <summary>The journal of the running test (tests run in parallel).</summary>
    public static List<string> Journal => journal.Value ??= new List<string>();
    public Action<Recorder>? OnUpdate;

    private string Tag => GameObject.Name;

    protected override void Awake() => Journal.Add($"{Tag}.Awake");
    protected override void OnEnable() => Journal.Add($"{Tag}.OnEnable");
    protected override void Start() => Journal.Add($"{Tag}.Start");
    protected override void Update()
    {
        Journal.Add($"{Tag}.Update");
        // Runs after the entry is written, so anything the callback causes is logged after this
        // Update.
        OnUpdate?.Invoke(this);
    }
    protected override void OnDisable() => Journal.Add($"{Tag}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
    protected override void OnApplicationPause(bool pauseStatus) => Journal.Add($"{Tag}.Pause({pauseStatus})");
    protected override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Tag}.Focus({hasFocus})");
    protected override void OnApplicationQuit() => Journal.Add($"{Tag}.Quit");
}

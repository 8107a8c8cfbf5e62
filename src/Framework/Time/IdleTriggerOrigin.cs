namespace Zarn.IdleTime;

public enum IdleTriggerOrigin
{
    /// <summary>The game was started and an earlier run had saved a time.</summary>
    AppStart = 0,

    /// <summary>The running game came back (on the desktop: restored from minimised).</summary>
    AppResume = 1,
}

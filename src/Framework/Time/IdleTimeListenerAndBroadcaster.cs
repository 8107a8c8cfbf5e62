using Engine.Core;

namespace Zarn.IdleTime;

/// <summary>Passes time away on to handlers wired in the scene, ignoring short absences.</summary>
public sealed class IdleTimeListenerAndBroadcaster : Component
{
    public int idleProcessThreshold = 120;
    public Action<int>? recoverIdleSecondsEvent;
    public Action<IdleTimeEventInfo>? recoverIdleDetailedEvent;

    internal void Receive(IdleTimeEventInfo info)
    {
        int seconds = info.IdleTimeInfo.TimeAwayInSeconds;
        if (seconds < idleProcessThreshold) return;
        recoverIdleSecondsEvent?.Invoke(seconds);
        recoverIdleDetailedEvent?.Invoke(info);
    }
}

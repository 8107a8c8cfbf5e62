/*
 * Pairs an absence with its trigger; Broadcast passes one shared instance, so edits to its
 * IdleTimeInfo reach later receivers.
 */
namespace Zarn.IdleTime;

public sealed class IdleTimeEventInfo
{
    public IdleTimeEventInfo(IdleTriggerOrigin idleTriggerOrigin, IdleTimeInfo idleTimeInfo)
    {
        IdleTriggerOrigin = idleTriggerOrigin;
        IdleTimeInfo = idleTimeInfo;
    }

    public IdleTriggerOrigin IdleTriggerOrigin { get; }
    public IdleTimeInfo IdleTimeInfo { get; }
}

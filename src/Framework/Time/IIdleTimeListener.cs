namespace Zarn.IdleTime;

/// <summary>A scene component that catches up on time away.</summary>
public interface IIdleTimeListener
{
    void OnRecoverFromIdle(IdleTimeEventInfo idleTimeEventInfo);
}

using Engine.Cameras;
using Zarn.UI;

namespace Staff;

/// <summary>
/// One place for a member on the board screen, with the timers of its ability. A passive member works while seated;
/// an active one is started by the slot's button, runs, then cools down. While either timer runs the slot is locked.
/// </summary>
public sealed class StaffSlot
{
    public const string StaffBoostAction = "StaffBoost";

    // Settings
    public StaffAbilityButton? AbilityButton;
    public VisualTimer? BoostTimer;
    public VisualTimer? CooldownTimer;
    /// <summary>The player level (as shown, from 1) at which the slot opens; where it is saved: nowhere, it follows the level.</summary>
    public int requiredLevel = 1;

    private StaffMemberData? member;
    // What the running start added, so its end takes exactly that away whatever the member's level is by then.
    private float startedAmount;
    private bool started;

    public event Action? OnStaffMemberChanged;
    public event Action? OnBoostStateChanged;

    public StaffMemberData? CurrentlyAssignedMember => member;

    public bool BoostActive => TimerRuns(BoostTimer) || member is { IsPassive: true };
    public bool CooldownActive => TimerRuns(CooldownTimer);
    public bool Locked => TimerRuns(BoostTimer) || TimerRuns(CooldownTimer);

    /// <summary>Open once the player has reached <see cref="requiredLevel"/>.</summary>
    public bool IsOpen => requiredLevel <= 1 || (LevelSystem.LevelManager.Instance?.CurrentLevel ?? 0) + 1 >= requiredLevel;

    /// <summary>The amount the running ability added; 0 when none runs.</summary>
    public float StartedAmount => started ? startedAmount : 0;

    /// <summary>Seats a member (none empties the slot); refused while the slot is locked or closed.</summary>
    public bool AssignStaffMember(StaffMemberData? staff)
    {
        if (staff != null && (Locked || !IsOpen)) return false;
        if (staff == null && Locked) return false;
        if (member is { IsPassive: true }) EndBoost(member);
        member = staff;
        OnStaffMemberChanged?.Invoke();
        if (member is { IsPassive: true }) StartBoost(member);
        AbilityButton?.Setup(this);
        return true;
    }

    /// <summary>Starts the seated active member's ability; ignored when there is nothing to start.</summary>
    public void ActivateStaffBoost()
    {
        if (!StartTimedBoost(member?.BoostTime ?? 0)) return;
        if (member!.StaffVoice.Length > 0) AudioManager.Instance?.Play(member.StaffVoice, Camera.Main?.Transform.Position ?? System.Numerics.Vector3.Zero, 1f);
        Tutorial.TutorialManager.Instance?.TryComplete(StaffBoostAction);
    }

    /// <summary>Ends the running boost now; its cooldown still follows.</summary>
    public void CancelStaffBoost()
    {
        if (TimerRuns(BoostTimer)) BoostTimer!.SetRemainingTime(0);
    }

    /// <summary>Continues a saved boost with the time it had left, without the voice or the tutorial report.</summary>
    public void SetBoostWithTime(double time) => StartTimedBoost(time);

    /// <summary>Continues a saved cooldown with the time it had left.</summary>
    public void SetCooldownWithTime(double time)
    {
        if (member == null || CooldownTimer == null) return;
        AbilityButton?.OnBoostEnd();
        CooldownTimer.Setup((float)time, member.BoostIcon, CooldownEnd);
        CooldownTimer.Activate();
        OnBoostStateChanged?.Invoke();
    }

    public double BoostTimeLeft => TimerRuns(BoostTimer) ? BoostTimer!.GetRemainingTime() : 0;
    public double CooldownTimeLeft => TimerRuns(CooldownTimer) ? CooldownTimer!.GetRemainingTime() : 0;

    /// <summary>A passive member whose level changed while seated works at its new strength.</summary>
    internal void RefreshPassiveAmount()
    {
        if (member is not { IsPassive: true } || !started || startedAmount == member.BoostAmount) return;
        EndBoost(member);
        StartBoost(member);
    }

    private bool StartTimedBoost(double time)
    {
        if (member == null || member.IsPassive || Locked || BoostTimer == null || time <= 0) return false;
        StartBoost(member);
        AbilityButton?.OnBoostStart();
        BoostTimer.Setup((float)time, member.BoostIcon, BoostEnd);
        BoostTimer.Activate();
        OnBoostStateChanged?.Invoke();
        return true;
    }

    private void BoostEnd()
    {
        if (member == null) return;
        EndBoost(member);
        AbilityButton?.OnBoostEnd();
        if (CooldownTimer != null && member.BoostCooldown > 0)
        {
            CooldownTimer.Setup(member.BoostCooldown, member.BoostIcon, CooldownEnd);
            CooldownTimer.Activate();
            OnBoostStateChanged?.Invoke();
        }
        else CooldownEnd();
    }

    private void CooldownEnd()
    {
        AbilityButton?.OnCooldownEnd();
        OnBoostStateChanged?.Invoke();
    }

    private void StartBoost(StaffMemberData m)
    {
        startedAmount = m.BoostAmount;
        started = true;
        m.RaiseBoostStart(startedAmount);
    }

    private void EndBoost(StaffMemberData m)
    {
        if (!started) return;
        started = false;
        m.RaiseBoostEnd(-startedAmount);
    }

    private static bool TimerRuns(VisualTimer? t) => t != null && t.IsActive && t.GetRemainingTime() > 0;
}

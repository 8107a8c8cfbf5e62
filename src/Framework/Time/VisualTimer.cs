using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.UI;

/// <summary>What a visual timer fills to show progress; the interface toolkit's image implements it.</summary>
public interface ITimerFillImage
{
    float FillAmount { get; set; }
}

/// <summary>A text a visual timer writes the remaining time into.</summary>
public interface ITimerText
{
    string Text { get; set; }
}

/// <summary>Where a visual timer shows its icon (the sprite type belongs to the interface toolkit).</summary>
public interface ITimerIconImage
{
    void ShowIcon(object? sprite);
}

/// <summary>A timer with a fill image and remaining-time texts, refreshed once per second (once per frame at most).</summary>
public sealed class VisualTimer : Component
{
    public ITimerFillImage? fillImage;
    public ITimerIconImage? iconImage;
    public List<ITimerText> remainingTimeTexts = new();
    public SetTimer? timer;
    public bool invert;

    /// <summary>{0} seconds of the minute, {1} minutes of the hour, {2} whole hours.</summary>
    public string remainingTimeFormat = "{1}:{0}";
    public bool initialised;

    private DelayedUpdateManager.SlowUpdate? refresh;

    public bool IsActive => timer != null && timer.TimerIsActive;

    public void Setup(float timerDuration, object? timerIcon, Action? completeAction)
    {
        if (!initialised)
        {
            var ticks = DelayedUpdateManager.Instance
                ?? throw new InvalidOperationException("VisualTimer needs a DelayedUpdateManager in the scene.");
            refresh = RefreshDisplay;
            ticks.SecondTickDisplay += refresh;
            initialised = true;
        }
        timer ??= SetTimer.CreateTimerInScene("SetTimer_" + GameObject.Name, false, true);
        timer.SetTimerDuration(timerDuration);
        iconImage?.ShowIcon(timerIcon);
        // One delegate for the timer's life: every item put in a board cell sets its timer up again.
        this.completeAction = completeAction;
        timer.TimerCompleteAction = complete ??= Complete;
    }

    private Action? completeAction, complete;

    private void Complete()
    {
        GameObject.SetActive(false);
        completeAction?.Invoke();
    }

    public void Activate()
    {
        GameObject.SetActive(true);
        timer?.ActivateTimer(true);
        RefreshDisplay();
    }

    public void Deactivate()
    {
        GameObject.SetActive(false);
        timer?.ActivateTimer(false);
    }

    public void Pause()
    {
        if (timer != null) timer.IsPaused = true;
    }

    public void Pause(string pauseText)
    {
        Pause();
        foreach (var t in remainingTimeTexts) t.Text = pauseText;
    }

    public void Resume()
    {
        if (timer != null) timer.IsPaused = false;
        RefreshDisplay();
    }

    public void IncrementTimer(float amount) => timer?.IncrementRemainingTime(amount);

    public double GetRemainingTime() => timer == null || !timer.TimerIsActive ? 0 : timer.TimeRemaining;

    public void SetRemainingTime(double time) => timer?.SetTimeRemaining(time);

    public void AddTextDisplay(ITimerText text) => remainingTimeTexts.Add(text);

    public void AddTextDisplay(Text text) => remainingTimeTexts.Add(TimerUiTargets.Label(text));

    /// <summary>The text for a remaining time in a format of {0} seconds, {1} minutes, {2} hours.</summary>
    public static string FormatRemaining(string format, double remaining) => FormatRemaining(CompositeFormat.Parse(format), remaining);

    // A parsed format writes the three numbers without boxing them; the text is the one the format string gives.
    private static string FormatRemaining(CompositeFormat format, double remaining)
    {
        if (remaining < 0) remaining = 0;
        long seconds = (long)Math.Floor(remaining) % 60;
        long minutes = (long)Math.Floor(remaining % 3600 / 60);
        long hours = (long)Math.Floor(remaining / 3600);
        return string.Format(CultureInfo.InvariantCulture, format, seconds, minutes, hours);
    }

    private void RefreshDisplay()
    {
        // A hidden timer shows nothing; Activate refreshes it as it appears.
        if (timer == null || timer.IsPaused || IsDestroyed || !GameObject.ActiveInHierarchy) return;
        if (fillImage != null) fillImage.FillAmount = invert ? 1 - timer.CompleteFraction : timer.CompleteFraction;
        if (remainingTimeTexts.Count == 0) return;
        // Every cell's timer refreshes each second, most of them standing still: format only when the shown second changes.
        long whole = (long)Math.Floor(Math.Max(0, timer.TimeRemaining));
        if (shownText == null || whole != shownSeconds || !ReferenceEquals(shownFormat, remainingTimeFormat))
        {
            if (!ReferenceEquals(shownFormat, remainingTimeFormat)) parsedFormat = CompositeFormat.Parse(remainingTimeFormat);
            shownText = FormatRemaining(parsedFormat!, timer.TimeRemaining);
            shownSeconds = whole;
            shownFormat = remainingTimeFormat;
        }
        foreach (var t in remainingTimeTexts)
            if (t.Text != shownText) t.Text = shownText;
    }

    private string? shownText, shownFormat;
    private CompositeFormat? parsedFormat;
    private long shownSeconds;

    protected override void OnDestroy()
    {
        if (refresh != null && DelayedUpdateManager.Instance.Exists()) DelayedUpdateManager.Instance!.SecondTickDisplay -= refresh;
    }
}

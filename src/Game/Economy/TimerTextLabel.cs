using Engine.UI;

/// <summary>Lets a visual timer write its remaining time into an interface text.</summary>
public sealed class TimerTextLabel : ITimerText
{
    private readonly Text text;

    public TimerTextLabel(Text text) => this.text = text;

    public string Text
    {
        get => text.Value;
        set => text.Value = value;
    }
}

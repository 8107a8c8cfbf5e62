using Engine.UI;

namespace Mergeboard;

/// <summary>Lets a visual timer fill an interface image.</summary>
public sealed class TimerFillImage : ITimerFillImage
{
    private readonly Image image;

    public TimerFillImage(Image image) => this.image = image;

    public float FillAmount
    {
        get => image.FillAmount;
        set => image.FillAmount = value;
    }
}

/*
 * Wraps the toolkit's images and texts in small adapters, so a visual timer can work through its
 * own interfaces. The adapters hold no values themselves: reads and writes go straight to the
 * wrapped control.
 */
using Engine.Rendering;
using Engine.UI;

/// <summary>Lets a visual timer drive the interface toolkit's images and texts.</summary>
public static class TimerUiTargets
{
    public static ITimerFillImage Fill(Image image) => new ImageFill(image);
    public static ITimerIconImage Icon(Image image) => new ImageIcon(image);
    public static ITimerText Label(Text text) => new TextLabel(text);

    private sealed class ImageFill(Image image) : ITimerFillImage
    {
        public float FillAmount { get => image.FillAmount; set => image.FillAmount = value; }
    }

    private sealed class ImageIcon(Image image) : ITimerIconImage
    {
        public void ShowIcon(object? sprite)
        {
            // Null or an object of another type leaves the current picture in place.
            if (sprite is Sprite s) image.Sprite = s;
        }
    }

    private sealed class TextLabel(Text text) : ITimerText
    {
        public string Text { get => text.Value; set => text.Value = value; }
    }
}

using Engine.Core;
using Engine.UI;

namespace Zarn.UI;

/// <summary>A framework screen that lives across scene loads; <see cref="UiController"/> makes one of each class.</summary>
public abstract class UiCanvas : Component
{
    private Canvas? canvas;

    /// <summary>The screen's canvas, looked up on first use.</summary>
    public Canvas? Canvas => canvas.Exists() ? canvas : canvas = GetComponent<Canvas>();
}

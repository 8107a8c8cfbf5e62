using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>Switches the screen between the portrait layout (the kitchen a window over the diner) and the wide one (the
/// kitchen column at the window's right edge, the diner live on its left) whenever the window's shape changes.</summary>
public sealed class ScreenLayout : Component
{
    public KitchenWindow? kitchen;
    public Camera? dinerCamera;
    public RectTransform? homeRow;
    public RectTransform? kitchenHeader;

    private int width, height;
    private bool wide;
    private int firstFrame = -1;

    public bool Wide => wide;

    /// <summary>Places the diner again, as when the interface size changes (the kitchen column narrows or widens).</summary>
    public void Relayout()
    {
        if (width > 0) Apply(wide);
    }

    protected override void LateUpdate()
    {
        if (firstFrame < 0) firstFrame = Time.FrameCount;
        else if (firstFrame != int.MaxValue)
        {
            firstFrame = int.MaxValue;
            kitchen?.ReleaseDiner();
        }
        var w = Application.Window;
        if (w.Width == width && w.Height == height) return;
        width = w.Width;
        height = w.Height;
        Apply(width > height && width > 0);
    }

    private void Apply(bool toWide)
    {
        float scale = UiSpace.WindowScale(new Vector2(width, height));
        float left = scale > 0 ? width / scale - UiSpace.ReferenceWidth : 0f;
        // A smaller interface narrows the kitchen column towards the window's edge: the diner takes the rest.
        float shrunk = toWide ? UiSpace.ReferenceWidth * (1f - Math.Min(1f, InterfaceScale.Stored)) : 0f;
        var area = toWide ? new Rect(-left, 0, left + shrunk, UiSpace.ReferenceHeight) : new Rect(0, 0, UiSpace.ReferenceWidth, UiSpace.ReferenceHeight);
        if (dinerCamera != null) dinerCamera.ViewRect = area;
        // "DinerView" names the diner's part of the screen, beside the column when wide.
        if (Transform is RectTransform view) view.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, area.Min, area.Size);
        if (toWide == wide) return;
        wide = toWide;
        UiSpace.HorizontalAlign = wide ? 1f : 0.5f;
        // The canvases shrink towards a point that moves with the layout.
        InterfaceScale.Apply(InterfaceScale.Stored, GameObject.Scene);
        kitchen?.SetWide(wide);
        if (homeRow == null) return;
        // Beside the diner the feature buttons move into the kitchen's header, where the Diner button was.
        if (wide && kitchenHeader != null)
        {
            homeRow.SetParent(kitchenHeader, false);
            homeRow.Set(Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f), new Vector2(40, 78), new Vector2(600, ScreenButtons.Size));
        }
        else if (homeRow.Parent != Transform.Parent)
        {
            homeRow.SetParent(Transform.Parent, false);
            homeRow.SetSiblingIndex(1);
            homeRow.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(GameLayout.Width / 2f, HomeScreenBuilder.HomeRowY), new Vector2(GameLayout.Width - 80, ScreenButtons.Size));
        }
    }
}

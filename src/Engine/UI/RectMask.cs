using Engine.Core;

namespace Engine.UI;

/// <summary>Clips the drawing and the rays of everything below it to its rectangle (by scissor: no rotation).</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => (RectTransform)Transform;

    protected internal override void OnEnable() => UiRegistry.Changed(this, subtree: true);
    protected internal override void OnDisable() => UiRegistry.Changed(this, subtree: true);
}

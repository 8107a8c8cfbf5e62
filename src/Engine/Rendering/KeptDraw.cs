namespace Engine.Rendering;

/// <summary>What one graphic emitted the last time it drew, held by the renderer for sending again while nothing
/// about the graphic changed.</summary>
public sealed class KeptDraw
{
    /// <summary>The renderer's own record; only the renderer that made it reads it.</summary>
    public object? RendererData { get; set; }
}

namespace Engine.Rendering;

/// <summary>What one graphic emitted the last time it drew, held by the renderer for sending again while nothing
/// about the graphic changed.</summary>
/// <remarks>The fields are the renderer's: only the renderer that filled them reads them. They sit here, beside the
/// graphic, rather than in an object of their own, because a thousand graphics are asked every frame.</remarks>
public sealed class KeptDraw
{
    /// <summary>The renderer's own record, for a renderer that keeps more than the fields below hold.</summary>
    public object? RendererData { get; set; }

    /// <summary>The renderer's frame the output was last sent in, and the picture epoch it is valid in.</summary>
    public int Frame, Epoch;

    /// <summary>Where that output lies in the renderer's buffers, and how its indices count.</summary>
    public int First, Count, IndexFirst, IndexCount, Shift;

    /// <summary>The texture and shading the output draws with, and the glyphs it holds.</summary>
    public uint Texture;
    public bool Grey;
    public int Glyphs;
}

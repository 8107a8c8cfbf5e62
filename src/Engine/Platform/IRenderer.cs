namespace Engine;

/// <summary>Draws in the 1080 × 1920 reference space; the window backend scales and letterboxes.</summary>
public interface IRenderer
{
}

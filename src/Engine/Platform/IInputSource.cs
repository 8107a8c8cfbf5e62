using System.Numerics;

namespace Engine.Platform;

/// <summary>A pointer as a device reports it: id, position in reference space, and whether it is pressed.</summary>
public readonly record struct RawPointer(int Id, Vector2 Position, bool Down);

/// <summary>Raw input of one frame, read by <see cref="Events.Input"/>.</summary>
public interface IInputSource
{
    /// <summary>Adds every pointer the device knows now (pressed or hovering) to the list.</summary>
    void ReadPointers(List<RawPointer> into);

    /// <summary>The back key went down since the last frame.</summary>
    bool BackPressed { get; }

    /// <summary>Wheel movement since the last frame (positive away from the user).</summary>
    float WheelDelta { get; }

    /// <summary>The secondary (right) button went down since the last frame.</summary>
    bool SecondaryPressed { get; }

    /// <summary>Key presses since the last frame other than back, by name ("F11", "Backspace", "Enter").</summary>
    bool KeyPressed(string key);

    /// <summary>Adds the characters typed since the last frame (for text fields).</summary>
    void ReadText(List<char> into) { }
}

/// <summary>No input at all.</summary>
public sealed class NullInputSource : IInputSource
{
    public static readonly NullInputSource Instance = new();
    public void ReadPointers(List<RawPointer> into) { }
    public bool BackPressed => false;
    public float WheelDelta => 0f;
    public bool SecondaryPressed => false;
    public bool KeyPressed(string key) => false;
}

using Engine.UI;

namespace Diner;

/// <summary>An event that a component fires on reaching <see cref="RequiredLevel"/> or any level above it.</summary>
public sealed class LevelTrigger
{
    public int RequiredLevel;
    public readonly UiEvent Event = new();

    public LevelTrigger(int requiredLevel, Action action)
    {
        RequiredLevel = requiredLevel;
        Event.AddListener(action);
    }
}

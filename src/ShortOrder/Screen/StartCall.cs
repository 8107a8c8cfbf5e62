using Engine.Core;

namespace ShortOrder.Screen;

/// <summary>Runs an action once when the scene starts, after the save manager handed out the saved values.</summary>
public sealed class StartCall : Component
{
    // Settings
    public Action? action;

    protected override void Start() => action?.Invoke();
}

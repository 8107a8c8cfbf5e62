using Engine.Core;
using Engine.Diagnostics;

namespace Narrative;

/// <summary>A scene object that belongs to one story step: shown exactly while that step is the current one.</summary>
public sealed class StoryStepSceneObject : Component
{
    // Settings
    public string requiredID = "";

    private StoryManager? story;

    /// <summary>Called by the story when it starts, inactive objects included.</summary>
    public void Initialise(StoryManager manager)
    {
        if (story != null) story.OnStepChanged -= Evaluate;
        story = manager;
        story.OnStepChanged += Evaluate;
        Log.Info("Initialised");
        Evaluate();
    }

    protected override void OnDestroy()
    {
        if (story != null) story.OnStepChanged -= Evaluate;
    }

    private void Evaluate()
    {
        if (story == null || GameObject.IsDestroyed) return;
        GameObject.SetActive(story.CurrentActiveStepID == requiredID);
    }
}

using Engine.Core;

namespace Zarn.General;

/// <summary>Lives from a scene's load to its first start step, then reports the scene start and goes.</summary>
public sealed class SceneStartTrigger : Component
{
    protected override void Start()
    {
        GameObject.Destroy();
        ApplicationEventBroadcaster.RaiseSceneStart();
    }
}

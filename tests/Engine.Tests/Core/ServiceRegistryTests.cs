/*
 * Checks how scene-held services are registered, found and dropped, using a single run in which
 * each step builds on the last. FindService looks in the active scene before the persistent one,
 * so a local service hides a persistent one of the same type until it goes away.
 */
using Engine.Core;
using Engine.Testing;

namespace Engine.Tests.Core;

public class ServiceRegistryTests
{
    private sealed class Manager : Component { }
    private sealed class Other : Component { }

    [Fact]
    public void A_service_is_found_until_destroyed_or_unregistered_and_follows_its_object_across_loads()
    {
        Manager? kept = null, local = null;
        var host = HeadlessHost.Start(scene =>
        {
            kept = scene.Services.Register(new GameObject("Kept").AddComponent<Manager>());
            local = new GameObject("Local").AddComponent<Manager>();
        });
        host.Step();
        Assert.Same(kept, SceneManager.FindService<Manager>());
        Assert.Null(SceneManager.FindService<Other>());
        // Kept already fills the Manager place in this scene, so a second registration throws
        // instead of replacing it.
        Assert.Throws<InvalidOperationException>(() => SceneManager.ActiveScene.Services.Register(local!));

        // The registration moves with the object, which frees the active scene's place for Local
        // below.
        GameObject.DontDestroyOnLoad(kept!.GameObject);
        Assert.Null(SceneManager.ActiveScene.Services.Find<Manager>());
        Assert.Same(kept, SceneManager.FindService<Manager>());

        SceneManager.ActiveScene.Services.Register(local!);
        Assert.Same(local, SceneManager.FindService<Manager>());
        local!.GameObject.Destroy();
        host.Step();
        Assert.Same(kept, SceneManager.FindService<Manager>());
        // Local is not what the persistent scene has registered, so this must leave Kept in place.
        SceneManager.PersistentScene.Services.Unregister(local);
        Assert.Same(kept, SceneManager.FindService<Manager>());
        SceneManager.PersistentScene.Services.Unregister(kept);
        Assert.Null(SceneManager.FindService<Manager>());

        // An object registered as a service reads as absent once destroyed, like a component.
        var holder = SceneManager.ActiveScene.Services.Register(new GameObject("Holder"));
        Assert.Same(holder, SceneManager.FindService<GameObject>());
        holder.Destroy();
        host.Step();
        Assert.Null(SceneManager.FindService<GameObject>());
    }
}

using Engine;

namespace Mergeboard;

/// <summary>Whether a registered manager still belongs to the running game.</summary>
internal static class LiveComponent
{
    // An engine reset for tests drops its scenes without destroying their objects, so a static instance of the
    // previous run still exists; only one whose scene is loaded (or persistent) counts.
    public static bool Is(Component? c)
    {
        if (c == null || c.IsDestroyed) return false;
        var scene = c.GameObject.Scene;
        if (scene == SceneManager.PersistentScene) return true;
        var loaded = SceneManager.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
            if (loaded[i] == scene) return true;
        return false;
    }
}

using Engine;

/// <summary>Whether a manager's remembered instance still belongs to a loaded scene.</summary>
internal static class SceneInstance
{
    /// <summary>
    /// True when the component exists and sits in a scene that is loaded now; an instance left over from a scene that
    /// was dropped without destroying its objects (an engine reset) does not block its successor.
    /// </summary>
    internal static bool IsLive(Component? c)
    {
        if (!c.Exists()) return false;
        var scene = c!.GameObject.Scene;
        if (scene == SceneManager.PersistentScene) return true;
        var loaded = SceneManager.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
            if (loaded[i] == scene) return true;
        return false;
    }
}

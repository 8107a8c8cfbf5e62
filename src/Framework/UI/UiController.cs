using Engine.Core;

namespace Zarn.UI;

/// <summary>Makes each framework screen from its template on first request and keeps the one copy across scene loads.</summary>
/// <remarks>
/// Templates are "Zarn/" + the screen's class name. The framework brings its own plain looks for the dialog, the
/// loading screen and the terms; a program that adds a template under the same name before the first request wins.
/// </remarks>
public static class UiController
{
    private sealed class RunState
    {
        public bool IsInitialized;
        public readonly Dictionary<Type, UiCanvas> UiCanvases = new();
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public static bool IsInitialized => S.IsInitialized;

    public static IReadOnlyDictionary<Type, UiCanvas> UiCanvases => S.UiCanvases;

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        if (S.IsInitialized) return;
        S.IsInitialized = true;
        FrameworkScreens.RegisterDefaultTemplates();
    }

    /// <summary>The one screen of class T, made from its template on the first request.</summary>
    public static T GetUiCanvas<T>() where T : UiCanvas
    {
        var map = S.UiCanvases;
        if (map.TryGetValue(typeof(T), out var found) && found.Exists()) return (T)found;
        var template = ZarnResourcesHelper.LoadSceneObject(typeof(T))
            ?? throw new InvalidOperationException($"UI object not found: {typeof(T).Name}. Create one through Zarn/UI/UICanvases menu");
        var copy = template.Instantiate();
        // Nothing is kept from a template that cannot serve: the next request tries again.
        var screen = copy.GetComponent<UiCanvas>();
        if (screen is not T typed)
        {
            copy.Destroy();
            throw new InvalidCastException(screen == null
                ? $"The template Zarn/{typeof(T).Name} has no UiCanvas component."
                : $"The template Zarn/{typeof(T).Name} holds a {screen.GetType().Name}, not a {typeof(T).Name}.");
        }
        GameObject.DontDestroyOnLoad(copy);
        map[typeof(T)] = typed;
        return typed;
    }
}

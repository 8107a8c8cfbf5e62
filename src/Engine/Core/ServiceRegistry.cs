namespace Engine.Core;

/// <summary>
/// A scene's managers by type: the scene's builder registers what it makes, components find what they need.
/// A registered object that has since been destroyed reads as absent.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    /// <summary>Registers a service under its own type; a second live one of the same type raises, naming the type.</summary>
    public T Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (services.TryGetValue(typeof(T), out var existing) && !IsGone(existing) && !ReferenceEquals(existing, service))
            throw new InvalidOperationException($"A {typeof(T).Name} is already registered in this scene.");
        services[typeof(T)] = service;
        return service;
    }

    /// <summary>The registered service of that type, or null where there is none (or it was destroyed).</summary>
    public T? Find<T>() where T : class
    {
        if (!services.TryGetValue(typeof(T), out var s)) return null;
        if (IsGone(s)) { services.Remove(typeof(T)); return null; }
        return (T)s;
    }

    /// <summary>Removes the service of that type if it is this one.</summary>
    public void Unregister<T>(T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service)) services.Remove(typeof(T));
    }

    public void Clear() => services.Clear();

    /// <summary>Hands the services that live on <paramref name="root"/> or below it over to another registry.</summary>
    internal void MoveOwnedBy(GameObject root, ServiceRegistry into)
    {
        List<Type>? moved = null;
        foreach (var (type, s) in services)
        {
            var go = s as GameObject ?? (s as Component)?.Owner;
            if (go == null || go.Transform.Root.GameObject != root) continue;
            into.services[type] = s;
            (moved ??= new List<Type>()).Add(type);
        }
        if (moved != null) foreach (var type in moved) services.Remove(type);
    }

    private static bool IsGone(object o) => o is Component c ? c.IsDestroyed : o is GameObject g && g.IsDestroyed;
}

public static class ServiceRegistryExtensions
{
    /// <summary>Registers the component in the services of its object's scene; returns it.</summary>
    public static T RegisterInScene<T>(this T component) where T : Component =>
        component.GameObject.Scene.Services.Register(component);
}

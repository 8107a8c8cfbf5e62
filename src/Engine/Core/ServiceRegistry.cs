using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// A scene's managers by type: the scene's builder registers what it makes, components find what they need.
/// A registered object that has since been destroyed reads as absent.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();
    // The same services by a number each type gets once: a lookup is an array read, not a hash of the type. Managers
    // are looked up many times a frame.
    private Entry[] byIndex = new Entry[16];

    // A service with what says whether it is gone, known when it is registered: a lookup then tests no types.
    private struct Entry
    {
        public object? Service;
        public Component? Component;
        public GameObject? Object;
    }

    /// <summary>Registers a service under its own type; a second live one of the same type raises, naming the type.</summary>
    public T Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (services.TryGetValue(typeof(T), out var existing) && !IsGone(existing) && !ReferenceEquals(existing, service))
            throw new InvalidOperationException($"A {typeof(T).Name} is already registered in this scene.");
        Set(typeof(T), Index<T>.Value, service);
        return service;
    }

    /// <summary>The registered service of that type, or null where there is none (or it was destroyed).</summary>
    // Only a T is ever registered under T's number.
    public T? Find<T>() where T : class => Unsafe.As<T>(FindAt(Index<T>.Value));

    /// <summary>The number a type's service is filed under; a lookup over several registries reads it once.</summary>
    internal static int IndexFor<T>() where T : class => Index<T>.Value;

    /// <summary>The live service filed under that number, or null.</summary>
    internal object? FindAt(int i)
    {
        var all = byIndex;
        if ((uint)i >= (uint)all.Length) return null;
        ref var e = ref all[i];
        if (e.Service is not { } s) return null;
        if (e.Component is { IsDestroyed: true } || e.Object is { IsDestroyed: true }) { Set(TypeAt(i), i, null); return null; }
        return s;
    }

    /// <summary>Removes the service of that type if it is this one.</summary>
    public void Unregister<T>(T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service)) Set(typeof(T), Index<T>.Value, null);
    }

    public void Clear()
    {
        services.Clear();
        Array.Clear(byIndex);
    }

    /// <summary>Hands the services that live on <paramref name="root"/> or below it over to another registry.</summary>
    internal void MoveOwnedBy(GameObject root, ServiceRegistry into)
    {
        List<Type>? moved = null;
        foreach (var (type, s) in services)
        {
            var go = s as GameObject ?? (s as Component)?.Owner;
            if (go == null || go.Transform.Root.GameObject != root) continue;
            into.Set(type, IndexOf(type), s);
            (moved ??= new List<Type>()).Add(type);
        }
        if (moved != null) foreach (var type in moved) Set(type, IndexOf(type), null);
    }

    private void Set(Type type, int index, object? service)
    {
        if (service == null) services.Remove(type);
        else services[type] = service;
        if (index >= byIndex.Length) Array.Resize(ref byIndex, Math.Max(byIndex.Length * 2, index + 1));
        byIndex[index] = new Entry { Service = service, Component = service as Component, Object = service as GameObject };
    }

    private static bool IsGone(object o) => o is Component c ? c.IsDestroyed : o is GameObject g && g.IsDestroyed;

    private static readonly Dictionary<Type, int> indexOfType = new();
    private static readonly List<Type> typeOfIndex = new();

    private static int IndexOf(Type type)
    {
        lock (indexOfType)
        {
            if (!indexOfType.TryGetValue(type, out int i))
            {
                indexOfType[type] = i = indexOfType.Count;
                typeOfIndex.Add(type);
            }
            return i;
        }
    }

    private static Type TypeAt(int index)
    {
        lock (indexOfType) return typeOfIndex[index];
    }

    private static class Index<T>
    {
        public static readonly int Value = IndexOf(typeof(T));
    }
}

public static class ServiceRegistryExtensions
{
    /// <summary>Registers the component in the services of its object's scene; returns it.</summary>
    public static T RegisterInScene<T>(this T component) where T : Component =>
        component.GameObject.Scene.Services.Register(component);
}

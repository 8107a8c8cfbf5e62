using Engine.Core;

namespace Pool;

/// <summary>Makes empty objects carrying one new component, named the name followed by a running number from 0.</summary>
public sealed class ComponentFactory<T> : IFactory<T> where T : Component, new()
{
    /// <summary>The base name when none is given.</summary>
    public const string DefaultName = "PooledObject";

    private readonly string name;
    private readonly Transform? parent;
    private int nextNumber;

    public ComponentFactory(string? name = null, Transform? parent = null)
    {
        this.name = name ?? DefaultName;
        this.parent = parent;
    }

    public T Create()
    {
        var go = new GameObject(name + nextNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), new Transform(), parent);
        nextNumber++;
        return go.AddComponent<T>();
    }
}

namespace Pool;

/// <summary>Makes plain objects with their default constructor.</summary>
public sealed class Factory<T> : IFactory<T> where T : new()
{
    public T Create() => new();
}

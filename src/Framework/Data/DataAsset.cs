namespace Zarn.Data;

/// <summary>A table asset holding an array of records, in authored order.</summary>
public abstract class DataAsset<T> : BaseDataAsset
{
    public T[] data = Array.Empty<T>();

    public T[] Data => data;
}

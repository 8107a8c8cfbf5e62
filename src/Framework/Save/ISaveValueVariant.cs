namespace Zarn.Save;

/// <summary>An object that owns per-variant save values; the variant id is appended to each base key.</summary>
public interface ISaveValueVariant
{
    string SaveValueVariant { get; }
}

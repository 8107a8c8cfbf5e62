namespace Engine.Rendering;

public enum MaterialKind
{
    Normal,
    Greyscale,
}

/// <summary>How a graphic's pixels are shaded: normal, or greyscale (locked or unavailable things).</summary>
public sealed class Material
{
    private Material(string name, MaterialKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public static readonly Material Default = new("Default", MaterialKind.Normal);
    public static readonly Material Greyscale = new("Greyscale", MaterialKind.Greyscale);

    public string Name { get; }
    public MaterialKind Kind { get; }

    public override string ToString() => Name;
}

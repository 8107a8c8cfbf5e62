using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>A TTF font from content/fonts/; the window backend rasterises it at each pixel size in use.</summary>
public sealed class FontAsset
{
    private sealed class RunState
    {
        public FontAsset? regular, semiBold;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public FontAsset(string name, string? filePath, TrueTypeMetrics metrics)
    {
        Name = name;
        FilePath = filePath;
        Metrics = metrics;
    }

    public string Name { get; }

    /// <summary>The TTF file; null for the fallback of a missing font.</summary>
    public string? FilePath { get; }

    public TrueTypeMetrics Metrics { get; }

    /// <summary>The face used for &lt;b&gt;; itself when there is none.</summary>
    public FontAsset? Bold { get; set; }

    /// <summary>Backend cache (atlases per pixel size).</summary>
    public object? RendererData { get; set; }

    /// <summary>Body text.</summary>
    public static FontAsset Regular => S.regular ??= WithBold(Load("Fredoka-Regular"), SemiBold);

    /// <summary>Headings, numbers and buttons.</summary>
    public static FontAsset SemiBold => S.semiBold ??= Load("Fredoka-SemiBold");

    /// <summary>Loads a font by path under content/fonts/; a missing one is logged and measured by approximation.</summary>
    public static FontAsset Load(string path)
    {
        var f = Resources.Load<FontAsset>(path);
        if (f != null) return f;
        Log.Warning($"Missing font fonts/{path}.ttf: using the built-in fallback.");
        var fallback = new FontAsset(path, null, TrueTypeMetrics.Approximate);
        Resources.Add(path, fallback);
        return fallback;
    }

    /// <summary>Reads a TTF file; null (logged) when it cannot be read.</summary>
    public static FontAsset? FromFile(string name, string file)
    {
        try
        {
            return new FontAsset(name, file, TrueTypeMetrics.Parse(File.ReadAllBytes(file)));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            Log.Warning($"Unreadable font {file}: {e.Message}");
            return null;
        }
    }

    public FontAsset BoldFace => Bold ?? this;

    private static FontAsset WithBold(FontAsset f, FontAsset bold)
    {
        f.Bold ??= bold;
        return f;
    }

    public override string ToString() => Name;
}

using Engine.Core;
using Engine.Rendering;
using Engine.Testing;
using Zarn.Testing;

namespace Game.Tests.Catalogue;

/// <summary>Starts a headless engine with the framework, the game's classes and the catalogue hook.</summary>
public static class CatalogueFixture
{
    /// <summary>The shipped content, loaded through the real loaders and hooks.</summary>
    public static HeadlessHost StartWithContent() => FrameworkHost.Start(
        assemblies: new[] { typeof(MergeItemDataAccessor).Assembly },
        hooks: new (string, Action)[] { ("MergeItemDataAccessor.Initialize", MergeItemDataAccessor.Initialize) },
        before: RenderingAssets.Register);

    /// <summary>An engine over an empty content folder, for tests that make their own assets.</summary>
    public static TempContent StartEmpty()
    {
        var content = new TempContent();
        FrameworkHost.Start(
            assemblies: new[] { typeof(MergeItemDataAccessor).Assembly },
            before: () =>
            {
                Resources.ContentRoot = content.Root;
                RenderingAssets.Register();
                Data.SpriteReferenceConverter.Register();
            });
        return content;
    }
}

/// <summary>A throw-away content folder that puts the real one back when disposed.</summary>
public sealed class TempContent : IDisposable
{
    private readonly string previous = Resources.ContentRoot;

    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "so-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "data"));
        Directory.CreateDirectory(Path.Combine(Root, "art"));
    }

    public string Root { get; }

    public void Write(string relativePath, string text)
    {
        string full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        Resources.ContentRoot = previous;
        Resources.Unload();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

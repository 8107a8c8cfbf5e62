/*
 * Checks that PictureCache gives back stored pixels only for the same name, SVG text and size,
 * that a damaged entry counts as a miss and can be written again, and that the default folder
 * follows XDG_CACHE_HOME. Each test works in its own temporary folder, which Dispose removes.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PictureCacheTests : IDisposable
{
    private const string Svg = "<svg viewBox=\"0 0 1 1\"><rect width=\"1\" height=\"1\"/></svg>";
    private readonly string folder = Directory.CreateTempSubdirectory("so-pictures-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Four bytes a pixel: a 2 × 3 picture is 24 bytes, all of the same value, so a different fill
    /// tells one write from another.
    /// </summary>
    private static byte[] Pixels(int w, int h, byte fill) => Enumerable.Repeat(fill, w * h * 4).ToArray();

    [Fact]
    public void An_entry_is_read_back_only_for_the_same_picture_size_and_text()
    {
        // The subfolder does not exist yet: a read before the first write must return null, and
        // the write must create it.
        var cache = new PictureCache(Path.Combine(folder, "made-on-write"));
        Assert.Null(cache.TryRead("cup", Svg, 2, 3));
        cache.Write("cup", Svg, 2, 3, Pixels(2, 3, 7));

        Assert.Equal(Pixels(2, 3, 7), cache.TryRead("cup", Svg, 2, 3));
        // 3 × 2 has as many bytes as 2 × 3, so a check of the length alone would let this one
        // through.
        Assert.Null(cache.TryRead("cup", Svg, 3, 2));
        Assert.Null(cache.TryRead("cup", Svg + " ", 2, 3));
        Assert.Null(cache.TryRead("mug", Svg, 2, 3));
        // Nothing but the entry is left behind, and a name with path characters stays inside the folder.
        cache.Write("../../x/y", Svg, 1, 1, Pixels(1, 1, 1));
        Assert.All(Directory.GetFiles(folder, "*", SearchOption.AllDirectories), f => Assert.EndsWith(".rgba", f));
        Assert.Equal(2, Directory.GetFiles(cache.Folder).Length);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("wrong header")]
    public void A_damaged_entry_is_ignored_and_written_again(string damage)
    {
        var cache = new PictureCache(folder);
        cache.Write("cup", Svg, 4, 4, Pixels(4, 4, 9));
        string path = cache.PathFor("cup", Svg, 4, 4);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // Flipping the first byte keeps the length right, so the entry can be refused only by
            // looking at its header.
            default: bytes[0] ^= 0xFF; File.WriteAllBytes(path, bytes); break;
        }

        Assert.Null(cache.TryRead("cup", Svg, 4, 4));
        // A fill of 5 instead of 9 proves that the read below sees this write and not the earlier
        // one.
        cache.Write("cup", Svg, 4, 4, Pixels(4, 4, 5));
        Assert.Equal(Pixels(4, 4, 5), cache.TryRead("cup", Svg, 4, 4));
    }

    [Fact]
    public void The_folder_follows_the_users_cache_home()
    {
        // The variable belongs to the whole process, so the old value is put back even when an
        // assertion fails; null removes it again.
        string? before = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", folder);
            Assert.StartsWith(Path.Combine(folder, "Game"), PictureCache.DefaultFolder("Game"));
            // A relative value is not a cache home: the default under the home folder is used.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "relative");
            Assert.Contains(Path.Combine(".cache", "Game"), PictureCache.DefaultFolder("Game"));
        }
        finally { Environment.SetEnvironmentVariable("XDG_CACHE_HOME", before); }
    }
}

using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Rendering;

/// <summary>Rasterised pictures kept on disk between runs, so a start rasterises only what changed since the last one.</summary>
/// <remarks>
/// An entry is named by the picture, its pixel size and a hash of its source text, so an edited picture gets a new
/// entry and a stale one is never read. It is written under a temporary name and renamed into place: a reader sees
/// a whole entry or none. An entry whose header or length does not match is treated as absent and written again.
/// The cache only ever saves time; any failure to read or write it is silent and the picture is rasterised.
/// </remarks>
public sealed class PictureCache
{
    private const uint Magic = 0x31435053; // "SPC1"
    private const int HeaderBytes = 12;

    public PictureCache(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The user's cache folder for this game: $XDG_CACHE_HOME/<paramref name="game"/>, else ~/.cache/<paramref name="game"/>.</summary>
    public static string DefaultFolder(string game)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, game, "pictures");
    }

    /// <summary>The entry's file: the name kept to safe characters, then size and hash.</summary>
    public string PathFor(string name, string source, int width, int height)
    {
        var safe = new StringBuilder(Math.Min(name.Length, 48));
        foreach (char c in name)
        {
            if (safe.Length == 48) break;
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(source)), 0, 12);
        return Path.Combine(Folder, $"{safe}-{width}x{height}-{hash}.rgba");
    }

    /// <summary>The pixels kept for this picture at this size, or null when there is no sound entry.</summary>
    public byte[]? TryRead(string name, string source, int width, int height)
    {
        string path = PathFor(name, source, width, height);
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            long pixels = (long)width * height * 4;
            if (bytes.Length != HeaderBytes + pixels) return null;
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != width
                || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)) != height) return null;
            return bytes.AsSpan(HeaderBytes).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps the pixels for the next run; a failure leaves no entry behind.</summary>
    public void Write(string name, string source, int width, int height, ReadOnlySpan<byte> pixels)
    {
        string path = PathFor(name, source, width, height);
        string temp = path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
                file.Write(header);
                file.Write(pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

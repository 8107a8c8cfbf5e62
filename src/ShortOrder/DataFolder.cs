namespace ShortOrder;

/// <summary>Makes sure the data folder can hold saves before anything is read or written there.</summary>
public static class DataFolder
{
    /// <summary>Creates the folder and proves a file can be made in it; otherwise returns a message for the player.</summary>
    public static string? Prepare(string path)
    {
        if (File.Exists(path)) return $"The data folder {path} is a file, not a folder. Choose another with --data-dir.";
        try
        {
            Directory.CreateDirectory(path);
            string probe = Path.Combine(path, ".write-test");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The data folder {path} cannot be used: {e.Message} Choose another with --data-dir.";
        }
    }
}

using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>
/// A window test's temporary folder: the game's data folder, the scripts and the screenshots, removed at the end.
/// A run writes its script here and must exit cleanly; the saved values are read back from the data folder.
/// </summary>
internal sealed class WindowFolder : IDisposable
{
    private int scripts;

    private WindowFolder(string dir) => Dir = dir;

    public string Dir { get; }

    /// <summary>A fresh folder, or null where there is no Xvfb to open a window in (under CI that fails the test instead).</summary>
    public static WindowFolder? Create(string name) =>
        WindowRun.Available() ? new WindowFolder(Directory.CreateTempSubdirectory("shortorder-" + name + "-").FullName) : null;

    /// <summary>A file of the folder, for screenshots and the like.</summary>
    public string PathOf(string name) => Path.Combine(Dir, name);

    /// <summary>Writes the data folder's prefs.json, as a save the first run starts from.</summary>
    public void WritePrefs(string json)
    {
        Directory.CreateDirectory(Path.Combine(Dir, "data"));
        File.WriteAllText(Path.Combine(Dir, "data", "prefs.json"), json);
    }

    /// <summary>Runs the program on the script with the given options; returns what it printed.</summary>
    public string Play(string script, params string[] options)
    {
        string path = PathOf($"script{++scripts}.txt");
        File.WriteAllText(path, script);
        var (code, output) = WindowRun.Run(Dir, [.. options, "--script", path]);
        Assert.True(code == 0, $"run {scripts} exited with {code}:\n{output}");
        return output;
    }

    /// <summary>The string values of the saved prefs.json, by key.</summary>
    public Dictionary<string, string> SavedStrings()
    {
        string path = Path.Combine(Dir, "data", "prefs.json");
        Assert.True(File.Exists(path), $"no {path}");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var values = new Dictionary<string, string>();
        foreach (var p in doc.RootElement.GetProperty("strings").EnumerateObject()) values[p.Name] = p.Value.GetString()!;
        return values;
    }

    /// <summary>Changes one saved value between runs (and drops the backup, so the change is what the next run reads).</summary>
    public void SetSavedString(string key, string value)
    {
        string path = Path.Combine(Dir, "data", "prefs.json");
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        root["strings"]![key] = value;
        File.WriteAllText(path, root.ToJsonString());
        File.Delete(path + ".bak");
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); }
        catch (IOException) { }
    }
}

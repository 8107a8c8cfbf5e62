using System.Diagnostics;

namespace EndToEnd.Tests.Packaging;

/// <summary>The Linux package, built once per test run by the package script and unpacked away from the repository.</summary>
/// <remarks>Building it publishes the native build, which takes minutes: the tests that use it share one build.</remarks>
internal static class LinuxPackage
{
    private static readonly Lazy<(string dir, string app)> built = new(Build);

    /// <summary>The unpacked package's folder.</summary>
    public static string App => built.Value.app;

    /// <summary>The folder the package was unpacked into (nothing else is there).</summary>
    public static string Clean => Path.GetDirectoryName(App)!;

    /// <summary>A fresh folder beside the package, removed with it at the end of the test run.</summary>
    public static string NewFolder(string name)
    {
        string path = Path.Combine(built.Value.dir, name);
        Directory.CreateDirectory(path);
        return path;
    }

    private static (string, string) Build()
    {
        string root = RepositoryRoot();
        string dir = Directory.CreateTempSubdirectory("so-package-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        var (code, output) = Run("bash", dir, new Dictionary<string, string> { ["PACKAGE_RIDS"] = "linux-x64" },
            Path.Combine(root, "tools", "package.sh"), Path.Combine(dir, "out"));
        Assert.True(code == 0, $"the package script exited with {code}:\n{output}");
        string archive = Assert.Single(Directory.GetFiles(Path.Combine(dir, "out"), "ShortOrder-*-linux-x64.tar.gz"));

        // Unpacked away from the repository, so nothing can be found by walking up to the source tree.
        string clean = Path.Combine(dir, "clean");
        Directory.CreateDirectory(clean);
        (code, output) = Run("tar", clean, null, "-xzf", archive);
        Assert.True(code == 0, output);
        return (dir, Assert.Single(Directory.GetDirectories(clean)));
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "tools", "package.sh"))) return d.FullName;
        throw new InvalidOperationException("No tools/package.sh above " + AppContext.BaseDirectory);
    }

    public static (int code, string output) Run(string file, string workDir, IDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        return ProgramRun.Collect(p, 900_000);
    }
}

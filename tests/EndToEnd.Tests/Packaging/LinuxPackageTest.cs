using System.Diagnostics;

namespace EndToEnd.Tests.Packaging;

/// <summary>The Linux package, built by the package script and unpacked into an empty folder, starts headless and saves.</summary>
/// <remarks>It publishes a self-contained build, which takes minutes: it runs only when SHORTORDER_PACKAGE_TEST=1.</remarks>
public class LinuxPackageTest
{
    public const string Switch = "SHORTORDER_PACKAGE_TEST";

    [Fact]
    public void The_linux_package_starts_headless_from_a_clean_folder()
    {
        if (Environment.GetEnvironmentVariable(Switch) != "1") return;
        string root = RepositoryRoot();
        string dir = Directory.CreateTempSubdirectory("so-package-").FullName;
        try
        {
            var (code, output) = Run("bash", dir, new Dictionary<string, string> { ["PACKAGE_RIDS"] = "linux-x64" },
                Path.Combine(root, "tools", "package.sh"), Path.Combine(dir, "out"));
            Assert.True(code == 0, $"the package script exited with {code}:\n{output}");
            string archive = Assert.Single(Directory.GetFiles(Path.Combine(dir, "out"), "ShortOrder-*-linux-x64.tar.gz"));

            // Unpacked away from the repository, so nothing can be found by walking up to the source tree.
            string clean = Path.Combine(dir, "clean");
            Directory.CreateDirectory(clean);
            (code, output) = Run("tar", clean, null, "-xzf", archive);
            Assert.True(code == 0, output);
            string app = Assert.Single(Directory.GetDirectories(clean));
            foreach (var f in new[] { "ShortOrder", "CREDITS.md", "README.txt", "NATIVE-LIBRARIES.txt", "short-order.desktop", "install.sh", "icons/48x48/apps/short-order.png", "content/fonts" })
                Assert.True(File.Exists(Path.Combine(app, f)) || Directory.Exists(Path.Combine(app, f)), $"the package has no {f}");

            string data = Path.Combine(dir, "data");
            (code, output) = Run(Path.Combine(app, "ShortOrder"), clean, new Dictionary<string, string> { ["DOTNET_ROOT"] = "/nonexistent" },
                "--headless", "--frames", "30", "--data-dir", data);
            Assert.True(code == 0, $"the packaged game exited with {code}:\n{output}");
            Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the packaged game saved nothing");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "tools", "package.sh"))) return d.FullName;
        throw new InvalidOperationException("No tools/package.sh above " + AppContext.BaseDirectory);
    }

    private static (int code, string output) Run(string file, string workDir, IDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(900_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + err.Result);
    }
}

namespace EndToEnd.Tests.Packaging;

/// <summary>The Linux package, built by the package script and unpacked into an empty folder, starts headless and saves.</summary>
/// <remarks>It publishes the native build, which takes minutes: it runs only when SHORTORDER_PACKAGE_TEST=1.</remarks>
public class LinuxPackageTest
{
    public const string Switch = "SHORTORDER_PACKAGE_TEST";

    [Fact]
    public void The_linux_package_starts_headless_from_a_clean_folder()
    {
        if (Environment.GetEnvironmentVariable(Switch) != "1") return;
        string app = LinuxPackage.App;
        foreach (var f in new[] { "ShortOrder", "CREDITS.md", "README.txt", "NATIVE-LIBRARIES.txt", "short-order.desktop", "install.sh", "icons/48x48/apps/short-order.png", "content/fonts" })
            Assert.True(File.Exists(Path.Combine(app, f)) || Directory.Exists(Path.Combine(app, f)), $"the package has no {f}");

        string data = LinuxPackage.NewFolder("data");
        var (code, output) = LinuxPackage.Run(Path.Combine(app, "ShortOrder"), LinuxPackage.Clean, new Dictionary<string, string> { ["DOTNET_ROOT"] = "/nonexistent" },
            "--headless", "--frames", "30", "--data-dir", data);
        Assert.True(code == 0, $"the packaged game exited with {code}:\n{output}");
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the packaged game saved nothing");
    }
}

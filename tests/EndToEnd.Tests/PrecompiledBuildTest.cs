using System.Reflection.PortableExecutable;
using EndToEnd.Tests.Packaging;

namespace EndToEnd.Tests;

/// <summary>What `dotnet run -c Release` starts carries ahead-of-time code (so a broken build step is noticed) and plays
/// as the IL the tests run does.</summary>
public class PrecompiledBuildTest
{
#if DEBUG
    private const string? NotRelease = "a Debug build of the program is IL by design";
#else
    private const string? NotRelease = null;
#endif

    [Fact(Skip = NotRelease)]
    public void The_release_program_and_its_libraries_are_precompiled()
    {
        string bin = Path.Combine(RepositoryRoot(), "src", "ShortOrder", "bin", "Release", "net10.0");
        foreach (string name in new[] { "ShortOrder", "Engine", "Engine.Raylib", "Framework", "Game", "Raylib-cs" })
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(bin, name + ".dll")));
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{name}.dll in {bin} holds no precompiled code");
        }
    }

    [Fact(Skip = NotRelease)]
    public void The_precompiled_program_plays_the_same_game_as_the_il()
    {
        string dll = Path.Combine(RepositoryRoot(), "src", "ShortOrder", "bin", "Release", "net10.0", "ShortOrder.dll");
        var folder = Directory.CreateTempSubdirectory("so-r2r-");
        try
        {
            string[] bot = ["--bot", "3000", "--seed", "7", "--data-dir"];
            var (code, precompiled) = ProgramRun.Run(dll, null, [.. bot, Path.Combine(folder.FullName, "r2r")]);
            Assert.True(code == 0, precompiled);
            (code, var il) = ProgramRun.Run(null, null, [.. bot, Path.Combine(folder.FullName, "il")]);
            Assert.True(code == 0, il);
            var report = NativeBuildTest.BotReport(il);
            Assert.Contains(report, l => l.Contains("orders served", StringComparison.Ordinal));
            Assert.Equal(report, NativeBuildTest.BotReport(precompiled));
        }
        finally { folder.Delete(recursive: true); }
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ShortOrder.sln"))) return d.FullName;
        throw new InvalidOperationException("No ShortOrder.sln above " + AppContext.BaseDirectory);
    }
}

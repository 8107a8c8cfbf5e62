using System.Reflection.PortableExecutable;

namespace EndToEnd.Tests;

/// <summary>What `dotnet run -c Release` starts carries ahead-of-time code, so a broken build step is noticed.</summary>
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

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ShortOrder.sln"))) return d.FullName;
        throw new InvalidOperationException("No ShortOrder.sln above " + AppContext.BaseDirectory);
    }
}

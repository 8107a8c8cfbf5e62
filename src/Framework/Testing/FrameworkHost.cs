using System.Reflection;
using Engine.Core;
using Engine.Testing;
using Zarn.Helper;

namespace Zarn.Testing;

/// <summary>A fresh engine with the framework's services started, for tests of the framework and the game.</summary>
public static class FrameworkHost
{
    /// <summary>
    /// Begins a fresh run of engine and framework, registers the framework's classes then <paramref name="types"/> (and the classes of
    /// <paramref name="assemblies"/>) in the class registry, runs the framework hooks and then <paramref name="hooks"/>,
    /// and loads the scene. Store and clock can be set beforehand through <paramref name="before"/>, which runs after
    /// the run begins and before the hooks.
    /// </summary>
    public static HeadlessHost Start(Action<Scene>? build = null, IEnumerable<Type>? types = null, IEnumerable<Assembly>? assemblies = null,
        IEnumerable<(string name, Action hook)>? hooks = null, Action? before = null, float step = 1f / 60f, string sceneName = "Test")
    {
        var all = new List<(string, Action)>();
        all.Add(("FrameworkHost.Registry", () =>
        {
            before?.Invoke();
            AssemblyHelper.RegisterAssembly(typeof(FrameworkHooks).Assembly);
            if (assemblies != null) foreach (var a in assemblies) AssemblyHelper.RegisterAssembly(a);
            if (types != null) AssemblyHelper.Register(types.ToArray());
        }));
        all.AddRange(FrameworkHooks.All);
        if (hooks != null) all.AddRange(hooks);
        return HeadlessHost.Start(build, all, step, sceneName);
    }
}

using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;

namespace Zarn.Helper;

/// <summary>The registry of the program's classes, through which services find implementations without naming them.</summary>
/// <remarks>
/// Order is fixed: classes in the order they were registered. <see cref="RegisterAssembly"/> adds an assembly's
/// classes sorted by full name (ordinal), so the program's start-up list (assemblies, then single classes) decides
/// the whole order. Every lookup returns matches in that order. What reflection says of a class never changes, so an
/// assembly's sorted classes and each class's entry are read once per process and shared by every run (the native
/// build reads metadata slowly: it was a fifth of the bot's start-up).
/// </remarks>
public static class AssemblyHelper
{
    /// <summary>Why reflection over registered classes is safe in the trimmed native build.</summary>
    public const string RootedAssemblies = "The registry holds classes of the program's own assemblies, which the native build roots whole "
        + "(TrimmerRootAssembly in ShortOrder.csproj): none of their classes or members is trimmed away.";

    /// <summary>What the framework reads of a registered class by reflection: its constructor and its managed values.</summary>
    public const DynamicallyAccessedMemberTypes ReadMembers = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | Save.ManagedFieldDeclaration.Members;

    private sealed class RunState
    {
        public readonly List<Entry> entries = new();
        public readonly HashSet<Type> known = new();
        public readonly HashSet<Assembly> assemblies = new();
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public enum RetrievalOptions
    {
        None = 0,
        TypesWithNoSubClasses = 1,
    }

    /// <summary>One class of the registry.</summary>
    public sealed class Entry
    {
        // Looked up when first asked for: most registered classes are never made through the registry.
        private Func<object>? factory;
        private bool factoryRead;

        internal Entry([DynamicallyAccessedMembers(ReadMembers)] Type type)
        {
            Type = type;
            Name = type.Name;
            BaseType = type.BaseType;
            IsAbstract = type.IsAbstract || type.IsInterface;
            IsSceneComponent = typeof(Component).IsAssignableFrom(type);
        }

        [DynamicallyAccessedMembers(ReadMembers)]
        public Type Type { get; }
        public string Name { get; }
        public Type? BaseType { get; }
        public bool IsAbstract { get; }
        public bool IsSceneComponent { get; }

        public Func<object>? Factory
        {
            get
            {
                if (factoryRead) return factory;
                var ctor = Type.GetConstructor(Type.EmptyTypes);
                if (!IsAbstract && ctor != null && !Type.ContainsGenericParameters) factory = () => ctor.Invoke(null);
                factoryRead = true;
                return factory;
            }
        }

        public bool CanBeUsedAs(Type t) => t.IsAssignableFrom(Type);
    }

    private static readonly ConcurrentDictionary<Type, Entry> entryOf = new();
    private static readonly ConcurrentDictionary<Assembly, Lazy<Type[]>> classesOf = new();

    public static IReadOnlyList<Entry> Entries => S.entries;

    /// <summary>Adds classes in the given order; a class already present keeps its place.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = RootedAssemblies)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = RootedAssemblies)]
    public static void Register(params Type[] types)
    {
        foreach (var t in types)
        {
            if (!t.IsClass || t.ContainsGenericParameters || !S.known.Add(t)) continue;
            S.entries.Add(EntryOf(t));
        }
    }

    public static void Register<T>() where T : class => Register(typeof(T));

    /// <summary>Adds every class of an assembly (nested ones included, open generics and compiler-made ones left out), sorted by full name.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        if (!S.assemblies.Add(assembly)) return;
        Register(ClassesOf(assembly));
    }

    /// <summary>The classes <see cref="RegisterAssembly"/> adds, in its order: read once per process, and by one thread at a time.</summary>
    public static Type[] ClassesOf(Assembly assembly) => classesOf.GetOrAdd(assembly, static a => new Lazy<Type[]>(() => ReadClasses(a))).Value;

    /// <summary>
    /// Reads what the framework and the engine read of the assemblies' classes (the sorted list, each entry, its
    /// managed values, the lifecycle messages a component answers) on worker threads, one an assembly, so that
    /// registering them, starting the save and waking the scene find it read.
    /// </summary>
    /// <remarks>
    /// A registration that comes first waits for its assembly's list only. The workers go through the classes from the
    /// last, the run's own thread from the first, so they share the rest instead of reading the same class together.
    /// A class whose reading fails is left for the run's own thread, which then fails as it would without this.
    /// </remarks>
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = RootedAssemblies)]
    public static Task Prepare(params Assembly[] assemblies) =>
        Task.WhenAll(assemblies.Select(a => Task.Run(() =>
        {
            var types = ClassesOf(a);
            for (int i = types.Length - 1; i >= 0; i--)
            {
                EntryOf(types[i]);
                Lifecycle.Prepare(types[i]);
                try { Save.ManagedFieldDeclaration.Of(types[i]); }
                catch (InvalidOperationException) { }
            }
        })));

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = RootedAssemblies)]
    private static Type[] ReadClasses(Assembly assembly)
    {
        var found = new List<(string name, Type type)>();
        foreach (var t in assembly.GetTypes())
        {
            if (!t.IsClass || t.ContainsGenericParameters) continue;
            // The name before the attribute: it leaves out most compiler-made classes, and the order needs it anyway.
            string? name = t.FullName;
            if (name == null || name.Contains('<', StringComparison.Ordinal)) continue;
            if (t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
            found.Add((name, t));
        }
        // Full names within an assembly are unique: the order has no ties.
        found.Sort(static (a, b) => string.CompareOrdinal(a.name, b.name));
        var types = new Type[found.Count];
        for (int i = 0; i < types.Length; i++) types[i] = found[i].type;
        return types;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = RootedAssemblies)]
    private static Entry EntryOf(Type type) => entryOf.TryGetValue(type, out var e) ? e : entryOf.GetOrAdd(type, new Entry(type));

    public static bool IsRegistered(Type type) => S.known.Contains(type);

    /// <summary>The first registered class with this simple name (or full name); null when there is none.</summary>
    public static Type? FindType(string name)
    {
        foreach (var e in S.entries) if (e.Name == name) return e.Type;
        foreach (var e in S.entries) if (e.Type.FullName == name) return e.Type;
        return null;
    }

    /// <summary>Registered, non-abstract classes that derive from or implement the base type (a concrete base matches itself).</summary>
    public static List<Type> GetConcreteDerivedTypes(Type baseType, RetrievalOptions retrievalOptions)
    {
        var result = new List<Type>();
        foreach (var e in S.entries)
        {
            if (e.IsAbstract || !e.CanBeUsedAs(baseType)) continue;
            if (retrievalOptions == RetrievalOptions.TypesWithNoSubClasses && HasRegisteredSubclass(e.Type)) continue;
            result.Add(e.Type);
        }
        return result;
    }

    /// <summary>One instance of each matching class that is not a scene component, in registry order; factory failures reach the caller.</summary>
    public static List<T> CreateInstancesOf<T>(RetrievalOptions retrievalOptions) where T : class
    {
        var result = new List<T>();
        foreach (var type in GetConcreteDerivedTypes(typeof(T), retrievalOptions))
        {
            var e = S.entries.Find(x => x.Type == type)!;
            if (e.IsSceneComponent) continue;
            if (e.Factory == null) throw new MissingMethodException($"{type.Name} has no parameterless constructor, so AssemblyHelper cannot create it.");
            result.Add((T)e.Factory());
        }
        return result;
    }

    private static bool HasRegisteredSubclass(Type type)
    {
        foreach (var e in S.entries) if (e.BaseType == type) return true;
        return false;
    }
}

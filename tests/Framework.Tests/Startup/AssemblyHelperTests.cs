/*
 * Tests the type registry that finds and creates implementations of a base type or interface.
 * Types enter through Register, in the order given, or through RegisterAssembly, which sorts them
 * by full name; the lookups then answer in registry order. EngineRun.Begin empties the registry,
 * so the constructor calls it before registering a small hierarchy, and tests that need a whole
 * assembly begin again. The last test covers loading resources by class name.
 */
using Engine.Core;
using Zarn;
using static Zarn.Helper.AssemblyHelper;

namespace Framework.Tests.Startup;

/// <summary>
/// The abstract root, a concrete class that itself has a subclass, and two leaves: enough to tell
/// concrete types from types without subclasses.
/// </summary>
public abstract class AdvertPlatformStub { }
public class BasePlatform : AdvertPlatformStub { }
public class LeafPlatform : BasePlatform { }
public sealed class OtherLeaf : AdvertPlatformStub { }
public interface IService { }
public sealed class PlainService : IService { }
/// <summary>
/// Deriving from Component is what sets this apart from PlainService: lookups list it, but
/// CreateInstancesOf must pass it over.
/// </summary>
public sealed class ComponentService : Component, IService { }

public class AssemblyHelperTests
{
    public AssemblyHelperTests()
    {
        EngineRun.Begin();
        // The order is deliberately neither alphabetical nor by inheritance, with LeafPlatform
        // ahead of its base, so a lookup that sorted its result would be noticed.
        Register(typeof(OtherLeaf), typeof(AdvertPlatformStub), typeof(LeafPlatform), typeof(BasePlatform), typeof(ComponentService), typeof(PlainService));
    }

    [Fact]
    public void Lookups_keep_registry_order_and_leave_out_abstract_classes()
    {
        Assert.Equal(new[] { typeof(OtherLeaf), typeof(LeafPlatform), typeof(BasePlatform) }, GetConcreteDerivedTypes(typeof(AdvertPlatformStub), RetrievalOptions.None));
        // Reversed, the expected order is LeafPlatform, then BasePlatform, as registered. A
        // concrete base type is part of its own result.
        Assert.Equal(new[] { typeof(BasePlatform), typeof(LeafPlatform) }.Reverse(), GetConcreteDerivedTypes(typeof(BasePlatform), RetrievalOptions.None));
    }

    /// <summary>
    /// BasePlatform is concrete but drops out because LeafPlatform derives from it. Instances are
    /// created in the same order as the types are listed.
    /// </summary>
    [Fact]
    public void Only_leaves_with_TypesWithNoSubClasses()
    {
        Assert.Equal(new[] { typeof(OtherLeaf), typeof(LeafPlatform) }, GetConcreteDerivedTypes(typeof(AdvertPlatformStub), RetrievalOptions.TypesWithNoSubClasses));
        Assert.Equal(new[] { "OtherLeaf", "LeafPlatform" }, CreateInstancesOf<AdvertPlatformStub>(RetrievalOptions.TypesWithNoSubClasses).Select(i => i.GetType().Name));
    }

    [Fact]
    public void Scene_components_are_found_but_never_instantiated()
    {
        Assert.Equal(new[] { typeof(ComponentService), typeof(PlainService) }, GetConcreteDerivedTypes(typeof(IService), RetrievalOptions.None));
        Assert.IsType<PlainService>(Assert.Single(CreateInstancesOf<IService>(RetrievalOptions.None)));
    }

    [Fact]
    public void An_assembly_registers_sorted_by_full_name_and_once()
    {
        // Starting again discards what the constructor registered; its unsorted entries would
        // otherwise spoil the check on order.
        EngineRun.Begin();
        RegisterAssembly(typeof(AssemblyHelperTests).Assembly);
        int count = Entries.Count;
        RegisterAssembly(typeof(AssemblyHelperTests).Assembly);
        Assert.Equal(count, Entries.Count);
        var names = Entries.Select(e => e.Type.FullName!).ToList();
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        // The simple class name is enough, without a namespace, and an unknown name gives null
        // instead of an exception.
        Assert.Equal(typeof(LeafPlatform), FindType("LeafPlatform"));
        Assert.Null(FindType("NoSuchClass"));
    }

    [Fact]
    public async Task Classes_read_beforehand_on_workers_register_and_declare_as_read_afresh()
    {
        var assembly = typeof(AssemblyHelperTests).Assembly;
        // Reading starts before the new run begins, so what the workers prepare has to remain
        // usable after EngineRun.Begin has emptied the registry.
        var prepared = Prepare(assembly);
        EngineRun.Begin();
        // Registering while the workers read: it waits for the list, not for them.
        RegisterAssembly(assembly);
        await prepared;
        var names = Entries.Select(e => e.Type.FullName!).ToList();
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        Assert.Contains(typeof(LeafPlatform), Entries.Select(e => e.Type));
        // Classes that hold lambda captures have a '<' in their names and must not be registered.
        Assert.DoesNotContain(Entries, e => e.Type.FullName!.Contains('<'));
        // Declarations are shared by every run: a caller's list is its own.
        var first = Zarn.Save.ManagedFieldDeclaration.Of(typeof(Save.StaticOwner));
        first.Clear();
        Assert.Equal(new[] { "count", "name" }, Zarn.Save.ManagedFieldDeclaration.Of(typeof(Save.StaticOwner)).Select(d => d.FieldName));
    }

    /// <summary>
    /// The path is "Zarn/" plus the class name. The generic and the Type overload return the very
    /// object that was added, and a class without a resource gives null.
    /// </summary>
    [Fact]
    public void Resources_under_Zarn_are_found_by_class_name()
    {
        Fixture.Start();
        var asset = new PlainService();
        Resources.Add("Zarn/PlainService", asset);
        Assert.Same(asset, ZarnResourcesHelper.LoadObject<PlainService>());
        Assert.Same(asset, ZarnResourcesHelper.LoadObject(typeof(PlainService)));
        Assert.Null(ZarnResourcesHelper.LoadObject<OtherLeaf>());
    }
}

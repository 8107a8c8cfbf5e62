/*
 * Checks the generic Pool and the factories that make its members: growth, order of reuse, resets
 * and the numbering of names. A pool fills itself through its factory, hands members out with
 * Allocate, takes them back with Release and can be enumerated whether they are free or in use.
 * Counter stands in for plain objects, while Marker is a component and needs a running headless
 * host.
 */
using Engine.Core;
using Engine.Testing;
using Pool;

namespace Framework.Tests.UI;

public class PoolTests
{
    private sealed class Counter : IResettable
    {
        public int Resets;
        public void Reset() => Resets++;
    }

    private sealed class Marker : Component, IResettable
    {
        public int Resets;
        /// <summary>
        /// Hides its object, so a newly made member is inactive, because the pool resets members
        /// when it makes them.
        /// </summary>
        public void Reset()
        {
            Resets++;
            GameObject.SetActive(false);
        }
    }

    [Fact]
    public void A_pool_of_five_grows_on_the_sixth_allocation_and_reuses_the_first_released_member()
    {
        var pool = new Pool<Counter>(new Factory<Counter>());
        Assert.Equal(5, pool.Count);
        var handed = new List<Counter>();
        for (int i = 0; i < 6; i++) handed.Add(pool.Allocate());

        Assert.Equal(6, pool.Count);
        Assert.Equal(handed, pool.ToList());
        Assert.Equal(6, handed.Distinct().Count());

        pool.Release(handed[2]);
        Assert.Same(handed[2], pool.Allocate());
        Assert.Equal(6, pool.Count);

        // Member 4 is released before member 1, yet 1 comes out first: reuse follows the members'
        // order in the pool, not the order of release.
        pool.Release(handed[4]);
        pool.Release(handed[1]);
        Assert.Same(handed[1], pool.Allocate());
        Assert.Same(handed[4], pool.Allocate());
        // All six are in use again here, so this call makes the seventh.
        Assert.IsType<Counter>(pool.Allocate());
        Assert.Equal(7, pool.Count);
    }

    [Fact]
    public void Members_are_reset_when_made_and_on_every_release_even_when_never_handed_out()
    {
        var pool = new Pool<Counter>(new Factory<Counter>(), 2);
        var members = pool.ToList();
        Assert.All(members, m => Assert.Equal(1, m.Resets));

        pool.Release(members[1]);
        pool.Release(members[1]);
        // One reset at creation plus two releases gives 3, although the member was never handed
        // out.
        Assert.Equal(3, members[1].Resets);
        Assert.False(pool.IsInUse(members[1]));

        var first = pool.Allocate();
        Assert.Same(members[0], first);
        // Still 1 from its creation, so handing a member out does not reset it.
        Assert.Equal(1, first.Resets);
        Assert.Equal(1, pool.InUse);
    }

    [Fact]
    public void Template_and_component_factories_name_copies_with_a_running_number_from_zero()
    {
        HeadlessHost.Start();
        var parent = new GameObject("Holder").Transform;
        var template = new Template("Spark", p => { var go = new GameObject("built", new Transform(), p); go.AddComponent<Marker>(); return go; });

        // The template names its object "built", so Spark0 to Spark2 show that the factory renames
        // each copy from the template's name and its own counter.
        var fromTemplate = new Pool<Marker>(new TemplateFactory<Marker>(template, parent: parent), 3);
        Assert.Equal(new[] { "Spark0", "Spark1", "Spark2" }, fromTemplate.Select(m => m.Name));
        Assert.All(fromTemplate, m => Assert.Same(parent, m.Transform.Parent));
        Assert.All(fromTemplate, m => Assert.False(m.GameObject.ActiveSelf));

        // A given name replaces the template's, and numbering begins at 0 again because each
        // factory counts for itself.
        var named = new TemplateFactory<Marker>(template, "Bit");
        Assert.Equal("Bit0", named.Create().Name);
        Assert.Equal("Bit1", named.Create().Name);

        var plain = new ComponentFactory<Marker>();
        Assert.Equal(ComponentFactory<Marker>.DefaultName + "0", plain.Create().Name);
        Assert.Equal("Source1", new Pool<Marker>(new ComponentFactory<Marker>("Source"), 2).Last().Name);
    }

    [Fact]
    public void A_template_without_the_pooled_component_names_itself_and_the_type()
    {
        HeadlessHost.Start();
        var bare = new Template("Bare", p => new GameObject("Bare", new Transform(), p));
        // The message has to carry both the template's name and the component type, so that
        // whoever set up the pool can find the wrong template.
        var e = Assert.Throws<InvalidOperationException>(() => new TemplateFactory<Marker>(bare).Create());
        Assert.Contains("Bare", e.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(Marker), e.Message, StringComparison.Ordinal);
    }
}

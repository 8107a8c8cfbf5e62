/*
 * Checks ObjectPool, which keeps idle copies of templates under an id, and ObjectRepooler, which
 * gives a copy back. StartPool builds a headless scene with a canvas and one registered pool
 * holding the given entries, then returns ObjectPool.Instance. The tests take copies, hand them
 * back with ReturnToPool and compare names, parents, active state and IdleCount. A return passes
 * only the object, and its name tells the pool where it belongs, so a copy's name has to stay
 * equal to its id.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Engine.UI;
using Zarn.UI;

namespace Framework.Tests.UI;

public class ObjectPoolTests
{
    /// <summary>
    /// Its name matches no id used below, so a copy carrying the right id proves that the pool
    /// renamed it.
    /// </summary>
    private static readonly Template Shard = new("ShardTemplate", p => new GameObject("ShardTemplate", new Transform(), p));

    /// <summary>
    /// The amount is how many copies are made up front; 0 lists an id with none ready.
    /// </summary>
    private static ObjectPool.PoolableObject E(string id, int amount, Template template) => new(id, amount, template);

    private static ObjectPool StartPool(params ObjectPool.PoolableObject[] entries)
    {
        HeadlessHost.Start(scene =>
        {
            var canvas = Canvas.Create("Canvas");
            var go = new GameObject("ObjectPool");
            // Off the origin, so that local and world positions differ under the pool and the
            // placement test can tell which of them a return kept.
            go.Transform.Position = new Vector3(0, 50, 0);
            var pool = go.AddComponent<ObjectPool>().RegisterInScene();
            pool.defaultCanvas = canvas;
            // The entries arrive after the component was added, yet the copies exist once
            // StartPool returns, so the pool has to read this list later than its own creation.
            pool.objectsToPool.AddRange(entries);
        });
        return ObjectPool.Instance!;
    }

    [Fact]
    public void Copies_are_made_up_front_hidden_under_the_pool_and_named_exactly_their_id()
    {
        var pool = StartPool(E("IceShatterParticles", 2, Shard), E("ItemSpawnParticles", 0, Shard));
        var idle = pool.Transform.Children.Select(c => c.GameObject).ToList();
        Assert.Equal(2, idle.Count);
        Assert.All(idle, c => Assert.Equal("IceShatterParticles", c.Name));
        Assert.All(idle, c => Assert.False(c.ActiveSelf));
        // An id with an amount of 0 counts as known although no copy of it exists yet.
        Assert.True(pool.ContainsObject("ItemSpawnParticles"));
        Assert.False(pool.ContainsObject("Unlisted"));
    }

    [Fact]
    public void A_third_request_of_two_pooled_copies_makes_a_new_one_named_like_the_others()
    {
        var pool = StartPool(E("IceShatterParticles", 2, Shard));
        var first = pool.GetFromPool("IceShatterParticles")!;
        var second = pool.GetFromPool("IceShatterParticles")!;
        var third = pool.GetFromPool("IceShatterParticles")!;

        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        Assert.All(new[] { first, second, third }, c =>
        {
            Assert.Equal("IceShatterParticles", c.Name);
            Assert.True(c.ActiveSelf);
            Assert.Null(c.Transform.Parent);
        });

        // The second copy stays out, so only these two are idle. The third was returned first and
        // must come out first: oldest idle, not latest returned.
        pool.ReturnToPool(third);
        pool.ReturnToPool(first);
        Assert.Same(third, pool.GetFromPool("IceShatterParticles"));
        Assert.Same(first, pool.GetFromPool("IceShatterParticles"));
    }

    // Takes and returns, some twice, across many copies: the longest idle copy is always the next one out.
    [Fact]
    public void Copies_come_out_in_the_order_they_went_idle_through_a_walk_of_takes_and_returns()
    {
        var pool = StartPool(E("Puff", 20, Shard));
        var idle = new List<GameObject>(pool.Transform.Children.Select(c => c.GameObject));
        // May still list a copy that was already returned, so a later pick can return an idle copy
        // again, as a careless caller would.
        var taken = new List<GameObject>();
        var rng = new Random(7);
        for (int step = 0; step < 600; step++)
        {
            // While copies are idle, a take is chosen two times in three. With nothing taken, a
            // take is forced, as there is nothing to return.
            if (rng.Next(3) > 0 && idle.Count > 0 || taken.Count == 0)
            {
                var copy = pool.GetFromPool("Puff")!;
                if (idle.Count > 0)
                {
                    Assert.Same(idle[0], copy);
                    idle.RemoveAt(0);
                }
                taken.Add(copy);
            }
            else
            {
                var copy = taken[rng.Next(taken.Count)];
                pool.ReturnToPool(copy);
                // The model files a copy once and leaves its place in the line alone on a repeated
                // return; the pool must do the same.
                if (!idle.Contains(copy)) idle.Add(copy);
                if (rng.Next(4) == 0) pool.ReturnToPool(copy, changeParent: false);
                else taken.Remove(copy);
            }
            Assert.Equal(idle.Count, pool.IdleCount("Puff"));
        }
    }

    [Fact]
    public void Returning_the_same_copy_twice_files_it_once()
    {
        var pool = StartPool(E("Puff", 1, Shard));
        var copy = pool.GetFromPool("Puff")!;
        pool.ReturnToPool(copy);
        pool.ReturnToPool(copy, changeParent: false);
        Assert.Equal(1, pool.IdleCount("Puff"));
        // Had the copy been filed twice, both takes would give out the same object and two users
        // would share it.
        Assert.Same(copy, pool.GetFromPool("Puff"));
        Assert.NotSame(copy, pool.GetFromPool("Puff"));
    }

    [Fact]
    public void Returns_and_canvas_requests_keep_the_placement_each_form_promises()
    {
        var pool = StartPool(E("Puff", 1, Shard));
        var canvas = pool.defaultCanvas!.Transform;

        var onCanvas = pool.GetFromPoolOnCanvas("Puff")!;
        Assert.Same(canvas, onCanvas.Transform.Parent);
        onCanvas.Transform.LocalPosition = new Vector3(5, 5, 0);

        // The plain return changes the parent but keeps the local numbers: (5, 5, 0) now counts
        // from the pool at (0, 50, 0), so the copy moves in the world.
        pool.ReturnToPool(onCanvas);
        Assert.Same(pool.Transform, onCanvas.Transform.Parent);
        Assert.Equal(new Vector3(5, 5, 0), onCanvas.Transform.LocalPosition);
        Assert.False(onCanvas.ActiveSelf);

        var kept = pool.GetFromPoolOnCanvas("Puff")!;
        Assert.Same(onCanvas, kept);
        // With changeParent false the copy is only hidden and stays under the canvas, yet the next
        // request still finds it.
        pool.ReturnToPool(kept, changeParent: false);
        Assert.Same(canvas, kept.Transform.Parent);
        Assert.False(kept.ActiveSelf);

        var moved = pool.GetFromPoolOnCanvas("Puff")!;
        var world = moved.Transform.Position;
        // With changeParent true the world position is kept instead, so it is the local numbers
        // that adapt to the new parent.
        pool.ReturnToPool(moved, changeParent: true);
        Assert.Same(pool.Transform, moved.Transform.Parent);
        Assert.Equal(world, moved.Transform.Position);
    }

    [Fact]
    public void A_destroyed_idle_copy_is_skipped_for_a_new_one()
    {
        var pool = StartPool(E("Puff", 1, Shard));
        var idle = pool.Transform.GetChild(0).GameObject;
        // Destroyed at once and without telling the pool, so the following take meets a dead copy,
        // has to pass over it and makes a new one under the same id.
        Component.DestroyImmediate(idle);
        var copy = pool.GetFromPool("Puff")!;
        Assert.NotSame(idle, copy);
        Assert.Equal("Puff", copy.Name);
        Assert.Equal(0, pool.IdleCount("Puff"));
    }

    [Fact]
    public void An_unlisted_name_raises_naming_it_and_a_listed_name_without_its_entry_logs_and_gives_none()
    {
        var pool = StartPool(E("Puff", 0, Shard));
        var e = Assert.Throws<KeyNotFoundException>(() => pool.GetFromPool("Sparkles"));
        Assert.Contains("Sparkles", e.Message, StringComparison.Ordinal);

        // Puff was registered at the start without copies. Clearing the list removes the entry
        // needed to build one, so the id is still known and the take logs and gives null, where an
        // unlisted id throws.
        pool.objectsToPool.Clear();
        using var log = Log.Capture();
        Assert.Null(pool.GetFromPool("Puff"));
        Assert.Contains("Object does not exist", log.Errors);
    }

    [Fact]
    public void A_duplicate_id_is_a_configuration_error_that_names_it()
    {
        using var log = Log.Capture();
        var pool = StartPool(E("Puff", 1, Shard), E("Puff", 1, Shard), E("Glint", 1, Shard));
        Assert.Contains(log.Errors, m => m.Contains("id Puff twice", StringComparison.Ordinal));
        // Glint stands after the duplicate, so its idle copy shows that the pool went on with the
        // remaining entries.
        Assert.Equal(1, pool.IdleCount("Glint"));
    }

    [Fact]
    public void A_returned_object_of_an_unknown_name_is_logged_and_destroyed()
    {
        var pool = StartPool(E("Puff", 1, Shard));
        var stray = new GameObject("Stray");
        using var log = Log.Capture();
        pool.ReturnToPool(stray);
        Assert.Contains(log.Errors, m => m.Contains("Stray", StringComparison.Ordinal));
        // Returning a stray object must not register its name as a new id.
        Assert.False(pool.ContainsObject("Stray"));
    }

    [Fact]
    public void A_second_pool_removes_itself_and_the_repooler_returns_its_object()
    {
        var pool = StartPool(E("Puff", 1, Shard));
        var second = new GameObject("Other").AddComponent<ObjectPool>();
        Assert.Same(pool, ObjectPool.Instance);
        Assert.NotSame(second, ObjectPool.Instance);

        var copy = pool.GetFromPool("Puff")!;
        // RepoolObject takes no arguments: the repooler returns the object it sits on, which ends
        // up hidden and idle again.
        copy.AddComponent<ObjectRepooler>().RepoolObject();
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, pool.IdleCount("Puff"));
    }
}

/*
 * Tests sibling order by making the same random moves on real transforms and on plain lists, then
 * comparing the two after every step. The dictionary holds the expected children of the two
 * parents, and a separate list holds the scene's roots, including those parents. Each move updates
 * both sides, so a new kind of move has to change the lists exactly as the engine does.
 */
using Engine.Core;
using Engine.Testing;

namespace Engine.Tests.Core;

public class SiblingOrderTests
{
    // A seeded walk of reparenting, raising, lowering and destroying, against plain lists: each transform finds its
    // place from where it last stood, so a stale place must never be taken for the real one.
    [Fact]
    public void Children_and_roots_keep_their_order_and_indices_through_a_walk_of_moves()
    {
        HeadlessHost.Start();
        var scene = SceneManager.ActiveScene;
        var parents = new[] { new GameObject("A").Transform, new GameObject("B").Transform };
        var model = new Dictionary<Transform, List<Transform>> { [parents[0]] = new(), [parents[1]] = new() };
        var roots = new List<GameObject>(scene.RootObjects);
        // Holds the objects that may be moved or destroyed; the two parents are left out, so they
        // stay valid as keys and targets.
        var all = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            var t = new GameObject("C" + i, new Transform(), parents[i % 2]).Transform;
            model[t.Parent!].Add(t);
            all.Add(t);
        }
        // The fixed seed repeats the same walk for a given runtime, so a failure can be replayed.
        var rng = new Random(7);
        for (int step = 0; step < 400; step++)
        {
            var t = all[rng.Next(all.Count)];
            // Looked up before the move, since t.Parent changes with it; null means that t is a
            // root.
            var siblings = t.Parent != null ? model[t.Parent] : null;
            switch (rng.Next(5))
            {
                case 0:
                    var to = rng.Next(3) == 2 ? null : parents[rng.Next(2)];
                    // The lists would put t at the end, so a move to its present parent is left
                    // out of the walk.
                    if (to == t.Parent) break;
                    if (siblings != null) siblings.Remove(t); else roots.Remove(t.GameObject);
                    t.SetParent(to);
                    if (to != null) model[to].Add(t); else roots.Add(t.GameObject);
                    break;
                case 1:
                case 2:
                    // Runs from -1 to 14 to go past both ends. The limit applies after t is taken
                    // out: with 6 siblings, 14 becomes 5, the last place, and -1 becomes 0.
                    int index = rng.Next(-1, 15);
                    if (siblings != null)
                    {
                        siblings.Remove(t);
                        siblings.Insert(Math.Clamp(index, 0, siblings.Count), t);
                    }
                    else
                    {
                        roots.Remove(t.GameObject);
                        roots.Insert(Math.Clamp(index, 0, roots.Count), t.GameObject);
                    }
                    t.SetSiblingIndex(index);
                    break;
                case 3:
                    if (siblings != null) { siblings.Remove(t); siblings.Add(t); } else { roots.Remove(t.GameObject); roots.Add(t.GameObject); }
                    t.SetAsLastSibling();
                    break;
                case 4:
                    if (all.Count < 6) break;
                    if (siblings != null) siblings.Remove(t); else roots.Remove(t.GameObject);
                    all.Remove(t);
                    // Destroyed at once, because the comparison below follows without a frame in
                    // between.
                    Component.DestroyImmediate(t.GameObject);
                    // A new object replaces the destroyed one, so the number of movable objects
                    // stays at 12.
                    var fresh = new GameObject("N" + step, new Transform(), parents[step % 2]).Transform;
                    model[fresh.Parent!].Add(fresh);
                    all.Add(fresh);
                    break;
            }
            foreach (var p in parents)
            {
                Assert.Equal(model[p], p.Children);
                // Asking each child for its index as well as comparing the lists catches a
                // remembered place that no longer matches.
                for (int i = 0; i < model[p].Count; i++) Assert.Equal(i, model[p][i].GetSiblingIndex());
            }
            Assert.Equal(roots, scene.RootObjects);
            for (int i = 0; i < roots.Count; i++) Assert.Equal(i, roots[i].Transform.GetSiblingIndex());
        }
    }
}

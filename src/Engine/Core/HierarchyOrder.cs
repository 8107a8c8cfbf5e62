namespace Engine.Core;

/// <summary>Sorts components into the order a walk of the open scenes meets them, without walking the scenes.</summary>
/// <remarks>Each component's path (scene, root index, sibling indices, index on its object) is built into one shared buffer, so sorting allocates nothing.</remarks>
internal static class HierarchyOrder
{
    // Scratch buffers of the thread sorting; runs in parallel (tests) each sort on their own thread.
    [ThreadStatic] private static List<(Component c, int start, int length)>? orderBuffer;
    [ThreadStatic] private static List<int>? pathsBuffer;
    private static List<(Component c, int start, int length)> order => orderBuffer ??= new();
    private static List<int> paths => pathsBuffer ??= new();
    private static readonly Comparison<(Component c, int start, int length)> ByPath = static (a, b) =>
    {
        int n = Math.Min(a.length, b.length);
        for (int i = 0; i < n; i++)
        {
            int d = paths[a.start + i].CompareTo(paths[b.start + i]);
            if (d != 0) return d;
        }
        return a.length.CompareTo(b.length);
    };

    /// <summary>Sorts <paramref name="list"/> from <paramref name="start"/> on; components outside the open scenes are dropped.</summary>
    public static void Sort<T>(List<T> list, int start = 0) where T : class
    {
        order.Clear();
        paths.Clear();
        for (int i = start; i < list.Count; i++)
        {
            var c = (Component)(object)list[i];
            int from = paths.Count;
            if (AppendPath(c)) order.Add((c, from, paths.Count - from));
            else paths.RemoveRange(from, paths.Count - from);
        }
        if (order.Count > 1) order.Sort(ByPath);
        list.RemoveRange(start, list.Count - start);
        for (int i = 0; i < order.Count; i++) list.Add((T)(object)order[i].c);
        order.Clear();
    }

    private static bool AppendPath(Component c)
    {
        var go = c.Owner;
        if (go == null) return false;
        int start = paths.Count;
        // Below every child index: an object's own components come before its children.
        paths.Add(int.MinValue + go.ComponentList.IndexOf(c));
        var t = go.Transform;
        while (t.Parent != null)
        {
            paths.Add(t.Parent.IndexOfChild(t));
            t = t.Parent;
        }
        for (int s = 0; s < SceneManager.OpenSceneCount; s++)
        {
            int r = SceneManager.OpenScene(s).RootIndexOf(t.GameObject);
            if (r < 0) continue;
            paths.Add(r);
            paths.Add(s);
            paths.Reverse(start, paths.Count - start);
            return true;
        }
        return false;
    }
}

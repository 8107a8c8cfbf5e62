using System.Runtime.InteropServices;

namespace Engine.Core;

/// <summary>Finds an object in a sibling list (a transform's children, a scene's roots) from where it last stood.</summary>
/// <remarks>
/// Siblings are removed and raised all the time (pooled effects, the board's items) from lists of hundreds: a search
/// from the front calling Equals on each entry showed on every such move. The hint is where the object was put or
/// last found; earlier siblings leaving move it down, so the search runs down from there first.
/// </remarks>
internal static class SiblingSearch
{
    public static int IndexOf<T>(List<T> list, T item, int hint) where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        if ((uint)hint < (uint)span.Length && span[hint] == item) return hint;
        int from = Math.Min(hint, span.Length - 1);
        for (int i = from; i >= 0; i--) if (span[i] == item) return i;
        for (int i = Math.Max(from + 1, 0); i < span.Length; i++) if (span[i] == item) return i;
        return -1;
    }
}

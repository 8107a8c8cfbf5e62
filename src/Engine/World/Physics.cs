using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.UI;

namespace Engine.World;

/// <summary>Ray casts against the colliders of the run, and from a screen point through the main camera with UI in front.</summary>
public static class Physics
{
    private sealed class State
    {
        public readonly List<Collider> Colliders = new(32);
    }

    internal static List<Collider> Colliders => EngineRun.Current.State<State>().Colliders;

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var list = Colliders;
        float best = maxDistance;
        bool found = false;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.IsDestroyed) { list.RemoveAt(i); continue; }
            if (!c.IsActiveAndEnabled) continue;
            if (!c.Intersect(ray, out float d, out var n) || d > best) continue;
            if (found && d == best) continue;
            best = d;
            hit = new RaycastHit(c, ray.GetPoint(d), d, n);
            found = true;
        }
        return found;
    }

    /// <summary>Whether UI that takes rays lies over a reference screen point (canvas groups and masks honoured).</summary>
    public static bool ScreenPointBlockedByUI(Vector2 referencePoint) =>
        Application.GetSystem<UiSystem>()?.Raycast(referencePoint) != null;

    /// <summary>The nearest collider under a reference screen point through the main camera; false when UI covers the point
    /// or there is no camera.</summary>
    public static bool RaycastFromScreen(Vector2 referencePoint, out RaycastHit hit)
    {
        hit = default;
        if (ScreenPointBlockedByUI(referencePoint)) return false;
        var cam = Camera.Main;
        if (cam == null || !cam.ViewRect.Contains(referencePoint)) return false;
        var ray = cam.ScreenPointToRay(referencePoint);
        return Raycast(ray, out hit, cam.FarClip);
    }
}

using System.Numerics;
using Engine.Core;

namespace Mergeboard;

/// <summary>Named effects taken from the scene's effect pool and put at a place.</summary>
public static class BoardEffects
{
    /// <summary>Takes the effect and places it; a scene without the pool or the effect plays nothing.</summary>
    public static GameObject? Spawn(string name, Vector3 position)
    {
        var go = Zarn.UI.ObjectPool.Instance?.GetFromPoolOnCanvas(name);
        if (go == null) return null;
        go.Transform.Position = position;
        return go;
    }
}

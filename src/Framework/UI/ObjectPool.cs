using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;

namespace Zarn.UI;

/// <summary>The scene's named effect pool: idle copies of authored templates kept under string names.</summary>
/// <remarks>
/// Copies carry exactly their entry's id as their object name: <see cref="ReturnToPool(GameObject)"/> files an
/// object under its name, so a renamed copy would be lost to its list.
/// </remarks>
public sealed class ObjectPool : Component
{
    /// <summary>One authored entry: <see cref="amountToPool"/> copies of <see cref="toPool"/> made at start under <see cref="id"/>.</summary>
    public sealed class PoolableObject
    {
        public string id = "";
        public int amountToPool;
        public Template? toPool;

        public PoolableObject() { }

        public PoolableObject(string id, int amountToPool, Template toPool)
        {
            this.id = id;
            this.amountToPool = amountToPool;
            this.toPool = toPool;
        }
    }

    // Settings
    public Canvas? defaultCanvas;
    public List<PoolableObject> objectsToPool = new();

    // State
    private readonly Dictionary<string, Idle> pool = new(StringComparer.Ordinal);

    // An entry's idle copies, the longest idle first. A take moves the front on instead of shifting the list, and a
    // return's check for a copy filed already compares references: an entry holds a handful of copies, for which
    // hashing cost more than the search.
    private sealed class Idle(int capacity)
    {
        private readonly List<GameObject> copies = new(capacity);
        private int front;

        public int Count => copies.Count - front;

        public void Add(GameObject copy)
        {
            var span = CollectionsMarshal.AsSpan(copies);
            for (int i = front; i < span.Length; i++) if (span[i] == copy) return;
            copies.Add(copy);
        }

        public GameObject Take()
        {
            var copy = copies[front++];
            if (front == copies.Count)
            {
                copies.Clear();
                front = 0;
            }
            else if (front >= 16 && front * 2 >= copies.Count)
            {
                copies.RemoveRange(0, front);
                front = 0;
            }
            return copy;
        }
    }

    /// <summary>The scene's pool; none when there is no live one.</summary>
    public static ObjectPool? Instance => SceneManager.FindService<ObjectPool>();

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(this);
            return;
        }
        string? duplicate = null;
        foreach (var entry in objectsToPool)
        {
            if (pool.ContainsKey(entry.id))
            {
                duplicate ??= entry.id;
                continue;
            }
            var idle = new Idle(Math.Max(entry.amountToPool, 0));
            pool.Add(entry.id, idle);
            for (int i = 0; i < entry.amountToPool; i++)
            {
                var copy = MakeCopy(entry, Transform);
                copy.SetActive(false);
                idle.Add(copy);
            }
        }
        // Raised after the other entries are filled, so their effects still show.
        if (duplicate != null) throw new InvalidOperationException($"The object pool lists the id {duplicate} twice.");
    }

    /// <summary>Whether the pool has an entry of that name.</summary>
    public bool ContainsObject(string name) => pool.ContainsKey(name);

    /// <summary>Idle copies of that name now in the pool; 0 for an unknown name.</summary>
    public int IdleCount(string name) => pool.TryGetValue(name, out var idle) ? idle.Count : 0;

    /// <summary>An idle copy, or a new one when none is left, detached from the pool and shown.</summary>
    /// <returns>None when the name's entry has gone from <see cref="objectsToPool"/>.</returns>
    public GameObject? GetFromPool(string name)
    {
        if (!pool.TryGetValue(name, out var idle))
            throw new KeyNotFoundException($"The object pool has no entry named {name}.");
        while (idle.Count > 0)
        {
            var copy = idle.Take();
            if (!copy.Exists()) continue;
            copy.Transform.SetParent(null);
            copy.SetActive(true);
            return copy;
        }
        var entry = FindEntry(name);
        if (entry == null)
        {
            Log.Error("Object does not exist");
            return null;
        }
        // Made like a taken copy: detached, so every caller gets the same kind of object to place.
        var made = MakeCopy(entry, null);
        made.SetActive(true);
        return made;
    }

    /// <summary><see cref="GetFromPool"/>, placed under the default canvas with its local placement.</summary>
    public GameObject? GetFromPoolOnCanvas(string name)
    {
        var copy = GetFromPool(name);
        if (copy != null && defaultCanvas.Exists()) copy.Transform.SetParent(defaultCanvas!.Transform, false);
        return copy;
    }

    /// <summary>
    /// <see cref="GetFromPoolOnCanvas"/>, centred on a target (a cell, a generator) and drawn above the canvas's other
    /// children; the way game code shows a pooled effect.
    /// </summary>
    public GameObject? GetFromPoolAt(string name, Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var copy = GetFromPoolOnCanvas(name);
        if (copy == null) return null;
        var at = target is RectTransform rt ? new System.Numerics.Vector3(rt.WorldCenter, 0f) : target.Position;
        PlaceAt(copy.Transform, at);
        copy.Transform.SetAsLastSibling();
        return copy;
    }

    /// <summary><see cref="GetFromPoolOnCanvas"/>, centred on a point of the canvas's world (reference) space.</summary>
    public GameObject? GetFromPoolAt(string name, System.Numerics.Vector3 worldPosition)
    {
        var copy = GetFromPoolOnCanvas(name);
        if (copy == null) return null;
        PlaceAt(copy.Transform, worldPosition);
        copy.Transform.SetAsLastSibling();
        return copy;
    }

    // A rect transform's place comes from its anchors, so a UI copy is moved through its anchored position.
    private static void PlaceAt(Transform t, System.Numerics.Vector3 world)
    {
        if (t is not RectTransform rt || rt.Parent is not RectTransform parent)
        {
            t.Position = world;
            return;
        }
        var local = parent.InverseTransformPoint(world);
        var pr = parent.Rect;
        var anchorPoint = new System.Numerics.Vector2(pr.X, pr.Y) + (rt.AnchorMin + (rt.AnchorMax - rt.AnchorMin) * rt.Pivot) * pr.Size;
        rt.AnchoredPosition = new System.Numerics.Vector2(local.X, local.Y) - anchorPoint;
    }

    /// <summary>Files the object under its name, puts it under the pool keeping its local placement, hides it.</summary>
    public void ReturnToPool(GameObject obj)
    {
        if (!File(obj)) return;
        obj.Transform.SetParent(Transform, false);
        obj.SetActive(false);
    }

    /// <summary>Files the object under its name and hides it; only with <paramref name="changeParent"/> it moves under the pool, keeping its world placement.</summary>
    public void ReturnToPool(GameObject obj, bool changeParent)
    {
        if (!File(obj)) return;
        if (changeParent) obj.Transform.SetParent(Transform, true);
        obj.SetActive(false);
    }

    private bool File(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.Exists()) return false;
        if (!pool.TryGetValue(obj.Name, out var idle))
        {
            Log.Error($"The object pool has no entry for a returned object named {obj.Name}; it is destroyed.");
            obj.Destroy();
            return false;
        }
        // A second return of the same copy must not file it twice, or two callers would get it at once.
        idle.Add(obj);
        return true;
    }

    private PoolableObject? FindEntry(string id)
    {
        foreach (var entry in objectsToPool)
            if (entry.id == id && entry.toPool != null) return entry;
        return null;
    }

    private static GameObject MakeCopy(PoolableObject entry, Transform? parent)
    {
        if (entry.toPool == null) throw new InvalidOperationException($"The object pool entry {entry.id} has no template.");
        var copy = entry.toPool.Instantiate(parent);
        copy.Name = entry.id;
        return copy;
    }
}

using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Zarn.UI.Effects;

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

        /// <summary>
        /// A burst copy back from its play stays on the default canvas, shown and empty (<see cref="ParticleBurst.Rest"/>),
        /// instead of moving under the pool and switching off; the next take replays it where it stands, raised above
        /// its siblings. Only for entries whose copies are made of the parts a take can move straight onto the canvas
        /// (see <see cref="GetFromPoolOnCanvas"/>) and are alike, taken only to be placed: such an entry hands out its
        /// most recently returned copy first.
        /// </summary>
        public bool restsOnCanvas;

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
    private readonly List<(string Id, Idle Idle)> byReference = new();

    // An entry's idle copies, the longest idle first (the newest first for one that rests on its canvas). A take moves the front on instead of shifting the list, and a
    // return's check for a copy filed already compares references: an entry holds a handful of copies, for which
    // hashing cost more than the search.
    private sealed class Idle(int capacity)
    {
        private readonly List<GameObject> copies = new(capacity);
        private int front;

        /// <summary>Whether the entry's copies can be shown straight under the canvas (<see cref="ShowsTheSameMovedFirst"/>).</summary>
        public bool Direct;

        /// <summary>Whether a copy back from its play may rest on the canvas (<see cref="PoolableObject.restsOnCanvas"/>, and direct).</summary>
        public bool Rests;

        public int Count => copies.Count - front;

        public void Add(GameObject copy)
        {
            var span = CollectionsMarshal.AsSpan(copies);
            for (int i = front; i < span.Length; i++) if (span[i] == copy) return;
            copies.Add(copy);
        }

        // A resting entry hands out its newest copy: its copies are alike, the newest rests highest on the canvas,
        // and raising it above the playing ones moves the fewest siblings.
        public GameObject Peek() => Rests ? copies[^1] : copies[front];

        public GameObject Take()
        {
            if (Rests)
            {
                var newest = copies[^1];
                copies.RemoveAt(copies.Count - 1);
                if (front == copies.Count)
                {
                    copies.Clear();
                    front = 0;
                }
                return newest;
            }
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
            if (byReference.Count < 8) byReference.Add((entry.id, idle));
            for (int i = 0; i < entry.amountToPool; i++)
            {
                var copy = MakeCopy(entry, Transform);
                copy.SetActive(false);
                if (i == 0)
                {
                    idle.Direct = ShowsTheSameMovedFirst(copy);
                    idle.Rests = idle.Direct && entry.restsOnCanvas;
                }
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
        if (!TryFind(name, out var idle))
            throw new KeyNotFoundException($"The object pool has no entry named {name}.");
        while (idle.Count > 0)
        {
            var copy = idle.Take();
            if (!copy.Exists()) continue;
            var resting = Resting(copy);
            copy.Transform.SetParent(null);
            copy.SetActive(true);
            // Shown already, it is played as switching it on would have.
            resting?.Restart();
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
        if (defaultCanvas.Exists() && TakeOnto(name, defaultCanvas!.Transform) is { } direct) return direct;
        var copy = GetFromPool(name);
        if (copy != null && defaultCanvas.Exists()) copy.Transform.SetParent(defaultCanvas!.Transform, false);
        return copy;
    }

    // A take shows the copy as a root and then moves it: two reparents, each telling the UI about a moved subtree, on
    // every spawn and merge. Where the copy waits under the pool, the pool sits at the origin, the canvas is shown and
    // nothing in the copy reads its parent or placement as it wakes or is switched on, moving it first ends the same.
    private GameObject? TakeOnto(string name, Transform parent)
    {
        // Under a hidden canvas the copy would never be switched on, where a root first gets OnEnable and OnDisable.
        if (!parent.GameObject.ActiveInHierarchy || !TryFind(name, out var idle) || !idle.Direct || idle.Count == 0) return null;
        var copy = idle.Peek();
        if (!copy.Exists()) return null;
        if (copy.Transform.Parent == parent && Resting(copy) is { } burst)
        {
            // Where a copy moved onto the canvas last would stand: above its siblings, its emitters stepped after
            // every other (playing puts them back in the runner), its dice drawn in the same order.
            idle.Take();
            copy.Transform.SetAsLastSibling();
            burst.Restart();
            return copy;
        }
        if (copy.Transform.Parent != Transform || Transform is RectTransform
            || Transform.LocalToWorldMatrix != System.Numerics.Matrix4x4.Identity) return null;
        idle.Take();
        copy.Transform.SetParent(parent, false);
        copy.SetActive(true);
        return copy;
    }

    // The burst of a copy resting where its last play left it, shown and empty; none for any other copy.
    private static ParticleBurst? Resting(GameObject copy) =>
        copy.ActiveSelf && copy.GetComponent<ParticleBurst>() is { IsResting: true } burst ? burst : null;

    // The components a pooled burst is made of, whose waking and switching on reads neither parent nor placement
    // (a local-space emitter draws its particles round itself); anything else is shown as a root first, as ever.
    private static bool ShowsTheSameMovedFirst(GameObject go)
    {
        foreach (var c in go.GetComponents<Component>())
        {
            bool blind = c switch
            {
                Engine.Particles.ParticleEmitter e => e.Space == Engine.Particles.ParticleSpace.Local,
                Engine.Particles.ParticleGraphic or ParticleBurst or ObjectRepooler => true,
                _ => c.GetType() == typeof(Transform) || c.GetType() == typeof(RectTransform),
            };
            if (!blind) return false;
        }
        foreach (var child in go.Transform.Children)
            if (!ShowsTheSameMovedFirst(child.GameObject)) return false;
        return true;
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
    /// <remarks>A copy of an entry that rests on its canvas, back there from its play, stays there shown and empty.</remarks>
    public void ReturnToPool(GameObject obj)
    {
        if (!File(obj, out var idle)) return;
        if (idle.Rests && obj.ActiveInHierarchy && defaultCanvas.Exists() && obj.Transform.Parent == defaultCanvas!.Transform
            && obj.GetComponent<ParticleBurst>() is { } burst)
        {
            burst.Rest();
            return;
        }
        Resting(obj)?.EndRest();
        obj.Transform.SetParent(Transform, false);
        obj.SetActive(false);
    }

    /// <summary>Files the object under its name and hides it; only with <paramref name="changeParent"/> it moves under the pool, keeping its world placement.</summary>
    public void ReturnToPool(GameObject obj, bool changeParent)
    {
        if (!File(obj, out _)) return;
        Resting(obj)?.EndRest();
        if (changeParent) obj.Transform.SetParent(Transform, true);
        obj.SetActive(false);
    }

    private bool File(GameObject obj, out Idle idle)
    {
        ArgumentNullException.ThrowIfNull(obj);
        idle = null!;
        if (!obj.Exists()) return false;
        if (!TryFind(obj.Name, out idle))
        {
            Log.Error($"The object pool has no entry for a returned object named {obj.Name}; it is destroyed.");
            obj.Destroy();
            return false;
        }
        // A second return of the same copy must not file it twice, or two callers would get it at once.
        idle.Add(obj);
        return true;
    }

    // Callers pass the very strings the entries were listed with (and the copies named with): the first few entries
    // are compared by reference before the name is hashed.
    private bool TryFind(string name, out Idle idle)
    {
        foreach (var (id, entry) in CollectionsMarshal.AsSpan(byReference))
        {
            if (!ReferenceEquals(id, name)) continue;
            idle = entry;
            return true;
        }
        return pool.TryGetValue(name, out idle!);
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

using System.Numerics;

namespace Engine.Core;

/// <summary>Position, rotation and scale of an object, relative to its parent, and its place among its siblings.</summary>
/// <remarks>World placement is cached and recomputed lazily after a change of this transform or an ancestor.</remarks>
public class Transform : Component
{
    private sealed class RunState
    {
        public int HierarchyVersion;
        public Action<Transform, bool>? changed;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool inverseDirty = true;

    /// <summary>The canvas whose layer draws this transform, as the UI system last found it, while
    /// <see cref="uiLayerStamp"/> matches the system's.</summary>
    internal UI.Canvas? uiLayer;
    internal int uiLayerStamp;

    /// <summary>Moves on whenever the world placement (or, for a rectangle, its size) of this transform may have
    /// changed, an ancestor's move included, so a graphic knows when what it drew last is stale.</summary>
    internal int placementStamp;

    /// <summary>What changed here since the UI system last walked this transform for a draw list: 1, this object
    /// (its components or its children's order); 2, its whole subtree. Ancestors carry 1, so a rebuild finds the way
    /// down and copies every unmarked subtree from the last list.</summary>
    internal byte uiChanges;

    /// <summary>Where this subtree sat in its layer's draw lists when last walked.</summary>
    internal UI.DrawSegment uiSegment;

    /// <summary>Where this transform last stood among its parent's children, or its object among its scene's roots;
    /// only a hint for <see cref="SiblingSearch"/>.</summary>
    internal int siblingHint;

    /// <summary>Increases on every change of parent or sibling order anywhere, so draw lists know to rebuild.</summary>
    public static int HierarchyVersion { get => S.HierarchyVersion; private set => S.HierarchyVersion = value; }

    /// <summary>Told of each change of parent or sibling order: the transform whose children changed, and false; or
    /// the transform that moved to a new parent, and true. The UI system marks the draw lists these touch.</summary>
    internal static Action<Transform, bool>? HierarchyChanged { get => S.changed; set => S.changed = value; }

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;

    /// <summary>The children as the list itself: walks of the hierarchy read it without an interface call per child.</summary>
    internal List<Transform> ChildList => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    // A value set again bit for bit changes nothing: a quarter of the sets in play are such (layouts placing
    // what stands), and each marked the whole subtree for a fresh placement and draw.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (Same(localPosition, value)) return; localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (Same(localRotation, value)) return; localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (Same(localScale, value)) return; localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = Parent == null ? local : local * Parent.LocalToWorldMatrix;
                worldDirty = false;
                inverseDirty = true;
            }
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var m = LocalToWorldMatrix;
            if (inverseDirty)
            {
                Matrix4x4.Invert(m, out worldToLocal);
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : localRotation * Parent.Rotation;
        set => LocalRotation = Parent == null ? value : value * Quaternion.Inverse(Parent.Rotation);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Reparents; with worldPositionStays the world placement is kept, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent!.Name}.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        var go = GameObject;
        var changed = S.changed;
        if (Parent != null) { changed?.Invoke(Parent, false); Parent.RemoveChild(this); }
        else go.Scene.RemoveRoot(go);

        Parent = parent;
        if (parent != null)
        {
            siblingHint = parent.children.Count;
            parent.children.Add(this);
            SceneManager.MoveSubtree(go, parent.GameObject.Scene);
        }
        else
        {
            go.Scene.AddRoot(go);
        }
        HierarchyVersion++;
        changed?.Invoke(this, true);

        if (worldPositionStays)
        {
            localRotation = parent == null ? worldRot : worldRot * Quaternion.Inverse(parent.Rotation);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            MarkDirty();
            Position = worldPos;
        }
        else
        {
            MarkDirty();
        }
        OnParentChanged();
        Lifecycle.RefreshActive(go);
    }

    public int GetSiblingIndex()
    {
        if (Parent != null) return Parent.IndexOfChild(this);
        return GameObject.Scene.RootIndexOf(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        // Already there (a spawn raises the same cell again and again): the order stands, nothing to rebuild.
        int count = Parent != null ? Parent.children.Count : GameObject.Scene.RootObjects.Count;
        int now = GetSiblingIndex();
        if (now == Math.Clamp(index, 0, count - 1)) return;
        if (Parent != null)
        {
            var siblings = Parent.children;
            if (now >= 0) siblings.RemoveAt(now);
            siblingHint = Math.Clamp(index, 0, siblings.Count);
            siblings.Insert(siblingHint, this);
        }
        else
        {
            GameObject.Scene.SetRootIndex(GameObject, index);
        }
        HierarchyVersion++;
        S.changed?.Invoke(Parent ?? this, false);
        OnParentChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first child with that name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    /// <summary>Called when this transform or an ancestor moved, so subclasses can drop cached layout.</summary>
    protected virtual void OnPlacementChanged() { }

    /// <summary>Called after the parent or the sibling index changed.</summary>
    protected virtual void OnParentChanged() { }

    protected void MarkDirty()
    {
        placementStamp++;
        worldDirty = true;
        inverseDirty = true;
        OnPlacementChanged();
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>Marks this object, or with <paramref name="whole"/> its subtree, changed for the draw lists, and the
    /// path above it. The marks are cheap and kept until a rebuild reaches them, so callers need not know about the UI.</summary>
    /// <remarks>The path stops at an ancestor already marked: above it the path is marked still, as a walk clears
    /// an object only on its way down to its marked children; or it was cleared by a walk that stopped there (a
    /// hidden object, which is walked whole when it shows again; an overriding canvas, whose own layer starts
    /// there).</remarks>
    internal void NoteUiChange(bool whole)
    {
        uiChanges |= whole ? (byte)2 : (byte)1;
        for (var p = Parent; p != null && p.uiChanges == 0; p = p.Parent) p.uiChanges = 1;
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent != null) { S.changed?.Invoke(Parent, false); Parent.RemoveChild(this); Parent = null; HierarchyVersion++; }
    }

    /// <summary>Where <paramref name="child"/> stands among the children, or -1.</summary>
    internal int IndexOfChild(Transform child)
    {
        int i = SiblingSearch.IndexOf(children, child, child.siblingHint);
        if (i >= 0) child.siblingHint = i;
        return i;
    }

    private void RemoveChild(Transform child)
    {
        int i = SiblingSearch.IndexOf(children, child, child.siblingHint);
        if (i >= 0) children.RemoveAt(i);
    }

    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}

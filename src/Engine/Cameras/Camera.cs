using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Cameras;

/// <summary>An orthographic camera onto the 3D world, mapping it to the 1080 × 1920 reference screen; UI canvases draw over it.</summary>
/// <remarks>
/// Right-handed, as System.Numerics and OpenGL: the camera looks along its local −Z axis, +X is right and +Y up.
/// <see cref="OrthographicSize"/> is half the view's height in world units; the width follows the reference aspect.
/// Screen points are in reference space (origin top left, y down); effect points are fractions of the screen
/// height with y up (see <see cref="UiSpace"/>).
/// </remarks>
public sealed class Camera : Component
{
    private sealed class RunState
    {
        public readonly List<Camera> enabledCameras = new();
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public const string MainCameraTag = "MainCamera";

    private float orthographicSize = 5f;

    /// <summary>Half the view height in world units (at least 0.01).</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = MathF.Max(0.01f, value); }

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }

    public Color BackgroundColor { get; set; } = new(0.2f, 0.2f, 0.25f);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one; null when none is on.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in S.enabledCameras)
            {
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Every enabled camera, by depth.</summary>
    public static void GetAllCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in S.enabledCameras) if (c.IsActiveAndEnabled) into.Add(c);
        into.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    /// <summary>The part of the reference screen the camera draws into (the whole screen unless set).</summary>
    public Rect ViewRect
    {
        get => viewRect;
        set => viewRect = value.Width > 1f && value.Height > 1f ? value : new Rect(0, 0, UiSpace.ReferenceWidth, UiSpace.ReferenceHeight);
    }

    private Rect viewRect = new(0, 0, UiSpace.ReferenceWidth, UiSpace.ReferenceHeight);

    public float Aspect => viewRect.Width / viewRect.Height;

    /// <summary>Reference units per world unit at the current size.</summary>
    public float PixelsPerUnit => viewRect.Height / (2f * orthographicSize);

    /// <summary>World units per reference unit: how far the view moves for a finger moving one screen unit.</summary>
    public float UnitsPerPixel => 2f * orthographicSize / viewRect.Height;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Transform.Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Transform.Rotation);

    /// <summary>World to camera space (for a backend that draws the 3D world).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAt(p, p + Forward, Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreateOrthographic(2f * orthographicSize * Aspect, 2f * orthographicSize, NearClip, FarClip);

    protected internal override void OnEnable()
    {
        // The marker system goes with an engine reset, and with it the cameras of the previous run.
        if (Application.GetSystem<RunMarker>() == null)
        {
            S.enabledCameras.Clear();
            Application.AddSystem(new RunMarker());
        }
        S.enabledCameras.RemoveAll(static c => c.IsDestroyed);
        if (!S.enabledCameras.Contains(this)) S.enabledCameras.Add(this);
    }

    protected internal override void OnDisable() => S.enabledCameras.Remove(this);

    /// <summary>A world point on the reference screen; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var d = world - Transform.Position;
        float ppu = PixelsPerUnit;
        float x = Vector3.Dot(d, Right), y = Vector3.Dot(d, Up), z = Vector3.Dot(d, Forward);
        var c = viewRect.Center;
        return new Vector3(c.X + x * ppu, c.Y - y * ppu, z);
    }

    /// <summary>The world point under a reference screen point, <paramref name="depth"/> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth = 0f)
    {
        var r = ScreenPointToRay(screen);
        return r.GetPoint(depth);
    }

    /// <summary>The ray from the camera plane through a reference screen point (parallel to the view, as orthographic).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float upp = UnitsPerPixel;
        var c = viewRect.Center;
        float x = (screen.X - c.X) * upp;
        float y = (c.Y - screen.Y) * upp;
        return new Ray(Transform.Position + Right * x + Up * y, Forward);
    }

    /// <summary>A world point in effect space: fractions of the screen height, origin bottom left, y up.</summary>
    public Vector2 WorldToEffectPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return UiSpace.ReferenceToEffect(new Vector2(s.X, s.Y));
    }

    public Vector3 EffectToWorldPoint(Vector2 effect, float depth = 0f) => ScreenToWorldPoint(UiSpace.EffectToReference(effect), depth);

    /// <summary>Whether a world point is inside the view (and between the clip planes).</summary>
    public bool IsVisible(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return viewRect.Contains(new Vector2(s.X, s.Y)) && s.Z >= NearClip && s.Z <= FarClip;
    }

    /// <summary>The camera position, at the camera's current height, from which its forward ray passes through the point.</summary>
    /// <remarks>A camera looking level centres the point and keeps its distance to it.</remarks>
    public Vector3 FocusPosition(Vector3 point)
    {
        var f = Forward;
        var p = Transform.Position;
        if (MathF.Abs(f.Y) < 1e-5f) return point - f * Vector3.Dot(point - p, f);
        float h = p.Y - point.Y;
        var target = point + f * (h / f.Y);
        return new Vector3(target.X, p.Y, target.Z);
    }

    /// <summary>Moves the camera at once so that it looks at the point.</summary>
    public void Focus(Vector3 point) => Transform.Position = FocusPosition(point);

    /// <summary>Glides the camera to look at the point.</summary>
    public Tweener TweenFocus(Vector3 point, float duration) => Transform.TweenMove(FocusPosition(point), duration);

    /// <summary>Moves by a finger's screen movement so the world follows the finger: along the right axis and the flat forward direction, height kept.</summary>
    public void Pan(Vector2 screenDelta, float rate)
    {
        var f = Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        flat = flat.LengthSquared() < 1e-8f ? Up : Vector3.Normalize(flat);
        var right = Right;
        // Screen y grows downwards: a finger moving down drags the view forward.
        Transform.Position += -right * screenDelta.X * rate + flat * screenDelta.Y * rate;
    }

    /// <summary>Sets the size within limits.</summary>
    public void Zoom(float size, float min, float max) => OrthographicSize = Math.Clamp(size, min, max);

    private sealed class RunMarker : IEngineSystem { }
}

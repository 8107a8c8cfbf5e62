using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.World;

namespace ShortOrder.Screen;

/// <summary>The small toolkit the diner's builder places its pieces with: objects, shared meshes, blob shadows and pictures.</summary>
/// <remarks>World units are metres; y is up, the diner's floor is y = 0, the viewer looks from +x +z.</remarks>
internal sealed class DinerKit
{
    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    private Mesh? shadow;

    public static readonly Color ShadowColour = new(0.2f, 0.1f, 0.08f, 0.45f);

    public static GameObject Obj(Transform? parent, string name, Vector3 position, float yaw = 0f)
    {
        var go = new GameObject(name, new Transform(), parent);
        go.Transform.LocalPosition = position;
        if (yaw != 0f) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        return go;
    }

    /// <summary>A mesh made once per key and shared by every piece that looks the same.</summary>
    public Mesh Mesh(string key, Action<MeshBuilder> build)
    {
        if (meshes.TryGetValue(key, out var m)) return m;
        var b = new MeshBuilder();
        build(b);
        return meshes[key] = b.Build(key);
    }

    public static MeshRenderer Draw(Transform parent, string name, Mesh mesh, Vector3 position = default, float yaw = 0f, float emission = 0f)
    {
        var go = Obj(parent, name, position, yaw);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Emission = emission;
        return r;
    }

    public MeshRenderer Draw(Transform parent, string key, Action<MeshBuilder> build, Vector3 position = default, float yaw = 0f, float emission = 0f) =>
        Draw(parent, key, Mesh(key, build), position, yaw, emission);

    /// <summary>A soft dark patch on the floor under a piece, <paramref name="size"/> across in x and z.</summary>
    public MeshRenderer Shadow(Transform parent, Vector2 size, Vector3 offset = default)
    {
        shadow ??= new MeshBuilder().At(Matrix4x4.Identity, ShadowColour).SoftDisc(0.5f, 24).Build("BlobShadow");
        var r = Draw(parent, "Shadow", shadow, offset + new Vector3(0, 0.012f, 0));
        r.Transform.LocalScale = new Vector3(size.X, 1f, size.Y);
        return r;
    }

    /// <summary>A Fluent picture standing in the diner and facing the camera; <paramref name="height"/> in metres, bottom at the position.</summary>
    public static SpriteRenderer Picture(Transform parent, string name, string art, float height, Vector3 position)
    {
        var sprite = Sprite.Load(art);
        var go = Obj(parent, name, position + new Vector3(0, height / 2f, 0));
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        float aspect = sprite.Size.Y > 0 ? sprite.Size.X / sprite.Size.Y : 1f;
        sr.Size = new Vector2(height * aspect, height);
        return sr;
    }

    public static Matrix4x4 At(float x, float y, float z, float yaw = 0f, float tiltX = 0f, float tiltZ = 0f) =>
        MeshBuilder.Place(new Vector3(x, y, z), yaw, tiltX, tiltZ);

    public static Matrix4x4 Scaled(float sx, float sy, float sz, float x, float y, float z) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);
}

using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using Zarn.UI;
using Zarn.UI.Effects;

namespace ShortOrder.Screen;

/// <summary>
/// Builds the presentation services of the game scene: the sound manager with its effects and music, the named
/// effect pool with the board's particle bursts, and the screen manager for popups, windows and back.
/// </summary>
/// <remarks>Effect sizes and speeds are in reference units (y down), timings in seconds.</remarks>
public static class EffectsBuilder
{
    public const string IceShatterParticles = "IceShatterParticles";
    public const string GeneratorUseParticles = "GeneratorUseParticles";
    public const string ItemSpawnParticles = "ItemSpawnParticles";

    /// <summary>Copies of each burst made up front: a merge chain or a burst of taps rarely needs more at once.</summary>
    public const int BurstsPooled = 4;

    /// <summary>Draws above the board, the orders and the panels, under dragged items and popups.</summary>
    public const int EffectsSortOrder = 50;

    public const string MusicClip = "music/DinerLoop";

    private static readonly Color Ice = Color.Hex("#DDF6FF");
    private static readonly Color Steam = Color.Hex("#D6C6AF");
    private static readonly Color Glow = Color.Hex("#FFD76A");

    /// <summary>All three services, registered in the scene (the sound manager, kept across loads, in the persistent one); returns the effects canvas the pool places bursts on.</summary>
    public static Canvas Build(Scene scene)
    {
        if (AudioManager.Instance == null) SceneManager.PersistentScene.Services.Register(BuildAudio());
        scene.Services.Register(BuildUIManager());
        var canvas = BuildEffectsCanvas();
        scene.Services.Register(BuildObjectPool(canvas));
        return canvas;
    }

    /// <summary>The sound manager (kept across scene loads) with every effect found in content/sounds and the looping diner music.</summary>
    public static AudioManager BuildAudio()
    {
        var go = new GameObject("AudioManager");
        var music = new GameObject("Music", new Transform(), go.Transform).AddComponent<AudioSource>();
        music.Clip = AudioClip.Load(MusicClip);
        if (music.Clip == null) Log.Warning($"The music sounds/{MusicClip}.wav is missing; the diner is quiet.");
        music.Loop = true;
        music.Streamed = true;
        music.Output = AudioMixer.Main.Music;
        music.PlayOnAwake = true;

        var manager = go.AddComponent<AudioManager>();
        manager.musicAudioSource = music;
        manager.Effects.AddRange(AudioManager.LoadEffects());
        return manager;
    }

    public static UIManager BuildUIManager() => new GameObject("UIManager").AddComponent<UIManager>();

    public static Canvas BuildEffectsCanvas()
    {
        var canvas = Canvas.Create("EffectsCanvas", EffectsSortOrder);
        return canvas;
    }

    /// <summary>The named effect pool with the board's bursts; more entries (story moods, order effects) can be added before the scene awakes.</summary>
    /// <remarks>The bursts rest on the effects canvas between plays: a busy board takes two on every spawn.</remarks>
    public static ObjectPool BuildObjectPool(Canvas effectsCanvas)
    {
        var pool = new GameObject("ObjectPool").AddComponent<ObjectPool>();
        pool.defaultCanvas = effectsCanvas;
        pool.objectsToPool.Add(new ObjectPool.PoolableObject(IceShatterParticles, BurstsPooled, IceShatter) { restsOnCanvas = true });
        pool.objectsToPool.Add(new ObjectPool.PoolableObject(GeneratorUseParticles, BurstsPooled, GeneratorUse) { restsOnCanvas = true });
        pool.objectsToPool.Add(new ObjectPool.PoolableObject(ItemSpawnParticles, BurstsPooled, ItemSpawn) { restsOnCanvas = true });
        return pool;
    }

    /// <summary>A block of ice bursting: shards thrown out and falling, a cloud of frost, a few glints.</summary>
    public static readonly Template IceShatter = new(IceShatterParticles, parent => Burst(IceShatterParticles, parent, root =>
    {
        var shards = Emitter(root, "Shards", EffectSprites.Shard, 16);
        shards.SpeedMin = 380f; shards.SpeedMax = 760f;
        shards.Gravity = new Vector3(0f, 1700f, 0f);
        shards.Drag = 1.2f;
        shards.LifetimeMin = 0.45f; shards.LifetimeMax = 0.75f;
        shards.SizeMin = 34f; shards.SizeMax = 60f;
        shards.EndSizeScale = 0.7f;
        shards.Radius = 30f;
        shards.RotationMin = 0f; shards.RotationMax = 360f;
        shards.AngularVelocityMin = -540f; shards.AngularVelocityMax = 540f;
        shards.StartColor = Color.White;
        shards.EndColor = Color.White.WithAlpha(0f);

        var frost = Emitter(root, "Frost", EffectSprites.Puff, 7);
        frost.SpeedMin = 50f; frost.SpeedMax = 160f;
        frost.Drag = 3f;
        frost.LifetimeMin = 0.35f; frost.LifetimeMax = 0.55f;
        frost.SizeMin = 70f; frost.SizeMax = 110f;
        frost.EndSizeScale = 1.8f;
        frost.Radius = 20f;
        frost.StartColor = Ice.WithAlpha(0.85f);
        frost.EndColor = Ice.WithAlpha(0f);

        Glints(root, 6, Color.White);
    }));

    /// <summary>A puff of steam rising from a tapped generator, with a few crumbs hopping out.</summary>
    public static readonly Template GeneratorUse = new(GeneratorUseParticles, parent => Burst(GeneratorUseParticles, parent, root =>
    {
        var steam = Emitter(root, "Steam", EffectSprites.Puff, 8);
        steam.Direction = new Vector3(0f, -1f, 0f);
        steam.Spread = 110f;
        steam.SpeedMin = 140f; steam.SpeedMax = 300f;
        steam.Drag = 2.5f;
        steam.Gravity = new Vector3(0f, -220f, 0f);
        steam.LifetimeMin = 0.5f; steam.LifetimeMax = 0.8f;
        steam.SizeMin = 56f; steam.SizeMax = 90f;
        steam.EndSizeScale = 2f;
        steam.Radius = 24f;
        steam.StartColor = Steam.WithAlpha(0.9f);
        steam.EndColor = Steam.WithAlpha(0f);

        var crumbs = Emitter(root, "Crumbs", EffectSprites.Dot, 9);
        crumbs.Direction = new Vector3(0f, -1f, 0f);
        crumbs.Spread = 140f;
        crumbs.SpeedMin = 300f; crumbs.SpeedMax = 520f;
        crumbs.Gravity = new Vector3(0f, 1500f, 0f);
        crumbs.LifetimeMin = 0.4f; crumbs.LifetimeMax = 0.6f;
        crumbs.SizeMin = 14f; crumbs.SizeMax = 24f;
        crumbs.StartColor = Palette.Mustard;
        crumbs.EndColor = Palette.Mustard.WithAlpha(0f);
    }));

    /// <summary>Sparkles popping round a new item as it lands.</summary>
    public static readonly Template ItemSpawn = new(ItemSpawnParticles, parent => Burst(ItemSpawnParticles, parent, root =>
    {
        var ring = Emitter(root, "Ring", EffectSprites.Puff, 6);
        ring.SpeedMin = 120f; ring.SpeedMax = 200f;
        ring.Drag = 4f;
        ring.LifetimeMin = 0.3f; ring.LifetimeMax = 0.4f;
        ring.SizeMin = 40f; ring.SizeMax = 60f;
        ring.EndSizeScale = 1.6f;
        ring.Radius = 40f;
        ring.StartColor = Glow.WithAlpha(0.75f);
        ring.EndColor = Glow.WithAlpha(0f);

        Glints(root, 12, Palette.Mustard);
    }));

    private static void Glints(RectTransform root, int count, Color color)
    {
        var glints = Emitter(root, "Glints", EffectSprites.Sparkle, count);
        glints.SpeedMin = 220f; glints.SpeedMax = 480f;
        glints.Drag = 3f;
        glints.LifetimeMin = 0.4f; glints.LifetimeMax = 0.65f;
        glints.SizeMin = 32f; glints.SizeMax = 58f;
        glints.EndSizeScale = 0.3f;
        glints.Radius = 36f;
        glints.RotationMin = -20f; glints.RotationMax = 20f;
        glints.AngularVelocityMin = -180f; glints.AngularVelocityMax = 180f;
        glints.StartColor = color;
        glints.EndColor = color.WithAlpha(0f);
    }

    private static GameObject Burst(string name, Transform? parent, Action<RectTransform> fill)
    {
        var go = new GameObject(name, new RectTransform(), parent);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = Vector2.Zero;
        fill(rt);
        var burst = go.AddComponent<ParticleBurst>();
        var repooler = go.AddComponent<ObjectRepooler>();
        burst.onComplete.AddListener(repooler.RepoolObject);
        return go;
    }

    private static ParticleEmitter Emitter(RectTransform root, string name, Sprite sprite, int count)
    {
        var go = new GameObject(name, new RectTransform(), root);
        ((RectTransform)go.Transform).SizeDelta = Vector2.Zero;
        var e = go.AddComponent<ParticleEmitter>();
        e.Sprite = sprite;
        e.BurstCount = count;
        e.MaxParticles = count;
        e.Spread = 360f;
        e.Space = ParticleSpace.Local;
        e.PlayOnEnable = true;
        return e;
    }
}

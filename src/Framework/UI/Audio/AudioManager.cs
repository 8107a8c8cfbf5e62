using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Engine.UI;
using Pool;

namespace Zarn.UI;

/// <summary>Plays sound effects by name on a pool of sources, holds the music, and switches both through the mixer.</summary>
/// <remarks>
/// Each effect name stands for a few clips, one picked at random per play. The two switches are kept in the store
/// ("MusicOn", "SFXOn") and applied when the manager starts.
/// </remarks>
public sealed class AudioManager : Component
{
    /// <summary>An authored effect: a name and the clips it picks from.</summary>
    public sealed class SoundEffect
    {
        public string Name = "";
        public AudioClip[] Clips = Array.Empty<AudioClip>();

        public SoundEffect() { }

        public SoundEffect(string name, params AudioClip[] clips)
        {
            Name = name;
            Clips = clips;
        }
    }

    public const int PooledSources = 10;
    public const string MusicOnKey = "MusicOn";
    public const string SfxOnKey = "SFXOn";
    public const float OnDecibels = 0f;
    public const float OffDecibels = -80f;

    // Settings
    public AudioSource? musicAudioSource;
    /// <summary>Carries an AudioSource and a PoolableAudio; a plain one is made when none is set.</summary>
    public Template? sourceTemplate;
    public AudioMixer? mixer;
    public List<SoundEffect> Effects = new();

    // State
    private readonly Dictionary<string, AudioClip[]> sfxLookup = new(StringComparer.Ordinal);
    private Pool<PoolableAudio>? audioSourcePool;


    /// <summary>The registered manager; none when there is no live one.</summary>
    public static AudioManager? Instance => SceneManager.FindService<AudioManager>();

    /// <summary>The stored music switch (on unless turned off); options toggles start from it.</summary>
    public static bool MusicOn => Prefs.Store.GetInt(MusicOnKey, 1) != 0;

    /// <summary>The stored effects switch (on unless turned off).</summary>
    public static bool SfxOn => Prefs.Store.GetInt(SfxOnKey, 1) != 0;

    public AudioMixer Mixer => mixer ??= AudioMixer.Main;

    /// <summary>The effect sources, for tests and tools.</summary>
    public Pool<PoolableAudio> Sources => audioSourcePool ?? throw new InvalidOperationException("The AudioManager has not started.");

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            GameObject.Destroy();
            return;
        }

        audioSourcePool = new Pool<PoolableAudio>(new TemplateFactory<PoolableAudio>(sourceTemplate ?? DefaultSourceTemplate, "AudioSource", Transform), PooledSources);
        foreach (var source in audioSourcePool) source.Audio.Output = Mixer.Effects;
        if (musicAudioSource != null) musicAudioSource.Output = Mixer.Music;
        ApplyMusic(MusicOn);
        ApplySfx(SfxOn);
        GameObject.DontDestroyOnLoad(GameObject);

        // Raised last, so the manager still plays every effect listed before the duplicate.
        sfxLookup.Clear();
        foreach (var effect in Effects)
        {
            if (!sfxLookup.TryAdd(effect.Name, effect.Clips))
                throw new InvalidOperationException($"The AudioManager lists the sound effect {effect.Name} twice.");
        }
    }

    /// <summary>Plays a random clip of the effect at volume 1.</summary>
    public void Play(string effectName) => Play(effectName, ListenerPosition(), 1f, 1f);

    public void Play(string effectName, Vector3 position) => Play(effectName, position, 1f, 1f);

    public void Play(string effectName, Vector3 position, float volume) => Play(effectName, position, volume, 1f);

    /// <summary>Plays a random clip of the effect; an unknown name is logged and plays nothing.</summary>
    public void Play(string effectName, Vector3 position, float volume, float pitch)
    {
        // A missing sound must not stop the merge or serve that asked for it.
        var clip = PickClip(effectName);
        if (clip == null)
        {
            ReportUnplayable(effectName);
            return;
        }
        Start(clip, position, volume, pitch);
    }

    /// <summary>Plays a given clip at pitch 1.</summary>
    public void Play(AudioClip clip, Vector3 position, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Start(clip, position, volume, 1f);
    }

    /// <summary>Plays a random clip of the effect on a source of the caller's.</summary>
    public void Play(string effectName, AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var clip = PickClip(effectName);
        if (clip == null)
        {
            ReportUnplayable(effectName);
            return;
        }
        source.Clip = clip;
        source.Play();
    }

    /// <summary>A random clip of the effect; none (and a log line) for an unknown name.</summary>
    public AudioClip? GetClip(string clipID)
    {
        var clip = PickClip(clipID);
        if (clip == null) Log.Error("Could not find clip with that ID");
        return clip;
    }

    public bool HasEffect(string effectName) => sfxLookup.ContainsKey(effectName);

    public void ReturnAudioObject(PoolableAudio audio) => Sources.Release(audio);

    public void PlayMusic()
    {
        if (musicAudioSource == null) return;
        musicAudioSource.Loop = true;
        musicAudioSource.Play();
    }

    /// <summary>Turns the music bus on or off and remembers the choice.</summary>
    public void ToggleMusic(bool on)
    {
        ApplyMusic(on);
        Remember(MusicOnKey, on);
    }

    /// <summary>Turns the effects bus on or off and remembers the choice; the music keeps playing.</summary>
    public void ToggleSFX(bool on)
    {
        ApplySfx(on);
        Remember(SfxOnKey, on);
    }

    /// <summary>
    /// Shows the stored switches on the options menu's toggles and turns the buses with them. Either toggle may be
    /// missing. Changes go through <see cref="Instance"/>, so the toggles keep working after a scene reload.
    /// </summary>
    public static void BindToggles(Toggle? musicToggle, Toggle? sfxToggle)
    {
        if (musicToggle != null)
        {
            musicToggle.SetIsOnWithoutNotify(MusicOn);
            musicToggle.OnValueChanged.AddListener(static on => Instance?.ToggleMusic(on));
        }
        if (sfxToggle != null)
        {
            sfxToggle.SetIsOnWithoutNotify(SfxOn);
            sfxToggle.OnValueChanged.AddListener(static on => Instance?.ToggleSFX(on));
        }
    }

    /// <summary>
    /// The effects found in content/sounds: every "Name_n.wav" joins the effect "Name", clips in the order of n.
    /// Effects come in the order of their names.
    /// </summary>
    public static List<SoundEffect> LoadEffects(string folder = "")
    {
        var root = Path.Combine(Resources.ContentRoot, "sounds", folder);
        var byName = new SortedDictionary<string, SortedList<int, AudioClip>>(StringComparer.Ordinal);
        if (Directory.Exists(root))
        {
            foreach (var file in Directory.EnumerateFiles(root, "*.wav"))
            {
                string stem = Path.GetFileNameWithoutExtension(file);
                int cut = stem.LastIndexOf('_');
                if (cut <= 0 || !int.TryParse(stem.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) continue;
                string path = folder.Length == 0 ? stem : folder.TrimEnd('/') + "/" + stem;
                var clip = AudioClip.Load(path);
                if (clip == null) continue;
                string name = stem[..cut];
                if (!byName.TryGetValue(name, out var clips)) byName.Add(name, clips = new SortedList<int, AudioClip>());
                clips[n] = clip;
            }
        }
        var effects = new List<SoundEffect>(byName.Count);
        foreach (var (name, clips) in byName) effects.Add(new SoundEffect(name, clips.Values.ToArray()));
        return effects;
    }

    private AudioClip? PickClip(string effectName) =>
        sfxLookup.TryGetValue(effectName, out var clips) && clips.Length > 0 ? clips[GameRandom.Effects.Range(0, clips.Length)] : null;

    private void ReportUnplayable(string effectName) =>
        Log.Error(sfxLookup.ContainsKey(effectName)
            ? $"Could not play the sound effect {effectName}: it has no clips."
            : $"Could not play the sound effect {effectName}: there is no effect of that name.");

    private void Start(AudioClip clip, Vector3 position, float volume, float pitch)
    {
        var pooled = Sources.Allocate();
        pooled.GameObject.SetActive(true);
        var source = pooled.Audio;
        source.Output = Mixer.Effects;
        source.Clip = clip;
        pooled.Transform.Position = position;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Loop = false;
        source.Play();
    }

    private void ApplyMusic(bool on) => Mixer.SetFloat(AudioMixer.MusicVolume, on ? OnDecibels : OffDecibels);

    private void ApplySfx(bool on) => Mixer.SetFloat(AudioMixer.SFXVolume, on ? OnDecibels : OffDecibels);

    private static void Remember(string key, bool on)
    {
        Prefs.Store.SetInt(key, on ? 1 : 0);
        Prefs.Store.Flush();
    }

    private static Vector3 ListenerPosition() => Camera.Main?.Transform.Position ?? Vector3.Zero;

    private static readonly Template DefaultSourceTemplate = new("AudioSource", parent =>
    {
        var go = new GameObject("AudioSource", new Transform(), parent);
        go.AddComponent<AudioSource>();
        go.AddComponent<PoolableAudio>();
        return go;
    });
}

/*
 * Checks AudioManager on a headless engine host: pooled sound sources, clip choice, the music and
 * effects switches with their stored keys, error logs, scene loads and reading effects from sound
 * files. Most tests call StartAudio, which starts a host whose scene BuildAudio fills and returns
 * the static AudioManager.Instance. They then play effects, step the engine clock through the
 * shared host field and read sources, mixer gains or the store. A second StartAudio replaces both
 * host and Instance, so a test has to go on with the manager it returned last.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Engine.Testing;
using Engine.UI;
using Zarn.UI;

namespace Framework.Tests.UI;

public class AudioManagerTests
{
    /// <summary>
    /// Thirty seconds long, so music checked after a couple of frames is still far from its end.
    /// </summary>
    private static readonly AudioClip Tune = new("Tune", 30f);

    /// <summary>
    /// Null until StartAudio has run, so a test that steps the clock must call that first.
    /// </summary>
    private HeadlessHost host = null!;

    private AudioManager StartAudio(IPreferenceStore? store = null, params AudioManager.SoundEffect[] effects)
    {
        // With no store the hooks stay null and Prefs.Store is left as the host sets it up;
        // otherwise the hook's delegate puts the given store in place when the host runs it.
        var hooks = store == null ? null : new[] { ("store", (Action)(() => Prefs.Store = store)) };
        host = HeadlessHost.Start(_ => BuildAudio(effects), hooks);
        return AudioManager.Instance!;
    }

    private static void BuildAudio(AudioManager.SoundEffect[] effects)
    {
        var go = new GameObject("AudioManager");
        var music = new GameObject("Music", new Transform(), go.Transform).AddComponent<AudioSource>();
        music.Clip = Tune;
        // As the game's builder: a manager kept from an earlier load stays the one found.
        bool first = AudioManager.Instance == null;
        // Whether an Instance exists is read before this call, so the new component cannot
        // influence the answer, and only a first manager is registered in the scene.
        var manager = go.AddComponent<AudioManager>();
        if (first) manager.RegisterInScene();
        manager.musicAudioSource = music;
        // Without effects from the caller, Pop gets three clips so that random picks can be told
        // apart, and Ding one so that its clip is certain to be Ding_1.
        manager.Effects.AddRange(effects.Length > 0 ? effects : new[] { Effect("Pop", 3), Effect("Ding", 1) });
    }

    /// <summary>
    /// Clip names count from 1: Effect("Pop", 3) gives Pop_1, Pop_2 and Pop_3. The default length
    /// of 0.5 seconds is what the step times in the tests are measured against.
    /// </summary>
    private static AudioManager.SoundEffect Effect(string name, int clips, float length = 0.5f) =>
        new(name, Enumerable.Range(1, clips).Select(i => new AudioClip($"{name}_{i}", length)).ToArray());

    /// <summary>
    /// A snapshot of the sources in use now, so it has to be taken again after each step.
    /// </summary>
    private static List<PoolableAudio> Busy(AudioManager m) => m.Sources.Where(m.Sources.IsInUse).ToList();

    [Fact]
    public void Twelve_plays_in_one_frame_use_the_ten_sources_and_two_new_ones_and_all_return_after_their_clips()
    {
        var m = StartAudio();
        Assert.Equal(AudioManager.PooledSources, m.Sources.Count);
        Assert.All(m.Sources, s => Assert.False(s.GameObject.ActiveSelf));

        // No time passes between these plays, so no source can finish: ten take the ready sources
        // and the last two make the pool grow.
        for (int i = 0; i < 12; i++) m.Play("Pop");
        Assert.Equal(12, m.Sources.Count);
        Assert.Equal(12, Busy(m).Count);
        Assert.All(m.Sources, s => Assert.Same(m.Transform, s.Transform.Parent));

        // Silent machine or not, a source sounds for its clip's length on the engine clock.
        host.StepSeconds(0.3);
        Assert.Equal(12, Busy(m).Count);
        Assert.All(m.Sources, s => Assert.True(s.Audio.IsPlaying));

        // 0.3 + 0.4 = 0.7 seconds, past the 0.5-second clips, so every source has gone back and is
        // hidden.
        host.StepSeconds(0.4);
        Assert.Empty(Busy(m));
        Assert.All(m.Sources, s => Assert.False(s.GameObject.ActiveSelf));

        // With all twelve free, a play takes the first source in pool order and the count stays at
        // twelve.
        m.Play("Pop");
        Assert.Same(m.Sources.First(), Busy(m).Single());
        Assert.Equal(12, m.Sources.Count);
    }

    [Fact]
    public void An_effect_with_three_clips_uses_all_three_and_honours_volume_and_pitch()
    {
        var m = StartAudio();
        // The fixed seed makes the picks repeat from run to run, so thirty plays reaching all
        // three clips does not depend on luck.
        GameRandom.Seed(7);
        var heard = new HashSet<string>();
        for (int round = 0; round < 10; round++)
        {
            for (int i = 0; i < 3; i++) m.Play("Pop", System.Numerics.Vector3.Zero, 0.5f, 1.5f);
            foreach (var s in Busy(m))
            {
                heard.Add(s.Audio.Clip!.Name);
                Assert.Equal(0.5f, s.Audio.Volume);
                Assert.Equal(1.5f, s.Audio.Pitch);
            }
            // One second outlasts the clips, so the next round starts with free sources and Busy
            // holds only that round's plays.
            host.StepSeconds(1);
        }
        Assert.Equal(new[] { "Pop_1", "Pop_2", "Pop_3" }, heard.Order());
    }

    [Fact]
    public void Turning_effects_off_silences_them_keeps_the_music_and_is_applied_on_the_next_start()
    {
        var store = new MemoryPreferenceStore();
        var m = StartAudio(store);
        m.PlayMusic();
        m.ToggleSFX(false);
        m.Play("Pop");
        host.Step(2);

        Assert.True(m.musicAudioSource!.IsPlaying);
        Assert.Equal(1f, m.Mixer.Music.Gain);
        Assert.Equal(0f, m.Mixer.Effects.Gain);
        // The named mixer values show the same switches on another scale: a gain of 0 reads as -80
        // and a gain of 1 as 0.
        Assert.True(m.Mixer.GetFloat("SFXVolume", out float sfx) && sfx == -80f);
        Assert.True(m.Mixer.GetFloat("MusicVolume", out float music) && music == 0f);
        // The fallback of 1 would come back if nothing had been written, so reading 0 proves that
        // the toggle saved its state.
        Assert.Equal(0, store.GetInt(AudioManager.SfxOnKey, 1));

        // Both switches are turned round, so the next start must show the reverse of what was just
        // checked: music off, effects on.
        m.ToggleMusic(false);
        m.ToggleSFX(true);
        var again = StartAudio(store);
        Assert.NotSame(m, again);
        Assert.Equal(0f, again.Mixer.Music.Gain);
        Assert.Equal(1f, again.Mixer.Effects.Gain);
        Assert.False(AudioManager.MusicOn);
        Assert.True(AudioManager.SfxOn);
    }

    [Fact]
    public void Options_toggles_start_from_the_stored_switches_and_flip_the_buses()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(AudioManager.MusicOnKey, 0);
        var m = StartAudio(store);
        var music = new GameObject("MusicToggle", new RectTransform()).AddComponent<Toggle>();
        var sfx = new GameObject("SfxToggle", new RectTransform()).AddComponent<Toggle>();
        // Set against the stored 0 on purpose, so that reading false afterwards shows that
        // BindToggles took the value from the manager's switch.
        music.IsOn = true;
        AudioManager.BindToggles(music, sfx);
        Assert.False(music.IsOn);
        Assert.True(sfx.IsOn);
        Assert.Equal(0f, m.Mixer.Music.Gain);

        // Once bound, assigning IsOn is enough to change the bus gain and the stored key; no
        // manager method is called here.
        music.IsOn = true;
        sfx.IsOn = false;
        Assert.Equal(1f, m.Mixer.Music.Gain);
        Assert.Equal(0f, m.Mixer.Effects.Gain);
        Assert.Equal(1, store.GetInt(AudioManager.MusicOnKey));
        Assert.Equal(0, store.GetInt(AudioManager.SfxOnKey, 1));
    }

    [Fact]
    public void An_unknown_effect_name_is_logged_by_name_and_plays_nothing()
    {
        var m = StartAudio();
        var own = new GameObject("Speaker").AddComponent<AudioSource>();
        using var log = Log.Capture();

        m.Play("Kazoo");
        // The overload with a caller's own source must log as well, which makes two errors with
        // the name in the count below.
        m.Play("Kazoo", own);
        Assert.Empty(Busy(m));
        Assert.False(own.IsPlaying);
        Assert.Equal(2, log.Errors.Count(e => e.Contains("Kazoo", StringComparison.Ordinal)));

        Assert.Null(m.GetClip("Kazoo"));
        Assert.Contains("Could not find clip with that ID", log.Errors);

        m.Play("Ding", own);
        Assert.Equal("Ding_1", own.Clip!.Name);
        Assert.True(own.IsPlaying);
        Assert.Equal("Ding_1", m.GetClip("Ding")!.Name);
    }

    [Fact]
    public void A_duplicate_effect_name_is_a_configuration_error_that_names_it()
    {
        // Capture has to begin before StartAudio, because the duplicate is reported while the
        // manager starts.
        using var log = Log.Capture();
        var m = StartAudio(null, Effect("Ding", 1), Effect("Pop", 1), Effect("Pop", 2));
        Assert.Contains(log.Errors, e => e.Contains("sound effect Pop twice", StringComparison.Ordinal));

        m.Play("Ding");
        Assert.Single(m.Sources, m.Sources.IsInUse);
    }

    [Fact]
    public void The_manager_outlives_scene_loads_and_a_second_one_removes_its_object()
    {
        var m = StartAudio();
        // The load runs BuildAudio again and so adds a second manager; after two frames only the
        // first may be left, hidden objects included.
        SceneManager.LoadScene(0);
        host.Step(2);
        Assert.Same(m, AudioManager.Instance);
        Assert.False(m.IsDestroyed);
        Assert.Single(GameObject.FindObjectsOfType<AudioManager>(includeInactive: true));
        Assert.Same(SceneManager.PersistentScene, m.GameObject.Scene);
    }

    [Fact]
    public void The_effects_list_is_read_from_the_sound_files_in_name_order_with_clips_in_number_order()
    {
        HeadlessHost.Start();
        // Climbs from the test's output folder to the nearest ancestor holding content/sounds. At
        // the root GetDirectoryName gives null, which ends the loop and fails the assertion after
        // it.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "content", "sounds"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        // ContentRoot is static, so the finally block puts it back even when an assertion fails;
        // otherwise later tests would load from the wrong folder.
        string before = Resources.ContentRoot;
        Resources.ContentRoot = Path.Combine(dir!, "content");
        try
        {
            var effects = AudioManager.LoadEffects();
            var names = effects.Select(e => e.Name).ToList();
            Assert.Equal(names.Order(StringComparer.Ordinal), names);
            // This count and the two to four clips per effect describe the content folder, so
            // adding or removing sounds can call for a change here.
            Assert.Equal(20, names.Count);
            Assert.Contains("CustomerCompleteChime", names);
            Assert.All(effects, e => Assert.InRange(e.Clips.Length, 2, 4));
            Assert.All(effects, e => Assert.All(e.Clips, c => Assert.True(c.Length > 0)));
            var merge = effects.Single(e => e.Name == "ItemMerge");
            // The index starts at 0 and the clip numbers at 1, so the expected names run
            // ItemMerge_1, ItemMerge_2 and so on.
            Assert.Equal(merge.Clips.Select((_, i) => $"ItemMerge_{i + 1}"), merge.Clips.Select(c => c.Name));
            Assert.NotNull(AudioClip.Load("music/DinerLoop"));
        }
        finally
        {
            Resources.ContentRoot = before;
        }
    }
}

/*
 * Checks how sounds follow the player's settings, and that the catalogue of sounds agrees with the
 * clips, templates and pooled copies made from it. The first class places audio sources in a
 * world, steps it and watches MusicCtrl hold, scale, silence or copy them. The second goes through
 * the names, the clips made in code and Music.Play. The settings, names and templates are static,
 * so both classes reset Music before and after a test and share a collection, which xUnit runs one
 * test at a time. A silent device stands in for real output.
 */
using System.Text.RegularExpressions;
using Teskal.Engine;

namespace Teskal.Tests.Audio;

[Collection("GameState")]
public class MusicCtrlTests : IDisposable
{
    /// <summary>
    /// The frame counts in this class are worked out from this step: 20 frames make one second.
    /// </summary>
    const float Dt = 0.05f;
    readonly World w = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one and clears settings
    /// an earlier test may have left. The device is attached before any sound exists.
    /// </summary>
    public MusicCtrlTests() { Music.Reset(); AudioSystem.Attach(w, new SilentAudioDevice()); }
    public void Dispose() => Music.Reset();

    /// <summary>
    /// Silence in one channel at 8000 samples a second: 0.5 s is 4000 samples. Only the length
    /// matters to these tests.
    /// </summary>
    static AudioClip Clip(float seconds = 0.5f) => AudioClip.Create("c", new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// The source gets its settings before MusicCtrl is added, because the controller records them
    /// as its base values while the object is being built. With withClip false, a clip passed in is
    /// ignored.
    /// </summary>
    GameObject Sound(float volume = 1f, bool autoPlay = true, bool loop = false, MusicType type = MusicType.EFM, bool ctrl = true, AudioClip? clip = null, bool withClip = true)
    {
        GameObject go = null!;
        w.Build(() =>
        {
            go = w.CreateObject("sound");
            var s = go.AddComponent<AudioSource>();
            s.clip = withClip ? clip ?? Clip() : null;
            s.volume = volume;
            s.playOnAwake = autoPlay;
            s.loop = loop;
            if (ctrl) go.AddComponent<MusicCtrl>().type = type;
        });
        return go;
    }

    void Frames(int n) { for (int i = 0; i < n; i++) w.Step(Dt); }
    int Voices => AudioSystem.Of(w).Device.VoiceCount;

    /// <summary>
    /// The controller removes only itself: after one frame the component is gone and the object is
    /// still alive.
    /// </summary>
    [Fact]
    public void An_object_without_an_audio_source_loses_its_music_ctrl_and_keeps_the_rest()
    {
        var go = w.CreateObject("plain");
        go.AddComponent<MusicCtrl>();
        Frames(1);
        Assert.Null(go.GetComponent<MusicCtrl>());
        Assert.True(go);
    }

    /// <summary>
    /// Held means disabled: nothing may be heard before the player's settings are applied, so there
    /// is no voice right after creation. Two frames later the source is enabled and plays by
    /// itself.
    /// </summary>
    [Fact]
    public void On_creation_the_source_is_held_and_its_own_settings_recorded()
    {
        var go = Sound(volume: 0.6f, autoPlay: true, loop: true, type: MusicType.BGM);
        var c = go.GetComponent<MusicCtrl>()!;
        var s = go.GetComponent<AudioSource>()!;
        Assert.False(s.enabled);
        Assert.Equal((true, true, 0.6f), (c._baseAutoPlay, c._baseLoop, c._baseVol));
        Assert.Equal(0, Voices);
        Frames(2);
        Assert.True(s.enabled);
        Assert.True(s.isPlaying);
        Assert.Equal(0.6f, s.volume); // defaults: heard at its own volume
    }

    // type, music on, music volume, effects on, effects volume, expected enabled, expected volume (base 0.8)
    [Theory]
    [InlineData(MusicType.BGM, true, 100, false, 10, true, 0.8f)]
    [InlineData(MusicType.BGM, true, 50, true, 100, true, 0.4f)]
    [InlineData(MusicType.BGM, false, 50, true, 100, false, 0.8f)]
    [InlineData(MusicType.EFM, false, 10, true, 25, true, 0.2f)]
    [InlineData(MusicType.EFM, true, 100, false, 25, false, 0.8f)]
    [InlineData(MusicType.EFM, true, 100, true, 0, true, 0f)]
    public void Each_type_follows_its_own_switch_and_volume(MusicType type, bool onB, int volB, bool onE, int volE, bool enabled, float volume)
    {
        // Set before the sound is made. The volume is the base times the percentage, 0.8 × 50 % =
        // 0.4 or 0.8 × 25 % = 0.2. When the type is switched off its volume is left at 0.8, and a
        // volume of 0 still leaves the source enabled and playing.
        Music.On_BGM = onB; Music.Vol_BGM = volB; Music.On_EFM = onE; Music.Vol_EFM = volE;
        var s = Sound(volume: 0.8f, type: type).GetComponent<AudioSource>()!;
        Frames(2);
        Assert.Equal(enabled, s.enabled);
        Assert.Equal(enabled, s.isPlaying);
        Assert.Equal(volume, s.volume, 4);
    }

    [Fact]
    public void Switching_off_silences_and_switching_on_restarts_only_sources_that_play_on_activation()
    {
        var auto = Sound(loop: true, autoPlay: true).GetComponent<AudioSource>()!;
        var manual = Sound(loop: true, autoPlay: false).GetComponent<AudioSource>()!;
        Frames(1);
        // Started by hand only after a frame, since a new source is first held disabled.
        manual.Play();
        Frames(1);
        Assert.True(auto.isPlaying && manual.isPlaying);

        Music.On_EFM = false;
        Frames(1);
        Assert.False(auto.enabled || manual.enabled);
        Assert.Equal(0, Voices);

        Music.Vol_EFM = 40; // not applied to a disabled source
        Frames(1);
        Assert.Equal(1f, auto.volume);

        // Enabling acts like an activation, so only the source with playOnAwake starts again. The
        // 40 % set in the meantime now takes effect.
        Music.On_EFM = true;
        Frames(2);
        Assert.True(auto.isPlaying);
        Assert.False(manual.isPlaying);
        Assert.Equal(0.4f, auto.volume, 4);
    }

    [Fact]
    public void PlayAudio_ignores_objects_it_cannot_play()
    {
        int before = w.Roots.Count;
        MusicCtrl.PlayAudio(null);
        MusicCtrl.PlayAudio(w.CreateObject("no source"));
        MusicCtrl.PlayAudio(Sound(withClip: false, ctrl: false));
        // The two new roots are the test's own objects; a copy made by any of the three calls
        // would raise the count further.
        Assert.Equal(before + 2, w.Roots.Count);
    }

    /// <summary>
    /// The copy is made and later removed in all three cases; with effects off it is only silent.
    /// The original does not play on awake, so PlayAudio itself has to get the copy started.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void PlayAudio_plays_a_copy_that_outlives_the_original_and_goes_a_second_after_its_clip(bool ctrl, bool effectsOn, bool heard)
    {
        Music.On_EFM = effectsOn;
        var loot = w.CreateObject("coin");
        var original = Sound(autoPlay: false, ctrl: ctrl, clip: Clip(0.5f));
        // As a child of the coin the original is no root and dies with it, so the single root
        // named "sound" found below can only be the copy.
        original.transform.SetParent(loot.transform, false);
        Frames(1);

        MusicCtrl.PlayAudio(original);
        w.Destroy(loot);
        var copy = w.Roots.Single(r => r.name == "sound");
        Frames(2);
        Assert.Equal(heard, copy.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(heard ? 1 : 0, Voices);
        Assert.False(loot);

        // The copy is due to go at 0.5 + 1 = 1.5 s. After 28 frames (1.4 s) it is still there,
        // after 32 (1.6 s) it is gone.
        Frames(26); // 1.4 s
        Assert.True(copy);
        Frames(4);
        Assert.False(copy);
    }

    /// <summary>
    /// Half of 0.8 is 0.4 for the original. A copy that took 0.4 as its base would be halved again,
    /// to 0.2.
    /// </summary>
    [Fact]
    public void A_copy_starts_from_the_base_volume_not_the_already_scaled_one()
    {
        Music.Vol_EFM = 50;
        var original = Sound(volume: 0.8f, autoPlay: false);
        Frames(2);
        Assert.Equal(0.4f, original.GetComponent<AudioSource>()!.volume, 4);
        MusicCtrl.PlayAudio(original);
        // A new root is added at the end of the list, so the copy is the last one.
        var copy = w.Roots.Last();
        Frames(2);
        Assert.Equal(0.4f, copy.GetComponent<AudioSource>()!.volume, 4);
    }
}

[Collection("GameState")]
public class CatalogueTests : IDisposable
{
    readonly World w = new();

    public CatalogueTests() { Music.Reset(); AudioSystem.Attach(w, new SilentAudioDevice()); }
    public void Dispose() => Music.Reset();

    /// <summary>
    /// The enum and the name table are joined by position alone, so a new sound needs its entry at
    /// the same place in both, and the count here raised.
    /// </summary>
    [Fact]
    public void The_catalogue_has_43_uniquely_named_effects_in_index_order()
    {
        Assert.Equal(43, (int)Music.INDEX._COUNT_);
        Assert.Equal(43, Music.s_names.Length);
        Assert.Equal(43, Music.s_names.Distinct().Count());
        for (int i = 0; i < 43; i++)
        {
            Assert.Matches(@"^ef\d\d_[a-z_]+$", Music.s_names[i]);
            Assert.Equal(((Music.INDEX)i).ToString(), Music.GetName(i));
        }
        // The first index past either end gives null, not an exception.
        Assert.Null(Music.GetName(43));
        Assert.Null(Music.GetName(-1));
    }

    /// <summary>
    /// One case per name, so a sound added to either list is tested without a change here.
    /// </summary>
    public static TheoryData<string> AllSounds()
    {
        var d = new TheoryData<string>();
        foreach (var n in Music.s_names) d.Add(n);
        foreach (var n in SoundBank.BgmNames) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_is_made_in_code_short_audible_and_within_range(string name)
    {
        var clip = SoundBank.Find(name);
        Assert.NotNull(clip);
        // The name's prefix picks the rules: music may last 30 s and must join up as a loop, an
        // effect may last 2 s and must end near zero.
        bool music = name.StartsWith("bgm_");
        Assert.InRange(clip!.length, 0.04f, music ? 30f : 2f);
        var d = clip.GetData();
        Assert.Equal(clip.samples, d.Length);
        float peak = 0;
        foreach (var v in d) { Assert.True(float.IsFinite(v)); peak = MathF.Max(peak, MathF.Abs(v)); }
        // The loudest sample, of either sign, must be at least 0.3 to be heard well and no more
        // than 1, the full range.
        Assert.InRange(peak, 0.3f, 1f);
        if (!music) Assert.True(MathF.Abs(d[^1]) < 0.01f, "an effect ends at rest, without a click");
        else Assert.True(MathF.Abs(d[^1] - d[0]) < 0.2f, "a loop joins its end to its start");
    }

    [Fact]
    public void Every_catalogue_sound_has_a_template_that_plays_once_under_the_effect_settings()
    {
        using var current = w.Enter(); // the game's statics reach the world that is current
        Music.PreloadTemplates();
        Assert.All(Music.s_templates!, t => Assert.NotNull(t));
        // The template carries the settings its copies start with: the effect type ties it to the
        // effects switch and volume, and playOnAwake makes it sound as soon as it is enabled.
        var go = w.Instantiate(Music.GetTemplate(Music.INDEX.ef04_coin))!;
        Assert.Equal(MusicType.EFM, go.GetComponent<MusicCtrl>()!.type);
        var s = go.GetComponent<AudioSource>()!;
        Assert.True(s.playOnAwake && !s.loop);
    }

    [Fact]
    public void Play_makes_a_copy_that_goes_back_half_a_second_after_its_clip()
    {
        using var current = w.Enter(); // the game's statics reach the world that is current
        Music.Play(Music.INDEX.ef38_countdown); // 0.15 s
        var go = w.Roots.Single(r => r.name == "ef38_countdown");
        w.Step(0.05f); w.Step(0.05f);
        Assert.True(go.GetComponent<AudioSource>()!.isPlaying);
        // The copy is due back at 0.15 + 0.5 = 0.65 s: twelve steps make 0.6 s, and the two after
        // them 0.7 s.
        for (int i = 0; i < 10; i++) w.Step(0.05f); // 0.6 s
        Assert.False(SpawnPool.IsGone(go));
        w.Step(0.05f); w.Step(0.05f);
        Assert.True(SpawnPool.IsGone(go));
        // Gone here means returned to the pool, not destroyed, so its source can still be read and
        // must have stopped.
        Assert.False(go.GetComponent<AudioSource>()!.isPlaying);
    }

    // A sound played again is the same object from the pool, and sounds as a new one would: under the settings of now.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_pooled_sound_plays_again_under_the_settings_of_now(bool effectsOn, bool heard)
    {
        using var current = w.Enter();
        Music.Play(Music.INDEX.ef38_countdown);
        var go = w.Roots.Single(r => r.name == "ef38_countdown");
        // 0.75 s, past the 0.65 s after which the sound goes back to the pool.
        for (int i = 0; i < 15; i++) w.Step(0.05f);
        Assert.True(SpawnPool.IsGone(go));
        // Changed while the object lies in the pool, so the second play must apply the settings
        // afresh. With effects off the volume reads 1, the unscaled base.
        Music.On_EFM = effectsOn;
        Music.Vol_EFM = 50;
        Music.Play(Music.INDEX.ef38_countdown);
        Assert.Same(go, w.Roots.Single(r => r.name == "ef38_countdown"));
        var s = go.GetComponent<AudioSource>()!;
        Assert.False(s.isPlaying); // silent until its settings have had their say, as a new one
        w.Step(0.05f); w.Step(0.05f);
        Assert.Equal(heard, s.isPlaying);
        Assert.Equal(heard ? 0.5f : 1f, s.volume, 3);
        // With the two steps above this is 0.7 s since the second play, again just over 0.65 s.
        for (int i = 0; i < 12; i++) w.Step(0.05f);
        Assert.True(SpawnPool.IsGone(go)); // its life counted afresh, not from the first play
        Assert.Equal(1, SpawnPool.Of(w).created);
    }

    /// <summary>
    /// A bad index means silence for the caller: no exception and no new object.
    /// </summary>
    [Fact]
    public void Play_of_an_index_outside_the_catalogue_creates_nothing()
    {
        int before = w.Roots.Count;
        Music.Play(43);
        Music.Play(-1);
        Assert.Equal(before, w.Roots.Count);
    }

    [Fact]
    public void A_missing_template_leaves_its_slot_empty_and_is_tried_again()
    {
        using var current = w.Enter(); // the game's statics reach the world that is current
        // The name table is static and outlives this test, so the real name is kept and put back
        // in finally, even when an assertion fails.
        var real = Music.s_names[5];
        try
        {
            Music.s_names[5] = "ef06_missing";
            Assert.Null(Music.GetTemplate(5));
            // The failure is not remembered: the slot stays null, so the lookup after the name is
            // restored tries again and succeeds.
            Assert.Null(Music.s_templates![5]);
            Music.Play(5);
            Assert.DoesNotContain(w.Roots, r => r.name.StartsWith("ef06"));
        }
        finally { Music.s_names[5] = real; }
        Assert.NotNull(Music.GetTemplate(5));
    }

    /// <summary>
    /// Scans the game's source text for sound names written as literals, either in a "6musics/..."
    /// path or in a SoundBank.Find call, and looks them up in the effect and music lists. A name
    /// put together at run time is not seen.
    /// </summary>
    [Fact]
    public void Every_sound_name_the_game_code_plays_exists()
    {
        var root = Path.GetDirectoryName(ThisFile());
        while (root != null && !File.Exists(Path.Combine(root, "Teskal.slnx"))) root = Path.GetDirectoryName(root);
        Assert.NotNull(root);
        var known = Music.s_names.Concat(SoundBank.BgmNames).ToHashSet();
        var used = new List<string>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(root!, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            // Code only: comments may describe the paths in general terms.
            var text = string.Join("\n", File.ReadLines(f).Select(l => l.TrimStart().StartsWith("//") ? "" : l));
            // The pattern has two alternatives with a group each, and only the one that matched
            // holds the name.
            foreach (System.Text.RegularExpressions.Match m in Regex.Matches(text, "\"6musics/([A-Za-z0-9_]+)\"|SoundBank\\.Find\\(\"([A-Za-z0-9_]+)\"\\)"))
                used.Add(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
        }
        Assert.All(used, n => Assert.Contains(n, known));
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the search for the solution
    /// folder starts there whatever the working directory. The sources must still be at the place
    /// where they were built.
    /// </summary>
    static string ThisFile([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;
}

/*
 * Hands out one cached clip per effect or loop, each created with its length and a render callback
 * that fills a fresh Synth from the matching Recipes or Songs entry. Register wraps these clips in
 * template factories, and Music.GetTemplate calls it when a world's resources lack them. Build
 * gives each such object an AudioSource and a MusicCtrl, so the music and effect settings decide
 * whether it sounds. The tables are tied to Music.INDEX and EBgm by position alone, so an enum and
 * its tables must change together. The clip caches are static and shared by all worlds.
 */
using Teskal.Engine;
using W = Teskal.Synth.Wave;

namespace Teskal;

/// <summary>The background music loops the scenes carry.</summary>
public enum EBgm { Menu = 0, Match = 1, Boss = 2 }

/// <summary>
/// Our own sounds, synthesised in code: the 43 catalogue effects and the music loops, as clips and as
/// the "6musics/..." sound templates. Clips know their length at once; samples are made on first play.
/// </summary>
public static class SoundBank
{
    public const string Folder = "6musics/";
    /// <summary>
    /// The order is that of EBgm and Songs: the same number picks the name, the clip slot and the
    /// song.
    /// </summary>
    public static readonly string[] BgmNames = { "bgm_menu", "bgm_match", "bgm_boss" };

    static readonly AudioClip?[] s_clips = new AudioClip?[(int)Music.INDEX._COUNT_];
    /// <summary>
    /// Sized from BgmNames, so it must stay declared below it: static fields are initialised in
    /// textual order, and the array would still be null above.
    /// </summary>
    static readonly AudioClip?[] s_bgm = new AudioClip?[BgmNames.Length];
    /// <summary>
    /// Guards both clip caches, so two threads asking for the same sound get the same clip. It
    /// covers the look-up and creation of a clip, while the samples are rendered later through the
    /// callback.
    /// </summary>
    static readonly object s_gate = new();

    /// <summary>The clip of a catalogue effect; null for an index outside the catalogue.</summary>
    public static AudioClip? Clip(Music.INDEX idx)
    {
        int i = (int)idx;
        // The unsigned cast lets one comparison reject both ends: -1 becomes a huge number, and
        // _COUNT_ (43) is already past the last slot, 42.
        if ((uint)i >= (uint)s_clips.Length) return null;
        lock (s_gate)
        {
            if (s_clips[i] is { } c) return c;
            // Picked by position, so a new INDEX value needs its recipe at the same place in the
            // table; otherwise the later effects play their neighbour's sound.
            var r = Recipes[i];
            return s_clips[i] = AudioClip.Create(idx.ToString(), Synth.Frames(r.seconds), 1, Synth.Rate, () =>
            {
                // Given the same seconds as the clip's frame count above, so that the rendered
                // samples and the announced length agree.
                var s = new Synth(r.seconds);
                r.render(s);
                return s.Finish(r.peak);
            });
        }
    }

    public static AudioClip Clip(EBgm bgm)
    {
        // An undefined value is clamped to the nearest loop, not refused as for effects: 7 gives
        // Boss and -1 gives Menu. That is why this overload has no null result.
        int i = Math.Clamp((int)bgm, 0, s_bgm.Length - 1);
        lock (s_gate)
        {
            if (s_bgm[i] is { } c) return c;
            var (bpm, bars, render) = Songs[i];
            float beat = 60f / bpm;
            // Four beats to a bar. Menu: 60 / 96 = 0.625 s a beat, times 32 beats = 20 s. Match:
            // 0.46875 s a beat, 15 s in all.
            int frames = Synth.Frames(bars * 4 * beat);
            return s_bgm[i] = AudioClip.Create(BgmNames[i], frames, 1, Synth.Rate, () =>
            {
                // Built from the frame count already given to the clip, not from seconds again, so
                // rounding cannot make the two differ.
                var s = new Synth(frames, wrap: true);
                render(s, beat, bars);
                return s.Finish(0.55f);
            });
        }
    }

    /// <summary>
    /// Makes every clip's samples on worker threads, so the first play of a music loop does not stall
    /// a frame. Optional: clips are made on demand anyway.
    /// </summary>
    public static Task WarmUp()
    {
        var jobs = new List<Task>();
        // The clip is fetched on the calling thread and only its samples are made on a worker.
        // Each loop gets its own job, and c is declared inside the body so that each job holds its
        // own clip.
        for (int i = 0; i < BgmNames.Length; i++) { var c = Clip((EBgm)i); jobs.Add(Task.Run(() => c.GetData())); }
        var effects = Enumerable.Range(0, (int)Music.INDEX._COUNT_).Select(i => Clip((Music.INDEX)i)!).ToArray();
        // The effects are short, so all 43 share one job; with the three loops that makes four
        // tasks to wait for.
        jobs.Add(Task.Run(() => { foreach (var c in effects) c.GetData(); }));
        return Task.WhenAll(jobs);
    }

    /// <summary>A catalogue effect or music loop by file name ("ef04_coin", "bgm_menu"); null when unknown.</summary>
    public static AudioClip? Find(string name)
    {
        // TryParse also accepts numbers and padded text, so "3" would pass for ef04_coin;
        // comparing the name back rejects that. An undefined number such as "44" does match its
        // own text, but Clip then returns null for it.
        if (Enum.TryParse<Music.INDEX>(name, out var idx) && idx != Music.INDEX._COUNT_ && idx.ToString() == name) return Clip(idx);
        int b = Array.IndexOf(BgmNames, name);
        return b >= 0 ? Clip((EBgm)b) : null;
    }

    /// <summary>Registers "6musics/NAME" for every effect (plays on activation, once) and music loop.</summary>
    public static void Register(TemplateRegistry templates)
    {
        for (int i = 0; i < (int)Music.INDEX._COUNT_; i++)
        {
            var idx = (Music.INDEX)i;
            var file = idx.ToString();
            // The clip is looked up inside the factory, so registering creates no clips. idx and
            // file belong to this pass of the loop, which keeps each factory on its own sound.
            templates.Register(Folder + file, w => Build(w, file, Clip(idx)!, MusicType.EFM, false));
        }
        for (int i = 0; i < BgmNames.Length; i++)
        {
            // A copy for the factory to capture: a for loop has a single i, which would read 3 by
            // the time a factory runs.
            var b = (EBgm)i;
            templates.Register(Folder + BgmNames[i], w => Build(w, BgmNames[(int)b], Clip(b), MusicType.BGM, true));
        }
    }

    /// <summary>
    /// One name stands for the whole set, since Register adds all of them together.
    /// </summary>
    public static bool IsRegistered(TemplateRegistry templates) => templates.Contains(Folder + nameof(Music.INDEX.ef01_click));

    /// <summary>
    /// The source is added and set up before the MusicCtrl, whose Awake reads its play-on-awake,
    /// loop and volume as base values and removes the controller if there is no source. The type
    /// can follow later, because only the controller's Update reads it.
    /// </summary>
    static GameObject Build(World w, string name, AudioClip clip, MusicType type, bool loop)
    {
        var go = w.CreateObject(name);
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.loop = loop;
        src.playOnAwake = true;
        go.AddComponent<MusicCtrl>().type = type;
        return go;
    }

    /// <summary>
    /// A child sound object for a template field such as a pick-up sound: silent until played by
    /// <see cref="MusicCtrl.PlayAudio"/>, governed by the effect settings.
    /// </summary>
    public static GameObject AddSoundObject(GameObject host, Music.INDEX idx, string childName = "audio")
    {
        var go = host.world.CreateObject(childName, host.transform);
        var src = go.AddComponent<AudioSource>();
        src.clip = Clip(idx);
        // MusicCtrl takes this as its base, so its Update may enable the source but does not start
        // it. PlayAudio turns the flag on in the copy it plays.
        src.playOnAwake = false;
        go.AddComponent<MusicCtrl>().type = MusicType.EFM;
        return go;
    }

    /// <summary>A scene's background music object: loops on activation, governed by the music settings.</summary>
    public static GameObject CreateMusicObject(World world, EBgm bgm, Transform? parent = null)
    {
        GameObject go = null!;
        // The object is assigned inside the callback, so Build has to have run it before go is
        // used below. The name is indexed without a clamp: bgm must be a defined loop.
        world.Build(() => go = Build(world, BgmNames[(int)bgm], Clip(bgm), MusicType.BGM, true));
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    // ---- effects ----

    readonly record struct Recipe(float seconds, float peak, Action<Synth> render);

    static float N(int midi) => Synth.Note(midi);

    // In the order of Music.INDEX.
    static readonly Recipe[] Recipes =
    {
        new(0.06f, 0.6f, s => { s.Tone(0, 0.05f, 1900, 1300, W.Sine, 1f, 0.001f, 0.012f); s.Noise(0, 0.01f, 0.3f, 8000, 4000, 0.0005f, 0.003f); }),
        new(0.14f, 0.55f, s => { s.Tone(0, 0.05f, 950, 800, W.Sine, 1f, 0.001f, 0.015f); s.Tone(0.06f, 0.07f, 650, 520, W.Sine, 1f, 0.001f, 0.02f); }),
        new(0.2f, 0.55f, s => { s.Tone(0, 0.18f, 380, 950, W.Soft, 0.8f, 0.01f, 0.08f); s.Tone(0, 0.18f, 760, 1900, W.Sine, 0.2f, 0.01f, 0.05f); }),
        new(0.35f, 0.6f, s => { s.Tone(0, 0.07f, N(83), N(83), W.Square, 0.6f, 0.001f); s.Tone(0.07f, 0.28f, N(88), N(88), W.Square, 0.6f, 0.001f, 0.1f); }),
        new(0.4f, 0.6f, s => { float t = 0; foreach (int m in new[] { 72, 76, 79, 84 }) { s.Tone(t, 0.2f, N(m), N(m), W.Soft, 0.7f, 0.005f, 0.08f); t += 0.06f; } }),
        new(0.2f, 0.85f, s => { s.Noise(0, 0.18f, 1.2f, 7000, 700, 0.001f, 0.035f); s.Tone(0, 0.1f, 260, 70, W.Square, 0.5f, 0.001f, 0.03f); }),
        new(0.45f, 0.95f, s => { s.Noise(0, 0.42f, 1.5f, 3500, 250, 0.001f, 0.09f); s.Tone(0, 0.3f, 130, 38, W.Sine, 1.2f, 0.001f, 0.09f); }),
        new(0.12f, 0.7f, s => { s.Noise(0, 0.06f, 1f, 9000, 2000, 0.0005f, 0.012f, 0f, true); s.Tone(0, 0.08f, 700, 180, W.Tri, 0.6f, 0.001f, 0.02f); }),
        new(0.6f, 0.95f, s => { s.Noise(0, 0.58f, 1.6f, 4500, 150, 0.001f, 0.14f); s.Tone(0, 0.4f, 95, 35, W.Sine, 1.3f, 0.001f, 0.12f); }),
        new(1.3f, 1f, s =>
        {
            s.Noise(0, 1.25f, 1.8f, 3200, 90, 0.002f, 0.35f);
            // A second rumble enters 0.08 s after the blast and ends at 0.98 s, inside the first
            // layer's 1.25 s.
            s.Noise(0.08f, 0.9f, 0.8f, 1500, 60, 0.01f, 0.3f, 0.5f);
            s.Tone(0, 0.9f, 70, 28, W.Sine, 1.5f, 0.002f, 0.3f);
        }),
        new(0.35f, 0.85f, s => { s.Tone(0, 0.25f, 210, 60, W.Sine, 1.2f, 0.001f, 0.06f); s.Noise(0, 0.3f, 0.7f, 1600, 300, 0.002f, 0.08f); }),
        new(0.7f, 0.85f, s => { s.Noise(0, 0.68f, 1.2f, 500, 3500, 0.08f, 0.35f); s.Tone(0, 0.6f, 140, 420, W.Saw, 0.25f, 0.05f, 0.3f); }),
        new(0.2f, 0.7f, s => { s.Tone(0, 0.15f, 320, 110, W.Sine, 1f, 0.001f, 0.035f); s.Noise(0, 0.02f, 0.6f, 6000, 2000, 0.0005f, 0.005f); }),
        new(0.05f, 0.5f, s => s.Tone(0, 0.04f, 1500, 1500, W.Square, 0.7f, 0.001f, 0.015f)),
        new(0.8f, 0.75f, s => { s.Noise(0, 0.78f, 1.2f, 1300, 900, 0.05f, 0f, 0.6f); s.Noise(0, 0.78f, 0.4f, 300, 200, 0.08f, 0f, 0.4f); }),
        new(0.55f, 0.7f, s =>
        {
            s.Tone(0, 0.5f, 1800, 320, W.Saw, 0.6f, 0.003f, 0.25f, 22, 0.03f);
            s.Tone(0, 0.5f, 900, 160, W.Square, 0.35f, 0.003f, 0.25f);
        }),
        new(0.6f, 0.85f, s =>
        {
            s.Tone(0, 0.55f, 62, 55, W.Saw, 0.5f, 0.005f, 0.25f);
            // Nine crackles 0.055 s apart, each shifted by a random amount so they do not tick
            // evenly; the last is set at 0.44 s before its shift.
            for (int k = 0; k < 9; k++) s.Noise(k * 0.055f + 0.02f * s.Rand(), 0.035f, 1.4f, 9000, 3000, 0.0005f, 0.01f, 0f, true);
        }),
        new(0.5f, 0.6f, s =>
        {
            s.Tone(0, 0.48f, 300, 1200, W.Sine, 0.7f, 0.02f, 0.25f);
            // Kept 1% above the first sweep, so the two beat against each other, from about 3
            // times a second at the start to 12 at the end.
            s.Tone(0, 0.48f, 303, 1212, W.Tri, 0.4f, 0.02f, 0.25f, 6, 0.01f);
        }),
        new(0.5f, 0.7f, s => { s.Bell(0, 0.48f, 1200, 0.8f, 0.12f); s.Noise(0, 0.03f, 0.8f, 8000, 3000, 0.0005f, 0.008f, 0f, true); }),
        new(0.65f, 0.55f, s =>
        {
            // Each note lasts 0.35 s but the next starts after 0.08 s, so they overlap into a
            // chord. The last runs from 0.24 to 0.59 s, within the clip's 0.65 s.
            float t = 0; foreach (int m in new[] { 79, 83, 86, 91 }) { s.Tone(t, 0.35f, N(m), N(m), W.Sine, 0.6f, 0.01f, 0.15f, 0, 0, 9); t += 0.08f; }
        }),
        new(0.55f, 0.55f, s => { for (int k = 0; k < 3; k++) s.Tone(k * 0.16f, 0.09f, 1000, 1000, W.Square, 0.6f, 0.002f); }),
        new(0.9f, 0.7f, s => { s.Tone(0, 0.85f, 2100, 480, W.Sine, 0.7f, 0.05f, 0f, 7, 0.01f); s.Noise(0, 0.85f, 0.15f, 3000, 800, 0.1f); }),
        new(0.5f, 0.85f, s =>
        {
            s.Tone(0, 0.2f, 160, 80, W.Sine, 0.9f, 0.001f, 0.05f);
            for (int k = 0; k < 5; k++) s.Noise(k * 0.045f + 0.02f * s.Rand(), 0.08f, 1.1f, 2400, 900, 0.0005f, 0.025f);
        }),
        new(0.6f, 0.6f, s =>
        {
            s.Tone(0, 0.45f, 500, 1500, W.Tri, 0.6f, 0.01f, 0.2f);
            for (int k = 0; k < 6; k++) s.Tone(0.05f + k * 0.07f, 0.1f, 2500 + 1500 * s.Rand(), 3000, W.Sine, 0.25f, 0.001f, 0.03f);
        }),
        new(0.45f, 0.6f, s => { s.Bell(0, 0.2f, N(88), 0.6f, 0.08f); s.Bell(0.08f, 0.35f, N(93), 0.7f, 0.12f); s.Echo(0.09f, 0.3f, 1); }),
        new(0.35f, 0.6f, s => { float t = 0; foreach (int m in new[] { 79, 83, 86 }) { s.Tone(t, 0.12f + (m == 86 ? 0.12f : 0), N(m), N(m), W.Square, 0.5f, 0.002f, 0.08f); t += 0.07f; } }),
        new(1.0f, 0.8f, s => { s.Tone(0, 0.95f, 400, 70, W.Saw, 0.7f, 0.01f, 0.4f, 0, 0, 11); s.Noise(0, 0.6f, 0.6f, 2500, 200, 0.005f, 0.2f); }),
        new(0.45f, 0.85f, s => { s.Noise(0, 0.42f, 1.3f, 2800, 250, 0.001f, 0.1f); s.Tone(0, 0.25f, 320, 60, W.Square, 0.4f, 0.001f, 0.06f); }),
        new(0.9f, 0.55f, s => { float t = 0; foreach (int m in new[] { 60, 64, 67, 72, 76 }) { s.Tone(t, 0.3f, N(m), N(m), W.Soft, 0.6f, 0.005f, 0.12f); t += 0.09f; } s.Echo(0.12f, 0.3f, 2); }),
        new(1.0f, 0.65f, s =>
        {
            float t = 0; foreach (int m in new[] { 72, 76, 79 }) { s.Tone(t, 0.1f, N(m), N(m), W.Square, 0.5f, 0.002f); t += 0.08f; }
            // Starts at 0.24 s, just where three steps of 0.08 s leave the run above; change the
            // step and this start must move too.
            foreach (int m in new[] { 72, 76, 79, 84 }) s.Tone(0.24f, 0.7f, N(m), N(m), W.Soft, 0.35f, 0.01f, 0.3f, 5, 0.004f);
        }),
        new(0.5f, 0.6f, s =>
        {
            s.Tone(0, 0.12f, N(76), N(76), W.Square, 0.5f, 0.002f, 0.06f); s.Tone(0.1f, 0.3f, N(83), N(83), W.Square, 0.5f, 0.002f, 0.12f);
            for (int k = 0; k < 4; k++) s.Tone(0.15f + k * 0.06f, 0.08f, 3000 + 1000 * s.Rand(), 3500, W.Sine, 0.2f, 0.001f, 0.02f);
        }),
        new(0.8f, 0.6f, s => { foreach (int m in new[] { 67, 71, 74, 79 }) s.Tone(0, 0.6f, N(m), N(m), W.Soft, 0.4f, 0.01f, 0.25f); s.Bell(0.15f, 0.6f, N(91), 0.5f, 0.2f); }),
        new(0.5f, 0.6f, s => { s.Bell(0, 0.48f, N(91), 0.8f, 0.15f); s.Echo(0.07f, 0.25f, 1); }),
        new(0.8f, 0.6f, s =>
        {
            // The random shift is drawn once per coin, so its second note still starts exactly as
            // the first ends.
            for (int k = 0; k < 6; k++) { float t = k * 0.09f + 0.03f * s.Rand(); s.Tone(t, 0.05f, N(83), N(83), W.Square, 0.4f, 0.001f); s.Tone(t + 0.05f, 0.15f, N(88), N(88), W.Square, 0.4f, 0.001f, 0.06f); }
        }),
        new(0.6f, 0.55f, s => { s.Bell(0, 0.3f, N(84), 0.6f, 0.15f); s.Bell(0.15f, 0.45f, N(91), 0.6f, 0.2f); }),
        new(1.8f, 0.75f, s =>
        {
            float t = 0; foreach (int m in new[] { 67, 72, 76 }) { s.Tone(t, 0.14f, N(m), N(m), W.Square, 0.45f, 0.003f); t += 0.15f; }
            // The chord enters at 0.45 s, after three fanfare steps of 0.15 s, and ends at 1.75 s,
            // inside the 1.8 s clip. Each note is doubled 12 semitones, an octave, lower.
            foreach (int m in new[] { 72, 76, 79, 84 }) { s.Tone(0.45f, 1.3f, N(m), N(m), W.Square, 0.25f, 0.01f, 0.6f, 5, 0.005f); s.Tone(0.45f, 1.3f, N(m - 12), N(m - 12), W.Tri, 0.3f, 0.01f, 0.6f); }
            s.Noise(0.45f, 0.6f, 0.3f, 6000, 3000, 0.001f, 0.15f, 0f, true);
        }),
        new(1.8f, 0.7f, s =>
        {
            float t = 0; foreach (int m in new[] { 67, 66, 65 }) { s.Tone(t, 0.3f, N(m), N(m), W.Saw, 0.35f, 0.01f, 0.2f, 5, 0.01f); t += 0.32f; }
            // t carries on from the loop at 3 × 0.32 = 0.96 s, so the final slide ends at 1.76 s
            // of 1.8.
            s.Tone(t, 0.8f, N(64), N(62), W.Saw, 0.35f, 0.01f, 0.4f, 5, 0.02f);
            s.Tone(t, 0.8f, N(52), N(50), W.Tri, 0.4f, 0.01f, 0.4f);
        }),
        new(0.15f, 0.55f, s => s.Tone(0, 0.12f, 880, 880, W.Sine, 0.8f, 0.002f, 0.05f)),
        new(0.9f, 0.65f, s =>
        {
            s.Tone(0, 0.85f, N(57), N(57), W.Saw, 0.3f, 0.03f, 0.4f); s.Tone(0, 0.85f, N(64), N(64), W.Saw, 0.25f, 0.03f, 0.4f);
            s.Tone(0, 0.85f, N(69), N(69), W.Soft, 0.3f, 0.03f, 0.4f); s.Noise(0, 0.4f, 0.4f, 1200, 200, 0.003f, 0.15f);
        }),
        new(1.4f, 0.9f, s =>
        {
            s.Tone(0, 1.35f, 75, 48, W.Saw, 0.9f, 0.08f, 0.6f, 0, 0, 17); s.Tone(0, 1.35f, 112, 70, W.Square, 0.35f, 0.08f, 0.6f, 3, 0.02f);
            s.Noise(0, 1.3f, 0.7f, 900, 250, 0.08f, 0.55f, 0.3f);
        }),
        new(0.5f, 0.6f, s => { s.Noise(0, 0.48f, 1f, 2500, 1800, 0.01f, 0.2f, 0.7f, true); s.Noise(0, 0.3f, 0.4f, 600, 400, 0.01f, 0.1f, 0.5f); }),
        new(0.6f, 0.6f, s =>
        {
            // Each tone starts 250 below the one before, from 2600 down to 1600, and falls by 200
            // itself.
            for (int k = 0; k < 5; k++) s.Tone(k * 0.05f, 0.35f, 2600 - k * 250, 2400 - k * 250, W.Sine, 0.35f, 0.002f, 0.12f);
            s.Noise(0, 0.55f, 0.35f, 7000, 5000, 0.01f, 0.2f, 0f, true);
        }),
        new(0.4f, 0.7f, s => { s.Tone(0, 0.38f, 60, 60, W.Square, 0.5f, 0.002f, 0.15f, 0, 0, 30); s.Noise(0, 0.35f, 1f, 8000, 4000, 0.001f, 0.1f, 0.8f, true); }),
    };

    // ---- music ----

    static readonly (int bpm, int bars, Action<Synth, float, int> render)[] Songs =
    {
        (96, 8, (s, beat, bars) => Song(s, beat, bars, new[] { 57, 53, 48, 55 }, minor: new[] { true, false, false, false },
            drums: 0, lead: new[] { 76, 72, 74, 71 }, arpSpeed: 2)),
        (128, 8, (s, beat, bars) => Song(s, beat, bars, new[] { 52, 48, 55, 50 }, minor: new[] { true, false, false, false },
            drums: 1, lead: new[] { 71, 72, 74, 69 }, arpSpeed: 4)),
        (140, 8, (s, beat, bars) => Song(s, beat, bars, new[] { 50, 46, 43, 45 }, minor: new[] { true, false, true, false },
            drums: 2, lead: new[] { 74, 70, 67, 73 }, arpSpeed: 4)),
    };

    /// <summary>A loop of one chord a bar: bass, arpeggio, a lead line in the second half, drums by intensity.</summary>
    static void Song(Synth s, float beat, int bars, int[] roots, bool[] minor, int drums, int[] lead, int arpSpeed)
    {
        for (int bar = 0; bar < bars; bar++)
        {
            // Four chords repeat over the eight bars, so bar 5 uses chord 1. roots, minor and lead
            // are read with this same index and need equal lengths.
            int c = bar % roots.Length;
            int root = roots[c];
            // In semitones: a minor third is 3, a major third 4 and a fifth 7. Root 57 in minor
            // gives 60 and 64; root 53 in major gives 57 and 60.
            int third = root + (minor[c] ? 3 : 4), fifth = root + 7;
            float t0 = bar * 4 * beat;
            // Bass: eighths (menu: half notes).
            int bassSteps = drums == 0 ? 2 : 8;
            float bl = 4 * beat / bassSteps;
            for (int k = 0; k < bassSteps; k++)
            {
                // An octave below the root; in the boss loop the fourth and eighth steps jump up a
                // fifth, so root 50 plays 38 and then 45.
                int m = root - 12 + (drums == 2 && k % 4 == 3 ? 7 : 0);
                s.Tone(t0 + k * bl, bl * 0.95f, Synth.Note(m), Synth.Note(m), drums == 0 ? W.Tri : W.Soft, 0.5f, 0.004f, bl * 0.8f);
            }
            // Arpeggio over the chord.
            int[] chord = { root + 12, third + 12, fifth + 12, third + 12 };
            // A multiple of four, so the four-note pattern always completes within the bar: twice
            // at speed 2, four times at speed 4.
            int steps = 4 * arpSpeed;
            float al = 4 * beat / steps;
            for (int k = 0; k < steps; k++)
            {
                float f = Synth.Note(chord[k % 4]);
                s.Tone(t0 + k * al, al * 0.9f, f, f, drums == 0 ? W.Sine : W.Square, drums == 0 ? 0.22f : 0.1f, 0.003f, al * 0.6f);
            }
            // Pad in the menu, a lead line elsewhere, in the second half of the loop.
            if (drums == 0)
                foreach (int m in new[] { root, third, fifth }) s.Tone(t0, 4 * beat, Synth.Note(m), Synth.Note(m), W.Soft, 0.07f, 0.4f, 0f, 4, 0.003f);
            // Not tied to the drums test above: the menu loop gets this lead too, over a pad that
            // sounds in every bar. With 8 bars it plays in bars 4 to 7, counted from 0.
            if (bar >= bars / 2)
            {
                int m = lead[c];
                s.Tone(t0, 2 * beat, Synth.Note(m), Synth.Note(m), W.Square, 0.16f, 0.01f, 2 * beat, 5, 0.006f);
                s.Tone(t0 + 2 * beat, 2 * beat, Synth.Note(m - 2), Synth.Note(m - 2), W.Square, 0.14f, 0.01f, 2 * beat, 5, 0.006f);
            }
            // Drums.
            for (int b = 0; b < 4; b++)
            {
                float t = t0 + b * beat;
                // The menu has a kick on beats 0 and 2 and a soft hat on each off-beat; continue
                // keeps the fuller kit below out of it.
                if (drums == 0) { if (b % 2 == 0) s.Kick(t, 0.5f); s.Hat(t + beat / 2, 0.12f); continue; }
                s.Kick(t, 0.9f);
                // Only the boss loop adds this kick three quarters into the beat, and the extra
                // hat a quarter into it.
                if (drums == 2) s.Kick(t + beat * 0.75f, 0.6f);
                if (b % 2 == 1) s.Snare(t, 0.6f);
                s.Hat(t + beat / 2, 0.2f);
                if (drums == 2) s.Hat(t + beat / 4, 0.12f);
            }
        }
    }
}

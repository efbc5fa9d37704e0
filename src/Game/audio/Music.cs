using Teskal.Engine;

namespace Teskal;

/// <summary>The global music and effect settings and the catalogue of named effect sounds.</summary>
public static class Music
{
    public enum INDEX
    {
        ef01_click, ef02_back, ef03_popup, ef04_coin, ef05_bloodbox, ef06_shot, ef07_shot_heavy, ef08_hit,
        ef09_explode_small, ef10_explode_big, ef11_shell_launch, ef12_rocket, ef13_bomb_place, ef14_bomb_tick,
        ef15_flame, ef16_laser, ef17_lightning, ef18_shield_on, ef19_shield_block, ef20_heal, ef21_strike_call,
        ef22_strike_fall, ef23_crate_break, ef24_crystal_launch, ef25_crystal_pick, ef26_badge_pick, ef27_hero_dead,
        ef28_enemy_dead, ef29_revive, ef30_levelup, ef31_upgrade, ef32_unlock, ef33_star, ef34_reward, ef35_signin,
        ef36_victory, ef37_defeat, ef38_countdown, ef39_round, ef40_boss_roar, ef41_burn, ef42_freeze, ef43_electric,
        _COUNT_,
    }

    public static bool On_BGM { get; set; } = true;
    public static int Vol_BGM { get; set; } = 100;
    public static bool On_EFM { get; set; } = true;
    public static int Vol_EFM { get; set; } = 100;

    /// <summary>File name of each catalogue sound, by <see cref="INDEX"/>.</summary>
    public static readonly string[] s_names = Enum.GetNames<INDEX>()[..(int)INDEX._COUNT_];

    public static Template?[]? s_templates;

    public static string? GetName(int index) => (uint)index < (uint)s_names.Length ? s_names[index] : null;
    public static string? GetName(INDEX index) => GetName((int)index);

    /// <summary>The catalogue sound's template, loaded from the resources on first use; null when missing.</summary>
    public static Template? GetTemplate(int index)
    {
        s_templates ??= new Template?[(int)INDEX._COUNT_];
        if ((uint)index >= (uint)s_templates.Length) return null;
        if (s_templates[index] is { } t) return t;
        var w = World.Current;
        if (w == null) return null;
        var path = SoundBank.Folder + s_names[index];
        // Our sounds are part of the package: make sure the world's resources have them.
        if (!w.Templates.Contains(path) && !SoundBank.IsRegistered(w.Templates)) SoundBank.Register(w.Templates);
        return s_templates[index] = w.Templates.Find(path);
    }

    public static Template? GetTemplate(INDEX index) => GetTemplate((int)index);

    public static void PreloadTemplates()
    {
        for (int i = 0; i < (int)INDEX._COUNT_; i++) GetTemplate(i);
    }

    /// <summary>
    /// Plays a catalogue sound: an object that plays on activation and goes back to its world's pool after its clip,
    /// to be played again by the next call for the same sound (a fight plays many a second).
    /// </summary>
    public static void Play(INDEX idx) => Play((int)idx);

    public static void Play(int idx)
    {
        var w = World.Current;
        var t = GetTemplate(idx);
        if (w == null || t is null) return;
        var go = SpawnPool.Of(w).Take(t, startAgain: true);
        if (go == null) return;
        var src = go.GetComponent<AudioSource>();
        if (src == null || src.clip is null) { SpawnPool.Show(go); SpawnPool.Release(go); return; }
        // A reused one waits, silent, for its settings' say as a new one does.
        if (!go.activeSelf) go.GetComponent<MusicCtrl>()?.Rearm();
        (go.GetComponent<SoundLife>() ?? go.AddComponent<SoundLife>()).Begin(src.clip.length + 0.5f);
        SpawnPool.Show(go);
    }

    /// <summary>Back to the defaults, templates forgotten (tests, a fresh run).</summary>
    public static void Reset()
    {
        On_BGM = true; Vol_BGM = 100;
        On_EFM = true; Vol_EFM = 100;
        s_templates = null;
    }
}

/// <summary>How long a pooled one-shot sound lasts: given back to its pool that many scaled seconds after it was played.</summary>
public sealed class SoundLife : Component
{
    float _left;

    /// <summary>Counts from the frame it is played in, as a delayed destroy would.</summary>
    public void Begin(float seconds)
    {
        // Its first late update is next frame's (it starts then): this frame's time counts now.
        _left = world.InFrame && !Time.inFixedTimeStep ? seconds - Time.deltaTime : seconds;
    }

    protected override void LateUpdate()
    {
        _left -= Time.deltaTime;
        if (_left <= 0) SpawnPool.Release(gameObject);
    }
}

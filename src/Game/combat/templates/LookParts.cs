using Teskal.Engine;

namespace Teskal;

/// <summary>The ring under a hero, shown only while it is the player's hero.</summary>
public sealed class HeroRing : Component
{
    public Role_Hero? hero;
    public GameObject? ring;

    protected override void LateUpdate()
    {
        if (!hero || !ring) return;
        bool show = hero!.IsHero();
        if (ring!.activeSelf != show) ring.SetActive(show);
    }
}

/// <summary>A light that blinks (the kamikaze's warning), faster once it has a target.</summary>
public sealed class Blinker : Component
{
    public Role? host;
    public Renderer? lamp;
    public float period = 0.5f;
    float _t;

    protected override void Update()
    {
        if (!lamp || GameRun.PauseGame) return;
        float p = host && host!.focus != null ? period * 0.4f : period;
        _t += Time.deltaTime;
        if (_t >= p) _t -= p * MathF.Floor(_t / p);
        bool on = _t < p * 0.5f;
        if (lamp!.enabled != on) lamp.enabled = on;
    }
}

/// <summary>A short white outline on a combatant's body when a hit deals damage.</summary>
public sealed class HitFlash : Component, IRoleNotify
{
    public Renderer[] renderers = Array.Empty<Renderer>();
    public float time = 0.12f;
    float _left;

    public void OnRoleHurt(Role self, int dealt, bool crit)
    {
        if (dealt <= 0) return;
        _left = time;
        Paint(1f);
    }

    void Paint(float a)
    {
        var c = new Color(1f, 1f, 1f, a);
        foreach (var r in renderers) if (r) r.outlineColor = c;
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= Time.deltaTime;
        Paint(_left > 0 ? _left / time : 0f);
    }
}

using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// A continuous beam from the fire point: switched on by its attacker's lasting attack, it flashes wider and
/// settles, damages through the ray test at most once per repeat interval, and on switch-off thins out while it
/// keeps tracking, is hidden after <see cref="disableDelay"/> and goes back to its pool 2 seconds after that.
/// </summary>
public class Skill_Laser : Skill
{
    public List<LineRenderer?> lineRenderers = new();
    public float maxLength = 12f;
    public float growWidth = 0.2f;
    public float growSpeed = 0.05f;
    public float shrinkSpeed = 0.05f;
    public float disableDelay = 0.3f;
    public GameObject? endVFX;
    public GameObject? psVFX;
    public GameObject? trailVFX;
    public float trailInterval = 0.2f;
    public bool trail;
    public Ray ray;
    public readonly List<ParticleSystem> psChilds = new();
    public readonly List<ParticleSystem> psEndVFX = new();
    public readonly List<float> lrWidth = new();
    public ParticleSystem? psTrailVFX;
    public bool emittingTrail;
    public bool isStarting;
    public bool isOver;

    // The beam's steps are timed as waits of this many seconds, each frame's time added until one is over.
    const float GrowStep = 0.025f;
    // Widths as the template made them: a beam used again starts from these, not from where its last use faded to.
    float[]? _baseWidths;
    EmitParams emitParams;

    public override void Init()
    {
        base.Init();
        InitLaser();
        EnableLaser();
    }

    protected override void ResetForUse()
    {
        base.ResetForUse();
        emittingTrail = isStarting = isOver = false;
        _clock = _trailAt = 0;
        Array.Clear(_grow);
        Array.Clear(_shrink);
        _off = default;
        ray = default;
    }

    public void InitLaser()
    {
        if (_baseWidths == null || _baseWidths.Length != lineRenderers.Count)
        {
            _baseWidths = new float[lineRenderers.Count];
            for (int i = 0; i < _baseWidths.Length; i++) _baseWidths[i] = lineRenderers[i] is { } l && l ? l.widthMultiplier : 0;
        }
        lrWidth.Clear();
        for (int i = 0; i < lineRenderers.Count; i++)
        {
            var lr = lineRenderers[i];
            if (!lr) { lrWidth.Add(0); continue; }
            lrWidth.Add(_baseWidths[i]);
            lr!.widthMultiplier = 0;
            lr.enabled = false;
        }
        psEndVFX.Clear();
        psChilds.Clear();
        if (endVFX) { endVFX!.SetActive(false); AddPSToList(endVFX, psEndVFX, true); }
        if (psVFX) AddPSToList(psVFX, psChilds, true);
        psTrailVFX = trailVFX && trail ? trailVFX!.GetComponent<ParticleSystem>() : null;
    }

    public static void AddPSToList(GameObject? obj, List<ParticleSystem> listToAdd, bool addFromObj)
    {
        if (!obj) return;
        if (addFromObj && obj!.GetComponent<ParticleSystem>() is { } own) listToAdd.Add(own);
        var t = obj!.transform;
        if (t.childCount == 0)
        {
            if (Log.debug) Log.Info(obj.name + " has no children");
            return;
        }
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<ParticleSystem>() is { } ps) listToAdd.Add(ps);
    }

    public void EnableLaser()
    {
        isStarting = true;
        isOver = false;
        Music.Play(Music.INDEX.ef16_laser);
        if (endVFX) endVFX!.SetActive(true);
        EnablePS(psChilds);
        EnablePS(psEndVFX);
        EnsureLines();
        for (int i = 0; i < lineRenderers.Count; i++)
        {
            var lr = lineRenderers[i];
            if (!lr) { _grow[i] = default; continue; }
            lr!.enabled = true;
            lr.widthMultiplier = 0;
            _grow[i] = new Step { phase = 0, on = true };
            Grow(i);
        }
        UpdateLaser();
    }

    public static void EnablePS(List<ParticleSystem> list)
    {
        foreach (var ps in list) { ps.emission.enabled = true; if (!ps.isPlaying) ps.Play(false); }
    }

    public static void DisablePS(List<ParticleSystem> list)
    {
        foreach (var ps in list)
            if (ps.isEmitting) { ps.Stop(false); ps.emission.enabled = false; }
    }

    // One timed run of steps (a line's flash and settle, a line's fade, the hide after the switch-off), as a routine
    // would run it: a step, then a wait; each frame's time counts towards the wait, and the next step follows once it is over.
    struct Step
    {
        public bool on;
        public int phase;
        public float waited;
    }

    Step[] _grow = Array.Empty<Step>(), _shrink = Array.Empty<Step>();
    Step _off;
    int _lines;

    void EnsureLines()
    {
        if (_lines == lineRenderers.Count && _grow.Length == _lines) return;
        _lines = lineRenderers.Count;
        _grow = new Step[_lines];
        _shrink = new Step[_lines];
    }

    // Flash: up by growSpeed to the top, a wait, then down in half steps to the line's width.
    void Grow(int i)
    {
        ref var st = ref _grow[i];
        var lr = lineRenderers[i]!;
        float originalWidth = lrWidth[i];
        float top = originalWidth + growWidth;
        if (st.phase == 0)
        {
            // A step of nothing would never reach the flash: such a beam shows at once at its width.
            if (!(growSpeed > 0)) { lr.widthMultiplier = originalWidth; st.on = false; return; }
            if (isStarting && lr.widthMultiplier < top) { lr.widthMultiplier = MathF.Min(lr.widthMultiplier + growSpeed, top); return; }
            // The top is held one wait longer before the beam settles.
            st.phase = 1;
            return;
        }
        if (isStarting && lr.widthMultiplier > originalWidth)
        {
            if (lr.widthMultiplier - growSpeed >= originalWidth) lr.widthMultiplier -= growSpeed * 0.5f;
            else lr.widthMultiplier = originalWidth;
            return;
        }
        st.on = false;
    }

    // Fade: down by shrinkSpeed each step until nothing is left, while the beam is going out.
    void Shrink(int i)
    {
        ref var st = ref _shrink[i];
        var lr = lineRenderers[i]!;
        // A step of nothing would hold the width: such a beam goes out at once.
        if (!(shrinkSpeed > 0)) { lr.widthMultiplier = 0; st.on = false; return; }
        if (isOver && lr.widthMultiplier > 0) { lr.widthMultiplier -= shrinkSpeed; return; }
        st.on = false;
    }

    // After the switch-off's delay the lines are hidden, unless the beam was switched on again meanwhile.
    void HideLines()
    {
        _off.on = false;
        if (isStarting) return;
        isOver = false;
        foreach (var lr in lineRenderers) if (lr) lr!.enabled = false;
    }

    static bool Wait(ref Step st, float dt, float seconds)
    {
        if (!st.on) return false;
        st.waited += dt;
        if (st.waited < seconds) return false;
        st.waited = 0;
        return true;
    }

    void RunSteps(float dt)
    {
        for (int i = 0; i < _lines; i++)
        {
            if (Wait(ref _shrink[i], dt, GrowStep)) Shrink(i);
            if (Wait(ref _grow[i], dt, GrowStep)) Grow(i);
        }
        if (Wait(ref _off, dt, disableDelay)) HideLines();
    }

    float _clock, _trailAt;

    public override void UpdateLogic(float dt)
    {
        _clock += dt;
        if (emittingTrail && _clock - _trailAt >= trailInterval) emittingTrail = false;
        UpdateLaser();
        RunSteps(dt);
    }

    public void UpdateLaser()
    {
        var fp = hitInfo.firePoint;
        if (!fp)
        {
            // The attacker is gone without switching its beam off.
            if (att_flag == 1) SetOver();
            return;
        }
        var start = fp!.transform.position;
        foreach (var lr in lineRenderers) if (lr) lr!.SetPosition(0, start);
        if (psVFX) psVFX!.transform.position = start;
        ray = new Ray(start, fp.transform.forward);
        bool hit = CheckHit_Ray(ray, maxLength, out var ep, out var dir);
        foreach (var lr in lineRenderers) if (lr) lr!.SetPosition(1, ep);
        if (hit)
        {
            if (endVFX)
            {
                endVFX!.transform.position = ep;
                if (dir.LengthSquared() > 1e-12f) endVFX.transform.rotation = MathX.LookRotation(dir);
            }
            if (trailVFX && trail && !emittingTrail && psTrailVFX) EmitTrail(ep);
        }
        else
        {
            if (endVFX) endVFX!.transform.position = ep;
            if (endVFX && psVFX) RotateToMouse(endVFX, psVFX!.transform.position);
            if (trail && psTrailVFX) { emittingTrail = false; psTrailVFX!.Stop(false); }
        }
        if (endVFX && psVFX) RotateToMouse(psVFX, endVFX!.transform.position);
    }

    public static void RotateToMouse(GameObject? obj, Vector3 destination)
    {
        if (!obj) return;
        var d = destination - obj!.transform.position;
        if (d.LengthSquared() > 1e-12f) obj.transform.rotation = MathX.LookRotation(d);
    }

    /// <summary>
    /// Drops one trail particle at the point struck, unless one fell within the last <see cref="trailInterval"/> seconds.
    /// Timed by the skill's own clock rather than a routine: a beam resting on a target would start one every interval.
    /// </summary>
    public void EmitTrail(Vector3 hitPosition)
    {
        if (emittingTrail || !psTrailVFX) return;
        emittingTrail = true;
        _trailAt = _clock;
        emitParams.position = hitPosition;
        psTrailVFX!.Emit(emitParams, 1);
    }

    /// <summary>
    /// Switches the beam off: it thins out while it keeps tracking (every frame's update), is hidden after
    /// <see cref="disableDelay"/> and goes back to its pool 2 seconds after that. Timed on the skill's own clock: a
    /// beam switching off starts no routine.
    /// </summary>
    public override void SetOver()
    {
        if (att_flag == 2) return;
        att_flag = 2;
        Ended();
        isStarting = false;
        isOver = true;
        EnsureLines();
        for (int i = 0; i < lineRenderers.Count; i++)
        {
            if (!lineRenderers[i]) continue;
            _shrink[i] = new Step { on = true };
            Shrink(i);
        }
        DisablePS(psEndVFX);
        DisablePS(psChilds);
        _off = new Step { on = true };
        ReleaseAfter(disableDelay + 2f);
    }
}

using System.Collections;
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// A continuous beam from the fire point: switched on by its attacker's lasting attack, it flashes wider and
/// settles, damages through the ray test at most once per repeat interval, and on switch-off thins out while it
/// keeps tracking, is hidden after <see cref="disableDelay"/> and removed 2 seconds after that.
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

    readonly WaitForSeconds growWait = new(0.025f);
    readonly WaitForSeconds updateWait = new(0.01f);
    WaitForSeconds? _disableWait;
    EmitParams emitParams;

    public override void Init()
    {
        base.Init();
        InitLaser();
        EnableLaser();
    }

    public void InitLaser()
    {
        lrWidth.Clear();
        foreach (var lr in lineRenderers)
        {
            if (!lr) { lrWidth.Add(0); continue; }
            lrWidth.Add(lr!.widthMultiplier);
            lr.widthMultiplier = 0;
            lr.enabled = false;
        }
        if (endVFX) { endVFX!.SetActive(false); AddPSToList(endVFX, psEndVFX, true); }
        if (psVFX) AddPSToList(psVFX, psChilds, true);
        if (trailVFX && trail) psTrailVFX = trailVFX!.GetComponent<ParticleSystem>();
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
        for (int i = 0; i < lineRenderers.Count; i++)
        {
            var lr = lineRenderers[i];
            if (!lr) continue;
            lr!.enabled = true;
            lr.widthMultiplier = 0;
            StartCoroutine(GrowLaser(lr, lrWidth[i]));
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

    IEnumerator GrowLaser(LineRenderer lr, float originalWidth)
    {
        float top = originalWidth + growWidth;
        // A step of nothing would never reach the flash: such a beam shows at once at its width.
        if (!(growSpeed > 0)) { lr.widthMultiplier = originalWidth; yield break; }
        while (isStarting && lr.widthMultiplier < top)
        {
            lr.widthMultiplier = MathF.Min(lr.widthMultiplier + growSpeed, top);
            yield return growWait;
        }
        yield return growWait;
        while (isStarting && lr.widthMultiplier > originalWidth)
        {
            if (lr.widthMultiplier - growSpeed >= originalWidth) lr.widthMultiplier -= growSpeed * 0.5f;
            else lr.widthMultiplier = originalWidth;
            yield return growWait;
        }
    }

    float _clock, _trailAt;

    public override void UpdateLogic(float dt)
    {
        _clock += dt;
        if (emittingTrail && _clock - _trailAt >= trailInterval) emittingTrail = false;
        UpdateLaser();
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

    public override void SetOver()
    {
        if (att_flag == 2) return;
        att_flag = 2;
        StartCoroutine(DisableLaser(disableDelay));
        world.Destroy(gameObject, disableDelay + 2f);
    }

    IEnumerator DisableLaser(float timer)
    {
        isStarting = false;
        isOver = true;
        foreach (var lr in lineRenderers) if (lr) StartCoroutine(ShrinkLaser(lr!));
        StartCoroutine(HoldLaser());
        DisablePS(psEndVFX);
        DisablePS(psChilds);
        if (_disableWait == null || _disableWait.seconds != timer) _disableWait = new WaitForSeconds(timer);
        yield return _disableWait;
        if (isStarting) yield break;
        isOver = false;
        foreach (var lr in lineRenderers) if (lr) lr!.enabled = false;
    }

    IEnumerator ShrinkLaser(LineRenderer lr)
    {
        // A step of nothing would hold the width: such a beam goes out at once.
        if (!(shrinkSpeed > 0)) { lr.widthMultiplier = 0; yield break; }
        while (isOver && lr.widthMultiplier > 0)
        {
            lr.widthMultiplier -= shrinkSpeed;
            yield return growWait;
        }
    }

    IEnumerator HoldLaser()
    {
        while (isOver)
        {
            UpdateLaser();
            if (endVFX && psVFX) RotateToMouse(psVFX, endVFX!.transform.position);
            yield return updateWait;
        }
    }
}

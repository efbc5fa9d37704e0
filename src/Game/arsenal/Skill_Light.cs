using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>One jagged line of a lightning bolt, redrawn by midpoint displacement every frame.</summary>
public sealed class LightLine
{
    public LineRenderer? lineRenderer;
    /// <summary>Smallest displacement still subdivided; at least <see cref="MinDetail"/>.</summary>
    public float detail = 1f;
    public float displacement = 3f;
    public float yOffset;
    public readonly List<Vector3> points = new();

    /// <summary>A detail of nothing would subdivide for ever; the smallest that still ends.</summary>
    public const float MinDetail = 0.05f;
    /// <summary>At most this many halvings of the displacement, whatever the figures (2^8 = 256 points).</summary>
    public const int MaxDepth = 8;

    Vector3[] _buf = new Vector3[8];

    /// <summary>No points, and the line back to two points at the origin, as a new bolt's.</summary>
    public void Reset()
    {
        points.Clear();
        if (lineRenderer == null) return;
        _buf[0] = _buf[1] = Vector3.Zero;
        lineRenderer.SetPositions(new ReadOnlySpan<Vector3>(_buf, 0, 2));
    }

    public void Update(Vector3 sp, Vector3 ep, World w)
    {
        if (w.Time.timeScale == 0) return;
        points.Clear();
        var up = new Vector3(0, yOffset, 0);
        sp += up;
        ep += up;
        CollectLinPos(sp, ep, displacement, 0);
        points.Add(ep);
        if (lineRenderer == null) return;
        if (_buf.Length < points.Count) _buf = new Vector3[Math.Max(points.Count, _buf.Length * 2)];
        for (int i = 0; i < points.Count; i++) _buf[i] = points[i];
        lineRenderer.SetPositions(new ReadOnlySpan<Vector3>(_buf, 0, points.Count));
    }

    public void CollectLinPos(Vector3 startPos, Vector3 destPos, float displace) => CollectLinPos(startPos, destPos, displace, 0);

    void CollectLinPos(Vector3 startPos, Vector3 destPos, float displace, int depth)
    {
        float d = detail > MinDetail ? detail : MinDetail;
        if (displace < d || depth >= MaxDepth || float.IsNaN(displace))
        {
            points.Add(startPos);
            return;
        }
        var mid = (startPos + destPos) * 0.5f;
        mid.X += displace * (Rand.Range(0f, 1f) - 0.5f);
        mid.Y += displace * (Rand.Range(0f, 1f) - 0.5f);
        mid.Z += displace * (Rand.Range(0f, 1f) - 0.5f);
        CollectLinPos(startPos, mid, displace * 0.5f, depth + 1);
        CollectLinPos(mid, destPos, displace * 0.5f, depth + 1);
    }
}

/// <summary>
/// Chain lightning: the first bolt strikes what is in front of the fire point; 0.1 s after a bolt finds a
/// combatant, a copy jumps on to the nearest opponent not yet struck (within <see cref="maxLength"/>), weaker by the
/// bounce rate, until the chain holds bounce count + 1 bolts. Each bolt strikes its target every repeat interval
/// until its lifetime ends.
/// </summary>
public class Skill_Light : Skill
{
    public float lifeTime = 1f;
    public GameObject? pointStart;
    public GameObject? pointEnd;
    public float maxLength = 10f;
    public List<LightLine> lines = new();
    public float timer;
    public bool attacked;
    public bool turned;
    public List<Role> hitRoles = new();
    public Role? role_s;
    public Role? role_e;

    public override void Init()
    {
        base.Init();
        timer = 0;
        attacked = false;
        turned = false;
    }

    protected override void ResetForUse()
    {
        base.ResetForUse();
        timer = 0;
        attacked = turned = false;
        role_s = role_e = null;
        hitRoles.Clear();
        // Its points and lines where the template put them: no stretch of the last bolt shows before the first frame.
        if (pointStart) pointStart!.transform.localPosition = Vector3.Zero;
        if (pointEnd) pointEnd!.transform.localPosition = Vector3.Zero;
        foreach (var l in lines) l.Reset();
    }

    public override void UpdateLogic(float dt)
    {
        if (!attacked && hitInfo.firePoint)
        {
            attacked = true;
            Music.Play(Music.INDEX.ef17_lightning);
            var t = hitInfo.firePoint!.transform;
            var origin = t.position;
            var fwd = t.forward;
            if (pointEnd) pointEnd!.transform.position = origin + fwd * maxLength;
            if (world.Physics.RaycastSolid(origin, fwd, out var hit, maxLength, att_layerMask, ShieldLayers))
            {
                var go = hit.collider.gameObject;
                if (go.GetComponent<RoleEvt_Coll>() is { host: { } r })
                {
                    role_e = r;
                    hitRoles.Add(r);
                }
                else
                {
                    if (go.GetComponent<BreakEvt_Coll>() is { } brk) DoHit_Break(brk.host);
                    if (pointEnd) pointEnd!.transform.position = hit.point;
                }
            }
        }
        timer += dt;
        if (role_e != null && !turned && timer >= 0.1f)
        {
            turned = true;
            if (hitRoles.Count <= hitInfo.bounceData.times)
            {
                var next = FindEnemy_Nearest(role_e.transform.position);
                if (next != null) TurnTo(role_e, next);
            }
        }
        if (timer >= lifeTime && att_flag == 1)
        {
            SetOver();
            return;
        }
        if (role_s != null)
        {
            if (role_s.IsRun()) { if (pointStart) pointStart!.transform.position = role_s.GetBodyCenterPos(); }
            else role_s = null;
        }
        else if (hitInfo.firePoint && Shooter is { } sh && sh.IsRun())
        {
            if (pointStart) pointStart!.transform.position = hitInfo.firePoint!.transform.position;
        }
        if (att_flag == 1 && role_e != null)
        {
            if (role_e.IsRun())
            {
                if (pointEnd) pointEnd!.transform.position = role_e.GetBodyCenterPos();
                if (att_tmr <= 0)
                {
                    att_tmr = att_space;
                    DoHit(role_e);
                }
            }
            else role_e = null;
        }
        if (pointStart && pointEnd)
        {
            var sp = pointStart!.transform.position;
            var ep = pointEnd!.transform.position;
            foreach (var l in lines) l.Update(sp, ep, world);
        }
    }

    public override void DoHit_Break(Break? b)
    {
        if (b == null || b.IsBreaked()) return;
        b.Hurt(5 * hitInfo.GetAtt());
    }

    public Role? FindEnemy_Nearest(Vector3 pos)
    {
        var ctrl = GameCtrl.Ins;
        if (ctrl == null) return null;
        Role? best = null;
        float bestD = float.MaxValue;
        var roles = ctrl.roles;
        for (int i = 0; i < roles.Count; i++)
        {
            var r = roles[i];
            if (!r || !r.IsRun() || r.team == hostTeam || IsHit_Role(r)) continue;
            float d = Vector3.Distance(pos, r.transform.position);
            if (d > maxLength) continue;
            if (d < bestD) { bestD = d; best = r; }
        }
        return best;
    }

    public bool IsHit_Role(Role role) => hitRoles.Contains(role);

    /// <summary>
    /// Takes the chain's struck so far into this bolt's own list. A chain runs one link after another, and only its
    /// newest link looks for the next victim, so each link carrying the list forward is the whole chain's record.
    /// </summary>
    public void SetHitRoles(List<Role> hits)
    {
        if (ReferenceEquals(hits, hitRoles)) return;
        hitRoles.Clear();
        hitRoles.AddRange(hits);
    }

    // The record of a link, kept for the bolt's next use as a link.
    RoleHitInfo? _linkRecord;

    /// <summary>The chain link: a bolt of this one's template (from the pool), from <paramref name="r0"/> to <paramref name="r1"/>.</summary>
    public Skill_Light? TurnTo(Role r0, Role r1)
    {
        var taken = Take(world, template);
        var s = taken as Skill_Light;
        if (s == null)
        {
            if (taken != null) { SpawnPool.Show(taken.gameObject); SpawnPool.Release(taken.gameObject); }
            if (Log.debug) Log.Error("[Skill_Light] no template to chain with -- " + name);
            return null;
        }
        s.hostTeam = hostTeam;
        s.hostLayerName = hostLayerName;
        s.role_s = r0;
        s.role_e = r1;
        hitRoles.Add(r1);
        s.SetHitRoles(hitRoles);
        var rec = s._linkRecord ??= new RoleHitInfo();
        RoleHitInfo.Copy(hitInfo, rec);
        rec.firePoint = null;
        rec.ScaleAttRate(hitInfo.bounceData.attRate);
        s.hitInfo = rec;
        if (s.pointStart) s.pointStart!.transform.position = r0.transform.position;
        if (s.pointEnd) s.pointEnd!.transform.position = r1.transform.position;
        SpawnPool.Show(s.gameObject);
        return s;
    }
}

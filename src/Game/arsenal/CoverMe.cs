/*
 * Drops a delayed strike on a chosen spot. Create records the caller, the wait and the position,
 * Start settles the height of the impact point and hides the parts, and Update drives step and
 * timer through waiting, falling, landing and blast. Damage rests on hostAtt, copied at creation,
 * so GetAtt does not need the caller to be still there when the shell lands.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// A strike from the sky: after <see cref="waitTime"/> a marker shows on the ground and a shell falls onto it over
/// <see cref="fallTime"/>; the impact blasts for <see cref="boomAttTime"/>. Its damage is a fixed base plus a share of the
/// caller's attack when it was called. Phases: 0 waiting, 1 falling, 100 landed, 101 exploding, 102 finished.
/// </summary>
public class CoverMe : Blast
{
    public GameObject? shell;
    public GameObject? boom;
    public GameObject? targetPoint;
    public float startHeight = 10f;
    public float fallTime = 2f;
    public int attBase = 300;
    public float attRate;
    /// <summary>
    /// Time past boomLifeTime adds nothing, because step leaves 101 then and IsHitTime turns false.
    /// </summary>
    public float boomAttTime = 0.5f;
    public float boomLifeTime = 2f;
    public Role? host;
    public float waitTime;
    public int hostAtt;
    public int step;
    public float timer;

    readonly RoleHitInfo _hit = new();

    public static CoverMe? Create(int index, Role host, float waitTime, Vector3 pos)
    {
        var c = Take<CoverMe>(CombatPhysics.WorldFor(host), CombatPaths.Strike(index), "[CoverMe.Create] error: shell index error!!");
        if (c == null) return null;
        c.host = host;
        c.TakeHost(host);
        c.waitTime = waitTime;
        c.transform.position = pos;
        // A caller without prop counts as 0 attack, which leaves the base damage alone.
        c.hostAtt = host.prop?.att ?? 0;
        SpawnPool.Show(c.gameObject);
        return c;
    }

    static readonly int GroundHero = Layers.GetMask("Building", "Wooden", "Shield_Enemy");
    static readonly int GroundOther = Layers.GetMask("Building", "Wooden", "Shield_Hero");

    protected override void Start()
    {
        if (shell) shell!.SetActive(false);
        if (targetPoint) targetPoint!.SetActive(false);
        if (boom) boom!.SetActive(false);
        // It lands on top of an obstacle or an opposing shield under the spot (shields are trigger volumes).
        int mask = hostLayerName == "Hero" ? GroundHero : GroundOther;
        int shields = mask & ((1 << Layers.ShieldHero) | (1 << Layers.ShieldEnemy));
        var p = transform.position;
        // The ray runs from height 100 down to -10; if it meets nothing, the height given to
        // Create stays.
        if (world.Physics.RaycastSolid(new Vector3(p.X, 100, p.Z), -Vector3.UnitY, out var hit, 110, mask, shields))
            transform.position = new Vector3(p.X, hit.point.Y, p.Z);
        step = 0;
        timer = 0;
        ResetStruck();
    }

    public override bool IsHitTime() => step == 101 && timer < boomAttTime;

    /// <summary>
    /// Base 300, rate 0.25 and attack 150 give 300 + floor(37.5) = 337. The sum is made in long and
    /// then held between 0 and int.MaxValue, so a large one can't wrap round to a negative.
    /// </summary>
    public int GetAtt()
    {
        long v = attBase + (long)MathF.Floor(attRate * hostAtt);
        return v < 0 ? 0 : (int)Math.Min(v, int.MaxValue);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Handled ahead of the pause check, so a blast that has begun runs out even while
        // PauseGame is set.
        if (step == 101)
        {
            timer += dt;
            if (timer > boomLifeTime) { step = 102; End(); }
            return;
        }
        if (GameRun.PauseGame || step == 102) return;
        timer += dt;
        if (step == 0)
        {
            if (timer <= waitTime) return;
            // No return follows: the step 1 branch below runs in this same frame with timer 0.
            step = 1;
            timer = 0;
            if (shell) { shell!.SetActive(true); shell.transform.localPosition = new Vector3(0, startHeight, 0); }
            if (targetPoint) targetPoint!.SetActive(true);
            Music.Play(Music.INDEX.ef22_strike_fall);
        }
        if (step == 100)
        {
            step = 101;
            timer = 0;
            if (shell) shell!.SetActive(false);
            if (targetPoint) targetPoint!.SetActive(false);
            if (boom) boom!.SetActive(true);
            Music.Play(Music.INDEX.ef10_explode_big);
            return;
        }
        if (step == 1)
        {
            float h;
            // Height shrinks evenly: from 10 over 2 seconds, it is 7.5 after 0.5. A fallTime of 0
            // goes to the else branch, so nothing is divided by zero.
            if (timer < fallTime) h = (fallTime - timer) * startHeight / fallTime;
            else { h = 0; step = 100; timer = 0; }
            if (shell) shell!.transform.localPosition = new Vector3(0, h, 0);
        }
    }

    public override void DoHit(Role role)
    {
        if (role == null || !role.IsRun() || role.team == hostTeam) return;
        // A destroyed caller is left out of the record, yet the strike still does its damage.
        _hit.host = host is { } h && !h.IsDestroyed ? h : null;
        _hit.att = GetAtt();
        // GetAtt has already applied the strike's own attRate, so the record carries a plain 1.
        _hit.attRate = 1;
        _hit.attCrit = 0;
        _hit.debuff.type = EDebuff.None;
        role.TakeHit(_hit, "cover me Boom", critRoll: false, debuffs: false);
    }

    public override void DoHit_Break(Break b) => BreakWith(b, GetAtt());
}

public class CoverMeEvt_Coll_Boom : BlastEvt_Coll
{
    public CoverMe? host;
    protected override Blast? Target => host;
}

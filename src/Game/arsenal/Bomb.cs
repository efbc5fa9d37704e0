/*
 * Runs a delayed explosive from placing to blast. Create passes the hit record to Launch, which
 * places the root and calls ShootStart to reset the state; Update then moves step through 1, 10,
 * 11 and 100, restarting timer at each change. IsHitTime reads the same two fields, and hits take
 * their damage from hitInfo.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// A time bomb left by an enemy: its body at the fire point, a pulsing ring on the ground under it, and after
/// <see cref="boomDelay"/> a blast where the body is. Phases: 1 waiting, 10 explosion asked, 11 exploding, 100 finished.
/// </summary>
public class Bomb : Blast
{
    public GameObject? bomb;
    public GameObject? boom;
    public GameObject? targetPoint;
    public float boomDelay = 3f;
    public float lifeTime_boom = 1.5f;
    /// <summary>
    /// Counted on the same timer as lifeTime_boom, so with 0.5 and 1.5 the blast hurts for half a
    /// second and its effect stays a second longer.
    /// </summary>
    public float lifeTime_boomAtt = 0.5f;
    public RoleHitInfo hitInfo = new();
    public int step;
    public float timer;

    public static Bomb? Create(int index, RoleHitInfo hitInfo)
    {
        var b = Take<Bomb>(CombatPhysics.WorldFor(hitInfo.host), CombatPaths.Bomb(index), "[Bomb.Create] error: bomb index error!!");
        b?.Launch(hitInfo);
        return b;
    }

    /// <summary>As <see cref="Create"/>, with the record built from the attacker's figures now, written into the bomb's own.</summary>
    public static Bomb? Spawn(int index, Role host, RoleAttack_Data data, Role? target) =>
        Spawn(Take<Bomb>(CombatPhysics.WorldFor(host), CombatPaths.Bomb(index), "[Bomb.Create] error: bomb index error!!"), host, data, target);

    protected override void Launch(RoleHitInfo rec)
    {
        // The caller's record is kept by reference, so later changes to it show in the damage.
        hitInfo = rec;
        TakeHost(rec.host);
        // The root is placed before ShootStart sets the body in world space; moving it afterwards
        // would drag along any child already placed.
        if (rec.host is { } h && !h.IsDestroyed) transform.SetPositionAndRotation(h.transform.position, h.transform.rotation);
        else transform.position = rec.startPos;
        ShootStart();
        SpawnPool.Show(gameObject);
    }

    public void ShootStart()
    {
        step = 1;
        timer = 0;
        ResetStruck();
        var at = hitInfo.firePoint ? hitInfo.firePoint!.transform.position : hitInfo.startPos;
        if (bomb) bomb!.transform.position = at;
        FollowBody();
        Music.Play(Music.INDEX.ef13_bomb_place);
        if (bomb) bomb!.SetActive(true);
        if (boom) boom!.SetActive(false);
        if (targetPoint) targetPoint!.SetActive(true);
    }

    /// <summary>
    /// Takes X and Z from the body but keeps the ring's own height: body (4, 1.2, 7) and ring
    /// height 0.1 give (4, 0.1, 7).
    /// </summary>
    void FollowBody()
    {
        if (!targetPoint || !bomb) return;
        var b = bomb!.transform.position;
        var m = targetPoint!.transform.position;
        targetPoint.transform.SetPositionAndRotation(new Vector3(b.X, m.Y, b.Z), Quaternion.Identity);
    }

    /// <summary>
    /// Cuts the delay short; the next Update that runs shows the blast, though IsHitTime can be
    /// true from this call on.
    /// </summary>
    public void SetBoom() { step = 10; timer = 0; }
    public bool IsBomb() => step is 0 or 1;
    public bool IsBoom() => step is 10 or 11;
    public override bool IsHitTime() => IsBoom() && timer < lifeTime_boomAtt;
    public string GetHostLayerName() => hostLayerName;

    protected override void Update()
    {
        if (GameRun.PauseGame || !gameObject.activeInHierarchy) return;
        timer += Time.deltaTime;
        switch (step)
        {
            case 11:
                if (timer > lifeTime_boom) { step = 100; timer = 0; End(); }
                break;
            case 10:
                step = 11;
                // Restarted here so that the blast's times count from the frame its effect
                // appears.
                timer = 0;
                Music.Play(Music.INDEX.ef10_explode_big);
                if (bomb) bomb!.SetActive(false);
                if (boom)
                {
                    boom!.SetActive(true);
                    boom.transform.SetPositionAndRotation(bomb ? bomb!.transform.position : transform.position, Quaternion.Identity);
                }
                if (targetPoint) targetPoint!.SetActive(false);
                break;
            case 1:
                // The explosion starts on the following Update, so the ring follows the body once
                // more in this frame.
                if (timer >= boomDelay) { step = 10; timer = 0; }
                FollowBody();
                break;
        }
    }

    public override void DoHit(Role role) => HitFrom(hitInfo, role, "shell Boom");

    public override void DoHit_Break(Break b) => BreakWith(b, hitInfo.GetAtt());
}

public class BombEvt_Coll_Boom : BlastEvt_Coll
{
    public Bomb? host;
    protected override Blast? Target => host;
}

using Teskal.Engine;

namespace Teskal;

/// <summary>
/// What shells, bombs and sky strikes share: the attacker's side taken when the projectile is made, and a blast
/// volume that strikes each combatant (and each breakable) once while its window is open, however many of its
/// colliders enter.
/// </summary>
public abstract class Blast : Component
{
    /// <summary>The attacker's side and physics layer when the projectile was made.</summary>
    public ERoleTeam hostTeam;
    public string hostLayerName = "";

    readonly List<Role> _struck = new(8);
    readonly List<Break> _broken = new(4);

    protected void TakeHost(Role? host)
    {
        // Nothing of a pooled projectile's last side stays: without a living attacker it sides with nobody.
        hostTeam = default;
        hostLayerName = "";
        if (host is null || host.IsDestroyed) return;
        hostTeam = host.team;
        hostLayerName = host.GetLayerMaskName();
    }

    /// <summary>The blast is open: it damages what enters now.</summary>
    public abstract bool IsHitTime();

    public abstract void DoHit(Role role);
    public abstract void DoHit_Break(Break b);

    /// <summary>A new blast: nobody struck yet.</summary>
    protected void ResetStruck() { _struck.Clear(); _broken.Clear(); }

    /// <summary>A collider entered the blast volume.</summary>
    public void OnBoomEnter(Collider other)
    {
        if (!IsHitTime()) return;
        var go = other.gameObject;
        if (go.GetComponent<RoleEvt_Coll>() is { } link)
        {
            var r = link.host;
            if (r == null || !r.IsRun() || r.team == hostTeam || _struck.Contains(r)) return;
            _struck.Add(r);
            DoHit(r);
        }
        else if (go.GetComponent<BreakEvt_Coll>() is { host: { } b })
        {
            if (b.IsBreaked() || _broken.Contains(b)) return;
            _broken.Add(b);
            DoHit_Break(b);
        }
    }

    /// <summary>The hit rule from a hit record (a shell's or a bomb's): the side spared, damage, totals, a debuff for a survivor.</summary>
    protected void HitFrom(RoleHitInfo rec, Role role, string desc)
    {
        if (role == null || !role.IsRun() || role.team == hostTeam) return;
        role.TakeHit(rec, desc);
    }

    protected static void BreakWith(Break b, int att)
    {
        if (b == null || b.IsBreaked()) return;
        b.Hurt(att);
    }

    /// <summary>The container projectiles live under, or null outside a match.</summary>
    protected static Transform? Root => GameCtrl.Ins ? GameCtrl.Ins!.rootBullets : null;

    /// <summary>
    /// A projectile of <paramref name="path"/> from the world's pool (new, or used before: switched off, its Start to run
    /// again), under the projectile root; the caller sets it up and switches it on. Null (the error logged) without one.
    /// </summary>
    protected static T? Take<T>(World? w, string path, string? error) where T : Blast
    {
        var go = w != null ? SpawnPool.Of(w).Take(GameRes.GetTemplate(path), startAgain: true) : null;
        var b = go?.GetComponent<T>();
        if (b == null)
        {
            if (go != null) w!.Destroy(go);
            if (error != null) Log.Error(error);
            return null;
        }
        if (Root != null) go!.transform.SetParent(Root, true);
        return b;
    }

    // The record a spawned projectile fills, kept for its next use.
    RoleHitInfo? _ownRecord;

    /// <summary>
    /// Launches <paramref name="b"/> (from <see cref="Take"/>) with the record built from the attacker's figures now,
    /// written into the projectile's own.
    /// </summary>
    protected static T? Spawn<T>(T? b, Role host, RoleAttack_Data data, Role? target) where T : Blast
    {
        if (b == null) return null;
        var rec = b._ownRecord ??= new RoleHitInfo();
        RoleHitInfo.Fill(rec, host, data, target);
        b.Launch(rec);
        return b;
    }

    /// <summary>Sets the projectile off with <paramref name="rec"/> and switches it on (shells and bombs).</summary>
    protected virtual void Launch(RoleHitInfo rec) { }

    /// <summary>Ends the projectile: back to its pool at the end of the frame.</summary>
    protected void End() => SpawnPool.Release(gameObject);

    /// <summary>True once the projectile has ended and gone (back to its pool, or destroyed).</summary>
    public bool IsGone => SpawnPool.IsGone(gameObject);
}

/// <summary>On a blast's trigger volume: reports what enters it (staying or leaving does nothing).</summary>
public abstract class BlastEvt_Coll : Component
{
    protected abstract Blast? Target { get; }

    protected override void OnTriggerEnter(Collider other)
    {
        var t = Target;
        if (t) t!.OnBoomEnter(other);
    }
}

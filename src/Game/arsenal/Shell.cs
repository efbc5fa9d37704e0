using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// A lobbed shell: launched from the fire point on a ballistic curve to a landing point chosen at launch (the
/// target within range, else the full range ahead on the ground), marked by a ring on the ground while it flies;
/// explodes where it lands or where it strikes an obstacle or an opposing shield. Phases: 1 flying, 10 explosion
/// asked, 11 exploding (the blast damages for <see cref="lifeTime_boomAtt"/>), 100 finished.
/// </summary>
public class Shell : Blast
{
    public GameObject? rocket;
    public GameObject? boom;
    public GameObject? targetPoint;
    public float lifeTime_boom = 1.5f;
    public float lifeTime_boomAtt = 0.5f;
    public RoleHitInfo hitInfo = new();
    public int step;
    public float timer;
    public Vector3 msp;
    public Vector3 mep;
    public Vector3 mv;
    public Vector3 ma;
    /// <summary>Flight-clock time at which the curve meets the landing height (its flight time).</summary>
    public float flightTime;

    /// <summary>Horizontal speed a shell flies at when its attack gives none (a zero speed would never land).</summary>
    public const float FallbackSpeed = 10f;

    public static Shell? Create(int index, RoleHitInfo hitInfo)
    {
        var s = Take<Shell>(CombatPhysics.WorldFor(hitInfo.host), CombatPaths.Shell(index), null);
        s?.Launch(hitInfo);
        return s;
    }

    /// <summary>As <see cref="Create"/>, with the record built from the attacker's figures now, written into the shell's own.</summary>
    public static Shell? Spawn(int index, Role host, RoleAttack_Data data, Role? target) =>
        Spawn(Take<Shell>(CombatPhysics.WorldFor(host), CombatPaths.Shell(index), null), host, data, target);

    protected override void Launch(RoleHitInfo rec)
    {
        hitInfo = rec;
        TakeHost(rec.host);
        var fp = rec.firePoint;
        if (fp) transform.SetPositionAndRotation(fp!.transform.position, fp.transform.rotation);
        else transform.position = rec.startPos;
        ShootStart();
        SpawnPool.Show(gameObject);
    }

    public void ShootStart()
    {
        step = 1;
        timer = 0;
        ResetStruck();
        var pos = transform.position;
        var f = transform.forward;
        var flat = new Vector3(f.X, 0, f.Z);
        float d;
        var target = hitInfo.target;
        float hd = target ? Horizontal(target!.transform.position - pos) : float.MaxValue;
        if (target && hd <= hitInfo.attDis)
        {
            mep = target!.transform.position;
            d = hd;
        }
        else
        {
            var dir = flat.Length() > 1e-5f ? Vector3.Normalize(flat) : Vector3.Zero;
            mep = pos + dir * hitInfo.attDis;
            mep.Y = 0;
            d = hitInfo.attDis;
        }
        msp = pos;

        float spd = hitInfo.spd.X;
        if (!(spd > 0) || !float.IsFinite(spd))
        {
            Log.Error("[Shell] no forward speed -- " + name + " -- " + spd + "; it flies at " + FallbackSpeed);
            spd = FallbackSpeed;
        }
        float h2 = f.X * f.X + f.Z * f.Z;
        if (h2 < 0.01f)
        {
            // A fire point looking straight up or down: lob level toward the landing point instead of never landing.
            var to = new Vector3(mep.X - pos.X, 0, mep.Z - pos.Z);
            f = to.LengthSquared() > 1e-10f ? Vector3.Normalize(to) : Vector3.UnitZ;
            h2 = 1f;
        }
        mv = spd * f / MathF.Sqrt(h2);
        float e = MathF.Max(d, 1f) / spd;
        flightTime = e;
        ma = new Vector3(0, 2f * (mep.Y - msp.Y - e * mv.Y) / (e * e), 0);

        Music.Play(Music.INDEX.ef11_shell_launch);
        if (rocket) rocket!.SetActive(true);
        if (boom) boom!.SetActive(false);
        if (targetPoint) { targetPoint!.SetActive(true); PlaceMarker(); }
    }

    static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    void PlaceMarker()
    {
        targetPoint!.transform.SetPositionAndRotation(mep, Quaternion.Identity);
    }

    public void SetBoom() { step = 10; timer = 0; }
    public bool IsRocket() => step is 0 or 1;
    public bool IsBoom() => step is 10 or 11;
    public override bool IsHitTime() => IsBoom() && timer < lifeTime_boomAtt;
    public string GetHostLayerName() => hostLayerName;

    protected override void Update()
    {
        if (GameRun.PauseGame || !gameObject.activeInHierarchy) return;
        float dt = Time.deltaTime;
        timer += dt;
        switch (step)
        {
            case 11:
                if (timer > lifeTime_boom) { step = 100; timer = 0; End(); }
                break;
            case 10:
                step = 11;
                timer = 0;
                Music.Play(Music.INDEX.ef09_explode_small);
                if (rocket) rocket!.SetActive(false);
                if (boom) { boom!.SetActive(true); boom.transform.rotation = Quaternion.Identity; }
                if (targetPoint) targetPoint!.SetActive(false);
                break;
            case 1:
                Fly(dt);
                break;
        }
    }

    void Fly(float dt)
    {
        timer += dt; // the flight clock runs at twice the frame time
        float t = timer;
        var old = transform.position;
        var p = At(t);
        // The curve meets the landing height at its flight time. Below it earlier counts only on the way down: a
        // shell lobbed at a raised target starts below its landing height and must not burst in its own muzzle.
        bool landed = t >= flightTime || (p.Y < mep.Y && mv.Y + ma.Y * t <= 0);
        if (landed)
        {
            // Put it where the curve meets the landing height, the same point at any frame rate.
            float tl = t >= flightTime ? flightTime : LandingTime();
            if (tl > 0 && float.IsFinite(tl) && tl <= t) p = At(tl);
        }
        var dp = p - old;
        if (dp.LengthSquared() > 1e-12f)
        {
            float yaw = MathF.Atan2(dp.X, dp.Z), pitch = MathF.Atan2(-dp.Y, MathF.Sqrt(dp.X * dp.X + dp.Z * dp.Z));
            if (yaw < 0) yaw += MathF.Tau;
            if (pitch < 0) pitch += MathF.Tau;
            transform.SetPositionAndRotation(p, MathX.Euler(pitch * 57.29578f, yaw * 57.29578f, 0));
        }
        else transform.position = p;
        if (targetPoint) PlaceMarker();
        if (landed) { step = 10; timer = 0; }
    }

    Vector3 At(float t) => msp + mv * t + ma * (t * t * 0.5f);

    /// <summary>The later time at which the curve is at the landing height.</summary>
    float LandingTime()
    {
        float a = ma.Y * 0.5f, b = mv.Y, c = msp.Y - mep.Y;
        if (MathF.Abs(a) < 1e-8f) return MathF.Abs(b) > 1e-8f ? -c / b : -1;
        float disc = b * b - 4 * a * c;
        if (disc < 0) return -1;
        float s = MathF.Sqrt(disc);
        return MathF.Max((-b + s) / (2 * a), (-b - s) / (2 * a));
    }

    /// <summary>The rocket met something: obstacles and opposing shields stop it, combatants are flown over.</summary>
    public void OnRocketEnter(Collider other)
    {
        if (!IsRocket()) return;
        string l = Layers.LayerToName(other.gameObject.layer);
        string s = hostLayerName;
        if (l is "Building" or "Wooden" || (l == "Shield_Hero" && s == "Enemy") || (l == "Shield_Enemy" && s == "Hero")) SetBoom();
    }

    public override void DoHit(Role role) => HitFrom(hitInfo, role, "shell Boom");

    public override void DoHit_Break(Break b) => BreakWith(b, hitInfo.GetAtt());
}

public class ShellEvt_Coll_Rocket : Component
{
    public Shell? host;

    protected override void OnTriggerEnter(Collider other) { if (host) host!.OnRocketEnter(other); }
}

public class ShellEvt_Coll_Boom : BlastEvt_Coll
{
    public Shell? host;
    protected override Blast? Target => host;
}

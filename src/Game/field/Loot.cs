using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// A loot object in the field: a gold coin or a blood box, dropped by a broken prop or a dead enemy and picked
/// up when the player's hero touches it (an AI hero's touch leaves it lying). Loot lands on the arena's
/// ground (<see cref="floorY"/>) by itself, so it never falls out of a level without a floor collider, and
/// it stays until it is collected.
/// Order of its life: Create places it; Start (the kind's) sets it going; each physics step it keeps above
/// the ground; a touch of the player's hero runs DoBeCollected once: the gain, the sound and sparkle, gone.
/// </summary>
public class Loot : Component
{
    public Rigidbody? rigid;
    /// <summary>Sound played on pick-up; a copy plays it, so it outlives the loot.</summary>
    public GameObject? audio_collected;
    /// <summary>Effect left where it was picked up.</summary>
    public Template? sparkle;
    public int value = 1;
    public bool collected;
    /// <summary>Height of the ground the loot lands on.</summary>
    public float floorY;
    /// <summary>Height of the loot's centre above the ground when it lies there.</summary>
    public float restHeight = 0.25f;
    /// <summary>Share of its sliding speed a lying loot loses in a second.</summary>
    public float groundFriction = 4f;

    /// <summary>Each drop as (row, dropping object), before its pieces are made; tests and tips listen here.</summary>
    public static event Action<LootInfo, GameObject>? Dropped;
    /// <summary>A piece collected by the player's hero.</summary>
    public static event Action<Loot, Role>? Collected;
    /// <summary>A pick-up changed the progress but the save file could not be written (the file's name).</summary>
    public static event Action<string>? SaveFailed;

    /// <summary>
    /// Makes a row's pieces: a count from cnt_min to cnt_max, each with its own value from val_min to val_max
    /// (1 when that range is empty), at the row's point, else at <paramref name="host"/>.
    /// </summary>
    public static void Create(LootInfo info, GameObject host)
    {
        if (info == null || info.cnt_max < info.cnt_min || info.cnt_max <= 0) return;
        Dropped?.Invoke(info, host);
        int n = Rand.Range(info.cnt_min, Inclusive(info.cnt_max));
        var w = World.Current ?? host.world;
        var at = info.point ? info.point!.transform.position : host.transform.position;
        for (int i = 0; i < n; i++)
        {
            var go = w.Instantiate(info.obj);
            if (go == null)
            {
                if (Log.debug) Log.Error("loot template missing -- " + (info.obj?.path ?? "?"));
                return;
            }
            bool ranged = info.val_max >= info.val_min && info.val_max > 0;
            int val = ranged ? Rand.Range(info.val_min, Inclusive(info.val_max)) : 1;
            var loot = go.GetComponent<Loot>();
            if (loot != null) loot.SetValue(val);
            else if (Log.debug) Log.Warning("loot template without Loot -- " + info.obj!.path);
            go.transform.position = at;
        }
    }

    static int Inclusive(int max) => max == int.MaxValue ? max : max + 1;

    public void SetValue(int val) => value = val;

    /// <summary>What a touch by <paramref name="role"/> does; the kinds decide. Nothing in the base.</summary>
    public virtual void DoBeCollected(Role? role) { }

    /// <summary>Only the player's own hero, running, collects; and only once.</summary>
    protected bool IsCollector(Role? role) => !collected && role && role is Role_Hero && role!.IsRun() && role.IsHero();

    /// <summary>The end of a pick-up: sound, sparkle, gone.</summary>
    protected void FinishCollect(Role by)
    {
        MusicCtrl.PlayAudio(audio_collected);
        if (sparkle != null)
        {
            var fx = world.Instantiate(sparkle);
            if (fx != null)
            {
                var root = GameCtrl.Ins ? GameCtrl.Ins!.rootEffects : null;
                if (root != null) fx.transform.SetParent(root, true);
                fx.transform.position = transform.position;
            }
        }
        gameObject.SetActive(false);
        world.Destroy(gameObject);
        Collected?.Invoke(this, by);
    }

    protected static void ReportSaveFailed(string file)
    {
        Log.Error("pick-up not saved -- " + file + " -- kept in play, written with the next save");
        SaveFailed?.Invoke(file);
    }

    protected override void Awake()
    {
        rigid ??= GetComponent<Rigidbody>();
        FieldPhysics.Ensure(world);
    }

    protected override void FixedUpdate()
    {
        var rb = rigid;
        if (rb == null || rb.isKinematic) return;
        // The ground: a fall that would end below it ends on it, and lying loot slides to a stop.
        float dt = Time.fixedDeltaTime;
        var p = transform.position;
        var v = rb.velocity;
        float rest = floorY + restHeight;
        if (p.Y < rest)
        {
            transform.position = new Vector3(p.X, rest, p.Z);
            p.Y = rest;
        }
        bool grounded = p.Y <= rest + 1e-3f;
        if (v.Y <= 0 && p.Y + (v.Y + (rb.useGravity ? world.Physics.gravity.Y * dt : 0)) * dt < rest)
        {
            // Exactly the speed that ends the next step on the ground, gravity included.
            v.Y = (rest - p.Y) / dt - (rb.useGravity ? world.Physics.gravity.Y * dt : 0);
            grounded = true;
        }
        if (grounded)
        {
            float k = MathF.Max(0f, 1f - groundFriction * dt);
            v.X *= k;
            v.Z *= k;
        }
        rb.velocity = v;
    }
}

/// <summary>
/// A gold coin: jumps up and scatters when it appears, and adds its value to the player's gold when the
/// player's hero touches it, saved at once.
/// </summary>
public class Loot_Gold : Loot
{
    protected override void Start()
    {
        int a = Rand.Range(0, 360);
        float s = Rand.Range(20f, 60f);
        float v = Rand.Range(0f, 1f);
        float rad = a * MathX.Deg2Rad;
        rigid?.AddForce(new Vector3(s * MathF.Sin(rad), (v + 2f) * 120f, s * MathF.Cos(rad)), ForceMode.Force);
        collected = false;
        transform.localEulerAngles = new Vector3(Rand.Range(0f, 360f), Rand.Range(0f, 360f), Rand.Range(0f, 360f));
    }

    public override void DoBeCollected(Role? role)
    {
        if (!IsCollector(role)) return;
        collected = true;
        // A level the player made mints no gold, as its results pay none: its coins are only picked up.
        if (!PlayerMatch.Active)
        {
            GameSave_Base.AddMoney(EMoney.Gold, value);
            // The gold stays in the purse either way; a failed write is said, never taken for saved.
            if (!StoreSave.Base()) ReportSaveFailed(GameSave_Base.fn);
            if (role!.namePanel) role.namePanel!.AddFloat_Loot(0, value);
        }
        FinishCollect(role!);
    }
}

/// <summary>A blood box: lies where it drops, and heals the player's hero through its recovery buff when touched.</summary>
public class Loot_BloodBox : Loot
{
    protected override void Start()
    {
        collected = false;
        transform.localEulerAngles = new Vector3(-90f, Rand.Range(0f, 360f), 0f);
    }

    public override void DoBeCollected(Role? role)
    {
        if (!IsCollector(role)) return;
        collected = true;
        role!.DoUseItem_BloodBox(1);
        FinishCollect(role);
    }
}

/// <summary>On the loot's collider: a touch of a hero at the first contact, or while it stays, offers the loot to it.</summary>
public class LootEvt_Coll : Component
{
    public Loot? host;

    protected override void OnCollisionEnter(Collision c) => Touch(c.collider, stay: false);
    protected override void OnCollisionStay(Collision c) => Touch(c.collider, stay: true);

    void Touch(Collider other, bool stay)
    {
        if (!host) return;
        var hero = other.gameObject.GetComponent<Role_Hero>();
        if (hero == null || !host!.gameObject.activeInHierarchy) return;
        if (stay && host.collected) return;
        host.DoBeCollected(hero);
    }
}

using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The protective bubble of a combatant and the cool-down of the shield item. While the bubble is shown the
/// combatant takes no damage, and the bubble's collider on its side's shield layer stops opposing bullets.
/// </summary>
public class Buff_Shield : Component
{
    public GameObject? root;
    Timer? dur;
    Timer? cd;

    public void Init()
    {
        dur = null;
        cd = null;
        if (root) root!.SetActive(false);
    }

    /// <summary>The layer goes to this object and every object beneath it, the hidden bubble included.</summary>
    public void SetLayerMask(string layerMaskName)
    {
        int l = Layers.NameToLayer(layerMaskName);
        if (l < 0) return;
        gameObject.layer = l;
        SetLayers(transform, l);
        // The bubble reads in its side's colour, so an opposing hero's guard is told apart at a glance.
        if (root && root!.GetComponent<MeshRenderer>() is { } r)
            r.sharedMaterial = CombatLook.Clear(l == Layers.ShieldEnemy ? EnemyBubble : HeroBubble);
    }

    public static readonly Color HeroBubble = Color.FromBytes(90, 240, 255, 70);
    public static readonly Color EnemyBubble = Color.FromBytes(255, 90, 90, 70);

    static void SetLayers(Transform t, int l)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            // A hidden bubble changes side too, or the next one shown would stop its own side's shots.
            var c = t.GetChild(i);
            c.gameObject.layer = l;
            SetLayers(c, l);
        }
    }

    /// <summary>Restarts the bubble and the cool-down with the new lengths; a length of 0 or less leaves that part alone.</summary>
    public void AddShield(float time_dur, float time_cd)
    {
        if (time_dur > 0)
        {
            if (dur == null) dur = new Timer(time_dur, 0); else dur.Init(time_dur);
            if (root) root!.SetActive(true);
        }
        if (time_cd > 0)
        {
            if (cd == null) cd = new Timer(time_cd, 0); else cd.Init(time_cd);
        }
    }

    public bool IsShield() => root && root!.activeSelf;

    public int GetCD() => cd == null || cd.IsOver() ? 0 : (int)cd.GetRemaining();

    public float GetCDRate() => cd == null || cd.IsOver() ? 0f : 1f - cd.GetRate();

    protected override void Update()
    {
        if (GameRun.PauseGame) return;
        float dt = Time.deltaTime;
        if (dur != null && root && root!.activeSelf)
        {
            dur.Update(dt);
            if (dur.IsOver()) root.SetActive(false);
        }
        if (cd != null && !cd.IsOver()) cd.Update(dt);
    }
}

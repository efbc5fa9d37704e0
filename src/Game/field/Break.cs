using Teskal.Engine;

namespace Teskal;

/// <summary>
/// A prop that attacks can damage. Hits take hit points down (never below 0, no criticals, no credit to the
/// shooter); on the first unpaused frame at 0 it breaks (<see cref="DoBreak"/>). The plain prop only counts:
/// <see cref="Break_Box"/> swaps to its broken model, rolls its loot and goes.
/// </summary>
public class Break : Component
{
    public int hp = 100;
    /// <summary>Seconds from breaking to removal.</summary>
    public float destroyAfterBreak = 5f;
    public LootInfo?[]? loots;

    public void Hurt(int att)
    {
        if (att <= 0 || hp <= 0) return;
        hp = Math.Max(0, hp - att);
        DoHurt();
    }

    public bool IsBreaked() => hp <= 0;

    public virtual void DoHurt() { }

    public virtual void DoBreak() { }

    /// <summary>Rolls the prop's loot table once, dropping at the prop (or at each row's point).</summary>
    public virtual void DoLoot() => LootInfo.Roll(loots, gameObject);

    protected override void Update()
    {
        if (GameRun.PauseGame) return;
        if (hp <= 0) DoBreak();
    }
}

/// <summary>
/// A crate or block: shakes when hurt, and when it breaks shows its broken model (with its blast) instead of
/// the intact one, rolls its loot once and is removed <see cref="Break.destroyAfterBreak"/> seconds later.
/// The intact model carries the colliders, so the wreck no longer blocks shots or wheels.
/// </summary>
public class Break_Box : Break
{
    public const string HurtState = "hurt";

    public Animator? aniHurtShow;
    public GameObject? ndBox_normal;
    public GameObject? ndBox_break;
    /// <summary>Sound played when it breaks; a copy plays it, so it outlives the prop.</summary>
    public GameObject? audio_break;

    public override void DoHurt()
    {
        // Played from the start: a hit during the shake shakes it again.
        if (aniHurtShow) aniHurtShow!.Play(HurtState, 0, 0f);
    }

    public override void DoBreak()
    {
        if (!ndBox_normal || !ndBox_normal!.activeSelf) return;
        ndBox_normal.SetActive(false);
        if (ndBox_break) ndBox_break!.SetActive(true);
        DoLoot();
        MusicCtrl.PlayAudio(audio_break);
        world.Destroy(gameObject, destroyAfterBreak);
    }
}

/// <summary>On each collider of a breakable: attacks find the prop through it.</summary>
public class BreakEvt_Coll : Component
{
    public Break? host;
}

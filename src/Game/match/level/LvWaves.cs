using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Reinforcements within a round: wave n+1 (a hidden holder under the layout) rolls in once every enemy of the
/// waves before it has come to life and nothing but heroes is left standing. Its enemies then register as
/// any enemy does, within the two seconds the arena must stay empty, so the exit stays shut.
/// </summary>
public sealed class LvWaves : Component
{
    /// <summary>The enemies of each wave, wave 0 first (those placed in the layout itself).</summary>
    public Role?[][] members = Array.Empty<Role?[]>();
    /// <summary>The holders of waves 1 and on, in order; hidden until their turn.</summary>
    public GameObject?[] holders = Array.Empty<GameObject?>();
    /// <summary>Waves in play (wave 0 always is).</summary>
    public int inPlay = 1;

    protected override void Update()
    {
        if (GameRun.PauseGame || inPlay > holders.Length) return;
        for (int k = 0; k < inPlay && k < members.Length; k++)
            foreach (var r in members[k])
                if (r && r!.state == ERoleState.Idle) return; // not come to life yet
        var ctrl = GameCtrl.Ins;
        if (ctrl != null)
            foreach (var r in ctrl.roles)
                if (r && r.IsRun() && !r.IsHero() && r.team != ERoleTeam.Hero) return;
        var next = holders[inPlay - 1];
        inPlay++;
        if (next) next!.SetActive(true);
        if (Log.debug) Log.InfoFormat("[Levels] wave {0} rolls in -- {1}", inPlay - 1, name);
    }
}

using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Stand-in play until the combat rules: blows credited between combatants, a skirmish among the computer
/// heroes so a team-versus or boss match ends with figures, and the debug keys of the match screen.
/// </summary>
public static class StandInPlay
{
    /// <summary>One blow: damage credited to the attacker; a blow that empties the victim's hit points is a kill.</summary>
    public static void Hit(Role attacker, Role victim, int dmg)
    {
        if (victim.prop == null || dmg <= 0 || victim.prop.hp <= 0) return;
        dmg = Math.Min(dmg, victim.prop.hp);
        victim.prop.hp -= dmg;
        if (attacker.total != null) attacker.total.dmg += dmg;
        if (victim.prop.hp > 0) return;
        if (attacker.total != null) attacker.total.kills++;
        if (victim.total != null) victim.total.killer = attacker;
    }

    /// <summary>K: the player's hero goes down, to an enemy hero in team-versus, to the boss in boss mode.</summary>
    public static void Debug_HeroDown(GameCtrl ctrl)
    {
        var hero = ctrl.hero;
        if (hero == null || hero.prop == null || hero.prop.hp <= 0) return;
        Role? by = null;
        foreach (var r in ctrl.roles)
            if (r != null && r != hero && r.IsRun() && r.team != hero.team) { by = r; break; }
        Log.Info("[Debug] the hero goes down" + (by != null ? " to " + by.name : ""));
        if (by != null) Hit(by, hero, hero.prop.hp);
        else hero.prop.hp = 0;
    }

    /// <summary>
    /// N: the round is cleared (its enemies gone and the hero taken to the exit) in the round-based modes, the boss
    /// side is gone in boss mode, and in team-versus the player's hero scores one of the mode's points.
    /// </summary>
    public static void Debug_ClearRound(GameCtrl ctrl)
    {
        Log.Info("[Debug] clear the round");
        switch (ctrl)
        {
            case GameCtrl_Lv lv:
                lv.GetComponent<StandInRoundClear>()?.Arm();
                break;
            case GameCtrl_Boss boss:
                foreach (var r in boss.roles)
                    if (r != null && r.IsRun() && r.team == ERoleTeam.Monster && r.prop != null) r.prop.hp = 0;
                break;
            case GameCtrl_Vs:
                var t = ctrl.hero?.total;
                if (t == null) break;
                switch (GameRun.mode)
                {
                    case EGameMode.Vs_Badge: t.badges++; break;
                    case EGameMode.Vs_Resource: t.resources++; break;
                    default: t.kills++; break;
                }
                break;
        }
    }
}

/// <summary>
/// The debug key's round clearing: while armed, every enemy of the round falls (also the parts a splitter
/// leaves), and once the exit opens the hero is taken onto it.
/// </summary>
public sealed class StandInRoundClear : Component
{
    bool _armed;

    public void Arm() => _armed = true;

    protected override void Update()
    {
        if (!_armed || GetComponent<GameCtrl_Lv>() is not { } lv || lv.hero == null) return;
        if (GameRun.PauseGame || GameRun.runState != ERunState.Run) return;
        if (lv.roundStep == GameCtrl_Lv.RoundStep.Run)
        {
            foreach (var r in lv.roles)
                if (r != null && r.IsRun() && r.team != ERoleTeam.Hero && r.prop != null) r.prop.hp = 0;
            lv.finishTimer = MathF.Min(lv.finishTimer, 0);
            return;
        }
        if (lv.roundStep != GameCtrl_Lv.RoundStep.Complete) { _armed = false; return; }
        _armed = false;
        var p = lv.GetPos_PointEnd();
        lv.hero.transform.position = new System.Numerics.Vector3(p.X, lv.hero.transform.position.Y, p.Z);
    }
}

/// <summary>
/// The computer heroes fight among themselves every few seconds: damage, now and then a kill, badges or crystals
/// carried in their modes, blows on the boss in boss mode. Seeded, so a run repeats. The player's hero is left alone.
/// </summary>
public sealed class StandInSkirmish : Component
{
    public float interval = 2.5f;
    float _t;
    readonly List<Role> _pick = new();

    protected override void Update()
    {
        var ctrl = GameCtrl.Ins;
        if (ctrl == null || GameRun.PauseGame || GameRun.runState != ERunState.Run) return;
        // The combat's own heroes fight for real; only stand-in heroes need the skirmish.
        if (ctrl.hero != null && ctrl.hero.GetComponent<StandInHero>() == null) { enabled = false; return; }
        _t += Time.deltaTime;
        if (_t < interval) return;
        _t -= interval;

        var attacker = Pick(ctrl, null);
        if (attacker == null) return;
        bool boss = GameRun.mode == EGameMode.Boss;
        var victim = Pick(ctrl, attacker);
        if (victim == null) return;
        int dmg = Rand.Range(150, 400);
        bool kill = !boss && Rand.Range(0, 3) == 0;
        StandInPlay.Hit(attacker, victim, kill ? victim.prop!.hp : dmg);
        if (kill && attacker.total != null)
        {
            if (GameRun.mode == EGameMode.Vs_Badge) attacker.total.badges++;
            else if (GameRun.mode == EGameMode.Vs_Resource) attacker.total.resources += Rand.Range(1, 3);
        }
    }

    // With no attacker: a computer hero to strike. With one: whom it strikes, the boss side in boss mode,
    // else a hero of the other side other than the player's.
    Role? Pick(GameCtrl ctrl, Role? attacker)
    {
        bool boss = GameRun.mode == EGameMode.Boss;
        _pick.Clear();
        foreach (var r in ctrl.roles)
        {
            if (r == null || !r.IsRun()) continue;
            bool ok = attacker == null
                ? r is Role_Hero { AI_on: true }
                : r != ctrl.hero && (boss ? r.team == ERoleTeam.Monster : r.team != attacker.team && r is Role_Hero);
            if (ok) _pick.Add(r);
        }
        return _pick.Count == 0 ? null : _pick[Rand.Range(0, _pick.Count)];
    }
}

/// <summary>
/// The keyboard and pad into the sticks' shared state until the match HUD brings its sticks: WASD, the arrow
/// keys or the left stick drive the player's hero, Space (pad X) fires at the automatic target, E (pad Y) the skill.
/// </summary>
public sealed class StandInKeys : Component
{
    protected override void Update()
    {
        var mv = HeroSticks.Move;
        if (GameRun.PauseGame || GameRun.runState != ERunState.Run)
        {
            mv.IsDraging = false;
            return;
        }
        var i = world.Input;
        float x = 0, z = 0;
        if (i.GetKey(Key.W) || i.GetKey(Key.Up)) z += 1;
        if (i.GetKey(Key.S) || i.GetKey(Key.Down)) z -= 1;
        if (i.GetKey(Key.D) || i.GetKey(Key.Right)) x += 1;
        if (i.GetKey(Key.A) || i.GetKey(Key.Left)) x -= 1;
        if (i.gamepadConnected)
        {
            float px = i.GetPadAxis(GamepadAxis.LeftX), py = i.GetPadAxis(GamepadAxis.LeftY);
            if (px * px + py * py > 0.04f) { x += px; z -= py; }
        }
        mv.IsDraging = x != 0 || z != 0;
        if (mv.IsDraging) mv.DragAngle = Utils.GetAngle(x, z);
        if (i.GetKeyDown(Key.Space) || i.GetPadButtonDown(GamepadButton.West)) HeroSticks.Attack.attackType = Role_Hero.TapFire;
        if (i.GetKeyDown(Key.E) || i.GetPadButtonDown(GamepadButton.North)) HeroSticks.Skill.attackType = Role_Hero.TapFire;
    }

    protected override void OnDisable() => HeroSticks.Reset();
}

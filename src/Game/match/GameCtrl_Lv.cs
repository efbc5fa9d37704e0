namespace Teskal;

/// <summary>
/// Controller of the round-based modes (level, buff, teaching). A shell for now: rounds, stars and buff
/// floors come with the level mode.
/// </summary>
public class GameCtrl_Lv : GameCtrl
{
    public override void InitGame() { }

    public override void UpdateGame(float dt) { }

    /// <summary>Play time counts fighting time only (every step while the shell has no rounds).</summary>
    public override bool UpdateTime(float dt) => base.UpdateTime(dt);

    public override int GetMonsterCnt() => monsterCnt;

    public override int GetRoundCnt() => 1;

    public override void DoReviveHero() { }

    public override void InitOverInfo() => GameRun.overInfo = new OverInfo { time = GameRun.playTime };
}

namespace Teskal;

/// <summary>
/// Controller of boss mode. A shell for now: arenas, the boss side and its defeat come with boss mode; the
/// base ends the match on its clock.
/// </summary>
public class GameCtrl_Boss : GameCtrl
{
    public override void InitGame() { }

    public override void UpdateGame(float dt) { }

    /// <summary>Boss-side combatants alive in the last frame.</summary>
    public override int GetRoundCnt() => monsterCnt;

    public override void InitOverInfo() => GameRun.overInfo = new OverInfo { time = GameRun.playTime, succ = GameRun.overFlag == EGameOverFlag.Succ };
}

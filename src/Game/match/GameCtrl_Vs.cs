namespace Teskal;

/// <summary>
/// Controller of the three team-versus modes. A shell for now: sides, spawn points and scoring come with
/// the team-versus modes; the base ends the match on its clock.
/// </summary>
public class GameCtrl_Vs : GameCtrl
{
    public override void InitGame() { }

    public override void UpdateGame(float dt) { }

    public override void InitOverInfo() => GameRun.overInfo = new OverInfo { time = GameRun.playTime };
}

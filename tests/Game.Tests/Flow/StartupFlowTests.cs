namespace Teskal.Tests.Flow;

[Collection("GameState")]
public class StartupFlowTests
{
    [Fact]
    public void Smoke_first_start_reaches_the_teaching_line_up()
    {
        using var f = new FlowRun();
        var l = f.ToEnter();
        f.Press(l.ndBtn_enter!.GetComponent<Engine.UI.Button>()!);
        f.UntilScene(SceneRegistry.Loading_game);
        Assert.Equal(EGameMode.Teach, GameRun.mode);
    }
}

using Teskal.Engine;

namespace Teskal.Tests.Match;

[Collection("GameState")]
public class FpsTests
{
    [Fact]
    public void Shows_only_when_switched_on_and_reads_the_rate_cut_to_five_characters()
    {
        var w = new World(contentRoot: null);
        FPS.RegisterTemplate(w.Templates);
        GameRes.Init(w.Templates);
        using var current = w.Enter(); // start-up runs with its world current
        try
        {
            FPS.Show();
            Assert.Null(w.FindObjectOfType<FPS>());

            FPS.Fps_Able = true;
            FPS.Show();
            var fps = w.FindObjectOfType<FPS>()!;
            Assert.NotNull(fps);
            Assert.True(fps.gameObject.isKeptAcrossScenes);
            Assert.Equal("Fps:0", fps.txtFps!.text);

            // Five frames are not enough, whatever their length.
            for (int i = 0; i < 5; i++) w.Step(0.05f);
            Assert.Equal("Fps:0", fps.txtFps.text);
            w.Step(0.05f);   // six frames over 0.3 s: 20
            Assert.Equal("Fps:20", fps.txtFps.text);
            w.Time.timeScale = 0f; // counts real time, so a pause does not stop it
            for (int i = 0; i < 7; i++) w.Step(0.017f); // 7 / 0.119 = 58.8235...
            Assert.Equal("Fps:58.82", fps.txtFps.text);
        }
        finally
        {
            FPS.Fps_Able = false;
            GameRes.Reset();
        }
    }

    [Fact]
    public void A_slow_game_reads_its_real_rate_not_the_capped_one()
    {
        var w = new World(contentRoot: null);
        FPS.RegisterTemplate(w.Templates);
        var fps = w.Instantiate(w.Templates.Find(FPS.TemplatePath))!.GetComponent<FPS>()!;
        for (int i = 0; i < 6; i++) w.Step(0.5f); // 2 frames a second: the game's step is cut to 0.1 s, the label is not
        Assert.Equal("Fps:2", fps.txtFps!.text);
    }
}

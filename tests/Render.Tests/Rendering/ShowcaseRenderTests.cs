/*
 * Runs the launcher in-process and checks what comes out: exit code, error text, the world it
 * built and the saved screenshot. Run writes a script to a shared temporary folder and starts the
 * showcase hidden with fixed steps. Picture loads the resulting image for sampling, and ScreenOf
 * works out where in it a world point should fall. Tests that need a window skip when there is no
 * display, while those for bad input run without that check.
 */
using System.Numerics;
using Teskal.App;
using Teskal.Engine;
using Teskal.Engine.Raylib;
using Teskal.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Teskal.Render.Tests.Rendering;

/// <summary>Runs the real program in this process on a hidden window and looks at the pixels it saved.</summary>
[Collection("Raylib window")]
public class ShowcaseRenderTests
{
    static bool NoDisplay => !DesktopHost.HasDisplay();
    const string NoDisplayReason = "no X display: run under xvfb-run";
    static readonly string Dir = Directory.CreateTempSubdirectory("teskal-render-tests-").FullName;

    static (int code, string err, World? world) Run(string script, params string[] extra)
    {
        var file = Path.Combine(Dir, Guid.NewGuid() + ".txt");
        File.WriteAllText(file, script);
        var args = new List<string> { "--scene", "Showcase", "--hidden", "--fixed-step", "--unpaced", "--script", file, "--data-dir", Dir };
        args.AddRange(extra);
        var err = new StringWriter();
        World? seen = null;
        // The callback hands out the world, so a test can inspect its objects after the launcher
        // has returned; it stays null if the callback is not reached.
        int code = Launcher.Run(args.ToArray(), TextWriter.Null, err, w => seen = w);
        return (code, err.ToString(), seen);
    }

    sealed class Picture
    {
        readonly Raylib_cs.Color[] _px; public readonly int w, h;
        public unsafe Picture(string path)
        {
            var img = RL.LoadImage(path);
            // raylib reports a failed load as an image of zero width and not as an exception, so
            // it is caught here.
            Assert.True(img.Width > 0, $"{path} did not load");
            w = img.Width; h = img.Height;
            var colors = RL.LoadImageColors(img);
            // Pixels are copied to a managed array, row by row, so both native buffers can be
            // freed before the constructor ends.
            _px = new Raylib_cs.Color[w * h];
            for (int i = 0; i < _px.Length; i++) _px[i] = colors[i];
            RL.UnloadImageColors(colors);
            RL.UnloadImage(img);
        }
        /// <summary>
        /// Fractions are cut off and points outside the picture read the nearest edge pixel, so
        /// squares near a border count edge pixels more than once.
        /// </summary>
        public Raylib_cs.Color At(float x, float y) => _px[Math.Clamp((int)y, 0, h - 1) * w + Math.Clamp((int)x, 0, w - 1)];
        /// <summary>Pixels in a square around a point that pass the test.</summary>
        public int Count(Vector2 c, int half, Func<Raylib_cs.Color, bool> test)
        {
            int n = 0;
            // Both ends are included: half 14 gives 29 x 29 = 841 samples.
            for (int y = -half; y <= half; y++) for (int x = -half; x <= half; x++) if (test(At(c.X + x, c.Y + y))) n++;
            return n;
        }
    }

    // Where the parked bodies show up, from the same scene stepped without a window.
    static Vector2 ScreenOf(Vector3 p, int width, int height)
    {
        var w = Launcher.CreateWorld(new HostOptions { fixedStep = true }, out _);
        w.Input.screenSize = new Vector2(width, height);
        w.Scenes.LoadScene(Launcher.ShowcaseScene);
        w.Step(1f / 60f);
        var s = w.Rendering.mainCamera!.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    static bool Cyan(Raylib_cs.Color c) => c.B > 150 && c.G > 150 && c.R < 120;
    /// <summary>
    /// Red must be over twice each other channel: (200, 90, 90) passes, (200, 110, 60) does not, as
    /// 200 is below 220.
    /// </summary>
    static bool Red(Raylib_cs.Color c) => c.R > 150 && c.R > 2 * c.G && c.R > 2 * c.B;
    static bool Green(Raylib_cs.Color c) => Math.Abs(c.R - 100) < 30 && c.G > 220 && Math.Abs(c.B - 100) < 30;

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_showcase_shows_lit_bodies_of_both_sides_the_bar_at_its_fill_and_text(int width, int height)
    {
        Skip.If(NoDisplay, NoDisplayReason);
        var shot = Path.Combine(Dir, $"showcase-{width}x{height}.png");
        var (code, err, _) = Run($"frames 20\nshot {shot}\nquit", "--size", $"{width}x{height}");
        Assert.True(code == 0, err);
        var pic = new Picture(shot);
        Assert.Equal((width, height), (pic.w, pic.h));
        // HUD positions below are in units of a 1280-wide window; at 1920 k is 1.5. One factor
        // serves both axes because both tested sizes are 16:9.
        float k = width / 1280f;

        // Hero left of the enemy (+x on the right), each in its own hue, lit: the sides of a box differ in brightness.
        var hero = ScreenOf(ShowcaseBuilder.HeroSpot + new Vector3(0, 0.55f, 0.6f), width, height);
        var enemy = ScreenOf(ShowcaseBuilder.EnemySpot + new Vector3(0, 0.55f, 0.6f), width, height);
        Assert.True(hero.X < enemy.X);
        Assert.True(pic.Count(hero, (int)(14 * k), Cyan) > 40, "no hero hue at the hero");
        Assert.True(pic.Count(enemy, (int)(14 * k), Red) > 40, "no enemy hue at the enemy");
        Assert.Equal(0, pic.Count(hero, (int)(14 * k), Red));
        var shades = new HashSet<int>();
        // Each hero-coloured sample becomes a key of blue and green in steps of 16: B 200, G 180
        // gives 12 * 100 + 11 = 1211. The coarse steps merge nearly equal colours, so a second key
        // means a visibly different shade.
        for (int y = -20; y <= 20; y += 2) for (int x = -20; x <= 20; x += 2) { var c = pic.At(hero.X + x * k, hero.Y + y * k); if (Cyan(c)) shades.Add(c.B / 16 * 100 + c.G / 16); }
        Assert.True(shades.Count >= 2, "the hero is one flat colour: no light on it");

        // The HUD bar is green up to its fill amount and not beyond.
        var (left, right, barY) = ShowcaseBuilder.HudBar;
        // The samples sit 6 units either side of the fill edge, so a slightly soft or rounded edge
        // does not decide the result.
        float fillX = left + (right - left) * ShowcaseBuilder.HudBarFill;
        Assert.True(Green(pic.At((left + 6) * k, barY * k)), "bar start not green");
        Assert.True(Green(pic.At((fillX - 6) * k, barY * k)), "bar not green just before its fill amount");
        Assert.False(Green(pic.At((fillX + 6) * k, barY * k)), "bar green past its fill amount");

        // Text: the title band holds bright gradient-coloured strokes over the dark card.
        int lettering = pic.Count(new Vector2(194 * k, 54 * k), (int)(14 * k), c => c.R > 200 && c.G > 100 && c.B < 120);
        Assert.True(lettering > 20, "no title text");
        int chinese = pic.Count(new Vector2(194 * k, 86 * k), (int)(10 * k), c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(chinese > 10, "no Chinese text");
    }

    [SkippableFact]
    public void Tapping_the_button_through_a_script_clicks_it()
    {
        Skip.If(NoDisplay, NoDisplayReason);
        var at = ShowcaseBuilder.AttackButtonAt;
        // Two taps on the button and one at (640, 200), which must not count, give the expected 2.
        // The frames between taps let the world step on each one.
        var (code, err, world) = Run($"frames 3\ntap {at.X} {at.Y}\nframes 2\ntap {at.X} {at.Y}\nframes 2\ntap 640 200\nframes 2\nquit", "--size", "1920x1080");
        Assert.True(code == 0, err);
        var label = world!.Find("HUD")!.transform.FindDeep("Clicks")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("Clicks: 2", label.text);
    }

    [Fact]
    public void A_bad_script_stops_before_the_first_frame_with_its_line()
    {
        var file = Path.Combine(Dir, "bad.txt");
        File.WriteAllText(file, "frames 2\n\ntap 10 ten\n");
        var err = new StringWriter();
        int code = Launcher.Run(new[] { "--script", file, "--hidden" }, TextWriter.Null, err);
        Assert.Equal(2, code);
        Assert.Equal($"{file}:3: 'ten' is not a number (Y)", err.ToString().Trim().Split('\n')[0]);
    }

    [Theory]
    [InlineData("--scene", "Nowhere", "unknown scene 'Nowhere'")]
    [InlineData("--size", "big", "--size needs WIDTHxHEIGHT")]
    public void Bad_command_lines_exit_with_2_and_a_reason(string opt, string value, string reason)
    {
        var err = new StringWriter();
        Assert.Equal(2, Launcher.Run(new[] { opt, value }, TextWriter.Null, err));
        Assert.StartsWith(reason, err.ToString());
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_reported()
    {
        Skip.If(NoDisplay, NoDisplayReason);
        var shot = Path.Combine(Dir, "blocked");
        // A plain file at this path makes blocked/x.png impossible to create. The run must still
        // end with 0: a lost screenshot is reported, not fatal.
        File.WriteAllText(shot, "a file where a folder should be");
        var (code, err, _) = Run($"frames 2\nshot {Path.Combine(shot, "x.png")}\nquit");
        Assert.Equal(0, code);
        Assert.Contains("screenshot not saved", err);
    }
}

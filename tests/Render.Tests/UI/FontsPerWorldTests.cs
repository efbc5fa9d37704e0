/*
 * Checks which text measurer each world uses over the life of a loaded font set. Three worlds are
 * compared: one given the fonts explicitly, one that gets them by being drawn, and one left alone.
 * Disposing the fonts must return the first two to the fixed measurer.
 */
using Raylib_cs;
using Teskal.Engine;
using Teskal.Engine.Raylib;
using Teskal.Engine.Raylib.UI;
using Teskal.Engine.UI;

namespace Teskal.Render.Tests.UI;

[Collection("Raylib window")]
public class FontsPerWorldTests
{
    /// <summary>
    /// The compiler fills in this source file's path and the walk goes up from there, so the
    /// sources must still be where they were built.
    /// </summary>
    static string ContentRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "fonts"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/fonts not found");
    }

    static Text Label(World w, string s)
    {
        var t = RectTransform.Create(w, "label").gameObject.AddComponent<Text>();
        t.fontSize = 22;
        t.text = s;
        return t;
    }

    [SkippableFact]
    public void Each_world_measures_with_its_own_fonts_and_goes_back_to_fixed_metrics_when_they_are_gone()
    {
        Skip.If(!DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        Assert.True(Window.OpenHidden(320, 240, "fonts per world"), "no window");
        var fonts = UiFonts.Load(ContentRoot(), new[] { "Heroes" });
        try
        {
            var withFonts = new World(contentRoot: null);
            var plain = new World(contentRoot: null);
            var drawn = new World(contentRoot: null);
            fonts.InstallOn(withFonts);
            var a = Label(withFonts, "Heroes");
            var b = Label(plain, "Heroes");
            Assert.Equal(66f, b.preferredWidth); // six Latin glyphs at half of 22
            Assert.NotEqual(66f, a.preferredWidth, 1);

            // The window's fonts go to a world it draws that has none of its own, and to no other.
            UiRenderer.Fonts = fonts;
            Raylib.BeginDrawing();
            UiRenderer.DrawScreen(drawn, 320, 240);
            Raylib.EndDrawing();
            Assert.Same(fonts, drawn.TextMeasurer);
            Assert.Same(FixedTextMeasurer.Instance, plain.TextMeasurer);

            fonts.Dispose();
            Assert.Same(FixedTextMeasurer.Instance, withFonts.TextMeasurer);
            Assert.Same(FixedTextMeasurer.Instance, drawn.TextMeasurer);
            // The label was measured with real fonts before, so a width kept from then would fail
            // here.
            Assert.Equal(66f, a.preferredWidth);
        }
        finally
        {
            // On success this is the second Dispose, so it must be repeatable. UiRenderer.Fonts is
            // static and is cleared so later tests do not draw with disposed fonts; the window
            // closes last, after what was loaded in it.
            fonts.Dispose();
            UiRenderer.Fonts = null;
            UiRenderer.UnloadSprites();
            Raylib.CloseWindow();
        }
    }
}

/*
 * Draws a screen made with the kit and compares chosen pixels with the colours its icons, panel,
 * buttons and red dot should have. WithWindow supplies a hidden window and the fonts, Render
 * copies the drawn frame into a Picture, Pixel maps a widget's local point to the screen, and Near
 * asserts the colour found there. The fonts sit in the static UiRenderer.Fonts, so Render belongs
 * inside the WithWindow body. The test runs at two sizes, and sample points are given in widget
 * units so that they follow the scaling.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Teskal.Engine;
using Teskal.Engine.Raylib.UI;
using Teskal.Engine.UI;
using Color = Teskal.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Teskal.Render.Tests.UiKit;

/// <summary>The kit's shapes and colours as drawn: icons from shapes, the panel's see-through slate, the red dot, the grey of a disabled button.</summary>
[Collection("Raylib window")]
public class KitRenderTests
{
    /// <summary>
    /// Serves both as the clear colour and in the expected colour of the see-through panel, so the
    /// two stay in step when it changes.
    /// </summary>
    static readonly RlColor Back = new(90, 110, 90, 255);

    static string ContentRoot([CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "fonts"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/fonts not found");
    }

    sealed class Picture
    {
        public RlColor[] px = Array.Empty<RlColor>();
        public int w, h;
        /// <summary>
        /// Clamps to the nearest edge pixel, so a point off the picture reads a border colour
        /// instead of throwing.
        /// </summary>
        public RlColor At(Vector2 p) => px[Math.Clamp((int)p.Y, 0, h - 1) * w + Math.Clamp((int)p.X, 0, w - 1)];
    }

    /// <summary>
    /// The image is flipped because OpenGL stores the texture bottom row first. The native colours
    /// are copied into the Picture before they are freed, so it stays usable after the window
    /// closes.
    /// </summary>
    static unsafe Picture Render(World world, int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(Back);
        UiRenderer.DrawScreen(world, w, h);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFlipVertical(ref img);
        var pic = new Picture { w = w, h = h, px = new RlColor[w * h] };
        var colors = Raylib.LoadImageColors(img);
        for (int i = 0; i < pic.px.Length; i++) pic.px[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(rt);
        return pic;
    }

    static void WithWindow(Action body)
    {
        Skip.If(!Teskal.Engine.Raylib.DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        Assert.True(Teskal.Engine.Raylib.Window.OpenHidden(1280, 720, "kit"), "no window");
        UiFonts? fonts = null;
        try
        {
            fonts = UiFonts.Load(ContentRoot(), new[] { "Locked 未解锁" });
            UiRenderer.Fonts = fonts;
            body();
        }
        finally
        {
            // Textures must be released while the window's graphics context still exists, so
            // closing the window comes last.
            fonts?.Dispose();
            UiRenderer.Fonts = null;
            UiRenderer.UnloadSprites();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Local points count from the pivot with y up; the result counts from the top left with y
    /// down, as Picture.At expects.
    /// </summary>
    static Vector2 Pixel(RectTransform r, Vector2 local) => RectTransformUtility.WorldToScreenPoint(r, local);

    /// <summary>
    /// Each channel may differ by up to tol; alpha is not compared. The message prints both
    /// colours, so a failure can be read without a screenshot.
    /// </summary>
    static void Near(RlColor c, Color expected, int tol, string what)
    {
        var (r, g, b, _) = expected.ToBytes();
        Assert.True(Math.Abs(c.R - r) <= tol && Math.Abs(c.G - g) <= tol && Math.Abs(c.B - b) <= tol,
            $"{what}: drew ({c.R}, {c.G}, {c.B}), expected about ({r}, {g}, {b})");
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Icons_panel_red_dot_and_disabled_button_draw_in_their_colours(int width, int height)
    {
        WithWindow(() =>
        {
            var world = new World(contentRoot: null);
            world.Input.screenSize = new Vector2(width, height);
            var screen = KitScreen.Build(world, "UI_Look", sortingOrder: 0, motion: ScreenMotion.None);
            var c = screen.content.transform;
            var panel = Kit.Panel(c, Place.Center(new(1000, 560)));
            var icons = new Dictionary<EMoney, KitIcon>();
            int i = 0;
            // Icons sit 200 units apart from x = -300, giving -300, -100, 100 and 300. A fifth
            // kind would be centred at 500, on the edge of the 1000 wide panel, and its corner
            // check would then miss the panel.
            foreach (var kind in Enum.GetValues<EMoney>())
                icons[kind] = Kit.Icon(panel.transform, Place.Center(new(96, 96), pos: new(-300 + 200 * i++, 150)), kind);
            var on = Kit.Button(panel.transform, Place.Center(new(260, 64), pos: new(-200, -50)), text: "Locked");
            var off = Kit.Button(panel.transform, Place.Center(new(260, 64), pos: new(200, -50)), text: "Locked");
            off.interactable = false;
            off.showDot = true;
            world.Step(1 / 60f);
            var pic = Render(world, width, height);

            // Centres: the coin's light diamond, the box's red cross, the target's red eye, the shield's inner face.
            Near(pic.At(Pixel(icons[EMoney.Gold].rectTransform, Vector2.Zero)), Color.FromBytes(255, 236, 150), 24, "coin");
            Near(pic.At(Pixel(icons[EMoney.BloodBox].rectTransform, Vector2.Zero)), Color.FromBytes(222, 36, 40), 24, "blood box");
            Near(pic.At(Pixel(icons[EMoney.Call].rectTransform, Vector2.Zero)), Color.FromBytes(226, 70, 40), 24, "strike");
            Near(pic.At(Pixel(icons[EMoney.Shield].rectTransform, Vector2.Zero)), Color.FromBytes(96, 170, 240), 24, "shield");
            // Round: the corners of an icon's square show the panel behind it.
            var slate = Color.Lerp(Color.FromBytes(Back.R, Back.G, Back.B), Color.FromBytes(24, 30, 40), 235 / 255f);
            // The point (44, 44) is inside the 96 unit square but 62 units from its centre, beyond
            // a circle of radius 48.
            foreach (var icon in icons.Values)
                Near(pic.At(Pixel(icon.rectTransform, new(44, 44))), slate, 10, $"corner of {icon.kind}");
            Near(pic.At(Pixel(panel.rectTransform, new(0, -200))), slate, 6, "panel fill");

            // Enabled primary is orange; the disabled one is grey, and its red dot still red.
            Near(pic.At(Pixel(on.background.rectTransform, new(-110, 20))), KitStyle.Primary, 16, "primary button");
            var grey = pic.At(Pixel(off.background.rectTransform, new(-110, 20)));
            // Grey means that the strongest and weakest channels differ by less than 16: (120,
            // 125, 130) passes with 10, while an orange of (255, 150, 40) fails with 215.
            Assert.True(Math.Max(grey.R, Math.Max(grey.G, grey.B)) - Math.Min(grey.R, Math.Min(grey.G, grey.B)) < 16, $"disabled button ({grey.R}, {grey.G}, {grey.B}) is not grey");
            Near(pic.At(Pixel(off.redDot.rectTransform, Vector2.Zero)), KitStyle.RedDot, 30, "red dot");
        });
    }
}

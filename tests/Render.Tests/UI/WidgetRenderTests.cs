/*
 * Draws a hand-built screen of widgets into an off-screen texture and checks single pixels and
 * pixel counts against the layout, then tests glyph loading and font file reading. A drawing test
 * runs inside WithWindow, which opens a hidden window, puts loaded fonts into the static
 * UiRenderer.Fonts and tears both down afterwards. Inside it Build makes the world, Render turns
 * it into a top-down pixel array, and At, Near and Ink read that array at places mapped from
 * widget coordinates. FontFileTests needs no window and reads font files directly.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Teskal.Engine;
using Teskal.Engine.Raylib.UI;
using Teskal.Engine.UI;
using Color = Teskal.Engine.Color;
using Image = Teskal.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using Transform = Teskal.Engine.Transform;

namespace Teskal.Render.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another. The raylib window and
/// UiRenderer.Fonts are shared by the whole process, so two of these tests at once would replace or
/// close each other's.
/// </summary>
[Collection("Raylib window")]
public class WidgetRenderTests
{
    /// <summary>
    /// Takes the folder ContentStore finds only when it has a fonts folder inside. Otherwise it
    /// climbs from the directory of this source file, a path the compiler fills in, until a parent
    /// holds content/fonts.
    /// </summary>
    static string ContentRoot([CallerFilePath] string here = "")
    {
        var found = ContentStore.Locate();
        if (found != null && Directory.Exists(Path.Combine(found, "fonts"))) return found;
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "fonts"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/fonts not found");
    }

    static readonly Color Slate = Color.FromBytes(24, 30, 40, 235);
    static readonly Color Orange = Color.FromBytes(255, 150, 40);
    static readonly Color SlateBlue = Color.FromBytes(70, 90, 120);
    static readonly Color BarGreen = Color.FromBytes(100, 255, 100);

    sealed class Scene
    {
        public World world = null!;
        public Image bar = null!, cooldown = null!;
        public Text english = null!, chinese = null!;
    }

    /// <summary>
    /// The one anchor serves as both minimum and maximum, so size is the widget's real size rather
    /// than an addition to a stretched parent.
    /// </summary>
    static RectTransform Rect(World w, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
        => RectTransform.Create(w, name, parent).Set(anchor, anchor, pivot, pos, size);

    /// <summary>
    /// Places the centre of the panel relative to the centre of its parent, with y pointing up. The
    /// ribbon at y 200 and 56 high spans 172 to 228, just under the top edge of its 460 high parent
    /// at 230.
    /// </summary>
    static Image Panel(World w, string name, Transform parent, Vector2 pos, Vector2 size, Color c, float radius, float border = 0)
    {
        var img = Rect(w, name, parent, new(0.5f), new(0.5f), pos, size).gameObject.AddComponent<Image>();
        img.color = c; img.cornerRadius = radius; img.borderWidth = border;
        return img;
    }

    static Text Label(World w, Transform parent, string s, float size, Vector2 pos, Vector2 box, bool bold = false, TextAnchor a = TextAnchor.MiddleCenter)
    {
        var t = Rect(w, "txt", parent, new(0.5f), new(0.5f), pos, box).gameObject.AddComponent<Text>();
        t.text = s; t.fontSize = size; t.bold = bold; t.alignment = a; t.raycastTarget = false;
        return t;
    }

    static Scene Build()
    {
        var s = new Scene { world = new World(contentRoot: null) };
        var w = s.world;
        var canvas = new GameObject(w, "Canvas").AddComponent<Canvas>();
        var root = canvas.transform;

        var panel = Panel(w, "Panel", root, new(-200, 20), new(640, 460), Slate, 12, 2);
        var ribbon = Panel(w, "Ribbon", panel.transform, new(0, 200), new(360, 56), Orange, 12);
        Label(w, ribbon.transform, "Heroes 英雄", 28, Vector2.Zero, new(340, 56), bold: true);
        s.english = Label(w, panel.transform, "Gold 1250  Level 7", 22, new(0, 120), new(560, 40));
        s.chinese = Label(w, panel.transform, "金币不足，观看广告获得双倍奖励", 22, new(0, 70), new(560, 40));

        var hp = Panel(w, "HpBack", panel.transform, new(0, 10), new(400, 30), Color.FromBytes(10, 12, 16), 6);
        s.bar = Panel(w, "HpBar", hp.transform, Vector2.Zero, new(400, 30), BarGreen, 6);
        // A fill of 0.6 over 400 units ends 240 units from the left edge, at local x = 40. The
        // test samples on either side of that, at x = 0 and x = 80, so a changed fill or width
        // must keep the edge between them.
        s.bar.type = ImageType.Filled; s.bar.fillMethod = FillMethod.Horizontal; s.bar.fillAmount = 0.6f;

        var b1 = Panel(w, "BtnStart", panel.transform, new(-140, -120), new(220, 64), Orange, 14);
        b1.gameObject.AddComponent<Button>();
        Label(w, b1.transform, "Start 开始", 22, Vector2.Zero, new(200, 56), bold: true);
        var b2 = Panel(w, "BtnBack", panel.transform, new(140, -120), new(220, 64), SlateBlue, 14);
        b2.gameObject.AddComponent<Button>();
        Label(w, b2.transform, "Back 返回", 22, Vector2.Zero, new(200, 56));
        Image.CreateDot(w, b1.transform, 14, Color.FromBytes(240, 40, 40)).rectTransform.anchoredPosition = new(104, 26);
        var b3 = Panel(w, "BtnOff", panel.transform, new(0, -190), new(220, 56), Orange, 14);
        b3.gameObject.AddComponent<Button>().interactable = false;
        // The only Step this scene gets. Render draws without stepping, so the widgets added below
        // are drawn without a frame of their own.
        s.world.Step(1 / 60f);
        Label(w, b3.transform, "Locked 未解锁", 18, Vector2.Zero, new(200, 56));

        // Skill button with its cool-down sweep.
        var skill = Panel(w, "Skill", root, new(420, -180), new(120, 120), SlateBlue, 60);
        s.cooldown = Panel(w, "CD", skill.transform, Vector2.Zero, new(120, 120), Color.FromBytes(0, 0, 0, 170), 60);
        s.cooldown.type = ImageType.Filled; s.cooldown.fillMethod = FillMethod.Radial360; s.cooldown.fillOrigin = FillOrigin.RadialTop;
        // 0.2875 of a full turn is 103.5 degrees, so the sweep runs from the top to a little past
        // 3 o'clock.
        s.cooldown.fillAmount = 0.2875f;
        var cdText = Label(w, skill.transform, "3", 40, Vector2.Zero, new(120, 120), bold: true);
        cdText.outline = true;

        // A masked list: the fourth row lies below the viewport and must not show.
        var view = Panel(w, "View", root, new(420, 150), new(260, 200), Slate, 12);
        view.gameObject.AddComponent<Mask>();
        // Anchored to both top corners, so a width of 0 means the full width of the view. The
        // height of 400 is twice the view's 200, which leaves something to clip.
        var content = RectTransform.Create(w, "Content", view.transform).Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 400));
        view.gameObject.AddComponent<ScrollRect>().content = content;
        for (int i = 0; i < 4; i++)
        {
            var row = Panel(w, "Row" + i, content.transform, Vector2.Zero, new(230, 80), i == 3 ? Color.red : SlateBlue, 10);
            // Replaces the centred placement from Panel with one hung from the top edge. Row tops
            // fall at -10, -105, -200 and -295, so the last row starts 95 units under the bottom
            // of the 200 high view.
            row.rectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -10 - 95 * i), new(230, 80));
            Label(w, row.transform, $"Task {i + 1} 任务", 22, Vector2.Zero, new(220, 80));
        }

        var title = Label(w, root, "TESKAL ARENA 竞技场", 40, new(0, 320), new(900, 60), bold: true);
        title.outline = true;
        return s;
    }

    /// <summary>
    /// Needs the open window of WithWindow, since the texture lives on its graphics context. The
    /// picture is also saved as a PNG when a shot name is given and TESKAL_SHOTS names a folder.
    /// </summary>
    static (RlColor[] px, int w, int h) Render(Scene s, int w, int h, string? shot = null)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RlColor(90, 110, 90, 255));
        UiRenderer.DrawScreen(s.world, w, h);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        // OpenGL keeps a render texture bottom row first; the flip makes row 0 the top, which At
        // and Ink rely on when they index by screen y.
        Raylib.ImageFlipVertical(ref img);
        var dir = Environment.GetEnvironmentVariable("TESKAL_SHOTS");
        if (shot != null && !string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
            Raylib.ExportImage(img, Path.Combine(dir, shot));
        }
        var px = new RlColor[w * h];
        unsafe
        {
            // raylib returns native memory here, so the colours are copied to a managed array
            // before it is freed; the result then outlives the window.
            var colors = Raylib.LoadImageColors(img);
            for (int i = 0; i < px.Length; i++) px[i] = colors[i];
            Raylib.UnloadImageColors(colors);
        }
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(rt);
        return (px, w, h);
    }

    /// <summary>
    /// Runs a test body with a window and fonts in place. The skip and the window check stand
    /// before the try, so a machine without a display leaves nothing to tear down.
    /// </summary>
    static void WithWindow(Action body)
    {
        Skip.If(!Teskal.Engine.Raylib.DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        Assert.True(Teskal.Engine.Raylib.Window.OpenHidden(1280, 720, "widgets"), "no window");
        UiFonts? fonts = null;
        try
        {
            // The string lists the Chinese characters that Build draws. A new label with other
            // characters needs them added here, because a glyph that was not loaded up front is
            // missing from the first frame.
            fonts = UiFonts.Load(ContentRoot(), new[] { "TESKAL ARENA 竞技场 Heroes 英雄 金币不足，观看广告获得双倍奖励 开始 返回 未解锁 任务" });
            UiRenderer.Fonts = fonts;
            body();
        }
        finally
        {
            // Fonts and sprites go before the window, because closing it destroys the graphics
            // context that holds their textures. Fonts is still null when loading threw.
            fonts?.Dispose();
            UiRenderer.Fonts = null;
            UiRenderer.UnloadSprites();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Drops the fraction to pick the pixel that contains the point. The point must lie inside the
    /// picture, as x is not clamped and would run on into another row.
    /// </summary>
    static RlColor At((RlColor[] px, int w, int h) img, Vector2 p) => img.px[(int)p.Y * img.w + (int)p.X];

    /// <summary>
    /// Counts the pixels whose centre, hence the added 0.5, lies in the rectangle and whose colour
    /// passes isInk. It tests the whole picture, so the rectangle may reach past its edge.
    /// </summary>
    static int Ink((RlColor[] px, int w, int h) img, RectTransform r, Func<RlColor, bool> isInk)
    {
        int n = 0;
        for (int y = 0; y < img.h; y++)
            for (int x = 0; x < img.w; x++)
                if (RectTransformUtility.RectangleContainsScreenPoint(r, new(x + 0.5f, y + 0.5f)) && isInk(img.px[y * img.w + x])) n++;
        return n;
    }

    /// <summary>
    /// Compares channel by channel with the tolerance included, and ignores alpha.
    /// </summary>
    static bool Near(RlColor c, byte r, byte g, byte b, int tol = 12) =>
        Math.Abs(c.R - r) <= tol && Math.Abs(c.G - g) <= tol && Math.Abs(c.B - b) <= tol;

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Bars_fills_text_in_both_languages_and_masks_draw_as_laid_out(int w, int h)
    {
        WithWindow(() =>
        {
            var s = Build();
            var img = Render(s, w, h, $"widgets-{w}x{h}.png");

            // Health bar: green up to 60 % of its width, the dark back beyond.
            var bar = s.bar.rectTransform;
            Assert.True(Near(At(img, RectTransformUtility.WorldToScreenPoint(bar, new(-200 + 400 * 0.5f, 0))), 100, 255, 100));
            Assert.True(Near(At(img, RectTransformUtility.WorldToScreenPoint(bar, new(-200 + 400 * 0.7f, 0))), 10, 12, 16, 20));

            // Cool-down sweep: clockwise from 12 o'clock, so darker at 1 o'clock than at 11 o'clock.
            var cd = s.cooldown.rectTransform;
            // The point (25, 35) lies about 36 degrees clockwise from the top, inside the 103.5
            // degree sweep; its mirror image at about 324 degrees lies outside. Both are 43 units
            // from the centre, within the radius of 60.
            var swept = At(img, RectTransformUtility.WorldToScreenPoint(cd, new(25, 35)));
            var open = At(img, RectTransformUtility.WorldToScreenPoint(cd, new(-25, 35)));
            Assert.True(swept.B + 40 < open.B, $"swept {swept.R},{swept.G},{swept.B} open {open.R},{open.G},{open.B}");

            // Both languages leave light ink on the dark panel.
            static bool Light(RlColor c) => c.R > 180 && c.G > 180 && c.B > 180;
            int en = Ink(img, s.english.rectTransform, Light), cn = Ink(img, s.chinese.rectTransform, Light);
            // The lower bounds catch text that is missing or mostly blank, the upper ones a box
            // filled solid: the label covers 560 x 40 = 22400 square units.
            Assert.InRange(en, 150, 4000);
            Assert.InRange(cn, 300, 8000);

            // The fourth row is scrolled out of the list's mask: no red shows.
            var view = s.world.Find("Canvas/View")!.GetComponent<RectTransform>()!;
            var below = RectTransformUtility.WorldToScreenPoint(view, new(0, -115));
            Assert.False(Near(At(img, below), 255, 0, 0, 60));
        });
    }

    [SkippableFact]
    public void Every_chinese_character_of_the_content_has_a_glyph_and_unknown_ones_arrive_next_frame()
    {
        WithWindow(() =>
        {
            var fonts = UiRenderer.Fonts!;
            Assert.True(fonts.Glyph('金', 22, false, out var cjk));
            Assert.True(fonts.Glyph('G', 22, false, out var latin));
            // The two scripts must come from separate textures.
            Assert.NotEqual(cjk.texture, latin.texture);
            // This character is not in the string given to WithWindow. The failed lookup also
            // queues it, which is why ApplyPending has work to do next and the same lookup then
            // succeeds.
            Assert.False(fonts.Glyph('龘', 22, false, out _));
            int v = fonts.version;
            Assert.True(fonts.ApplyPending());
            // The version has to change when glyphs are added, so that its holder can tell older
            // glyph data from new.
            Assert.NotEqual(v, fonts.version);
            Assert.True(fonts.Glyph('龘', 22, false, out _));
        });
    }
}

public class FontFileTests
{
    [Fact]
    public void A_font_collection_or_a_non_font_is_refused_with_a_clear_error()
    {
        var dir = Directory.CreateTempSubdirectory("fonts");
        try
        {
            var ttc = Path.Combine(dir.FullName, "x.ttc");
            // Begins with the ttcf tag of a TrueType collection, then a version and 32 zero bytes
            // as padding: enough to be recognised, with no real font behind it.
            File.WriteAllBytes(ttc, "ttcf\0\u0001\0\0"u8.ToArray().Concat(new byte[32]).ToArray());
            Assert.Contains(".ttc", Assert.Throws<InvalidDataException>(() => FontCoverage.Read(ttc)).Message);
            // The name ends in .ttf, so the refusal has to come from the content and not from the
            // extension.
            var txt = Path.Combine(dir.FullName, "x.ttf");
            File.WriteAllText(txt, "not a font at all");
            Assert.Throws<InvalidDataException>(() => FontCoverage.Read(txt));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Shipped_fonts_split_latin_and_chinese_as_expected()
    {
        var root = Path.Combine(ContentDir(), "fonts");
        var latin = FontCoverage.Read(Path.Combine(root, UiFonts.LatinFile));
        var cjk = FontCoverage.Read(Path.Combine(root, UiFonts.CjkFile));
        // The split is checked both ways: a Chinese font that also covered 'A' would fail, even
        // though it could draw the letter.
        Assert.Contains('A', latin); Assert.DoesNotContain('金', latin);
        Assert.Contains('金', cjk); Assert.DoesNotContain('A', cjk);
    }

    static string ContentDir([CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "fonts"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/fonts");
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Teskal.Engine;
using Teskal.Engine.Raylib.UI;
using Teskal.Engine.UI;
using Xunit.Abstractions;
using Color = Teskal.Engine.Color;
using RlColor = Raylib_cs.Color;
using Transform = Teskal.Engine.Transform;

namespace Teskal.Render.Tests.UI;

/// <summary>
/// Chinese and Latin text at one label size look one size: the ink of Chinese characters stands about as tall
/// as Latin capitals plus a little, on the same line, inside the label's line, and the label measures what it draws;
/// bold Chinese is heavier than regular by about what bold Latin is.
/// </summary>
[Collection("Raylib window")]
public class CjkSizeTests
{
    const string Caps = "HEIT", Hanzi = "国英雄图";
    readonly ITestOutputHelper _out;
    public CjkSizeTests(ITestOutputHelper o) => _out = o;

    static string ContentRoot([CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "fonts"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/fonts not found");
    }

    /// <summary>Ink bounds (pixels brighter than the black ground) inside a box of the picture.</summary>
    record struct Ink(int left, int top, int right, int bottom, int pixels = 0)
    {
        public int height => bottom - top + 1;
        public int width => right - left + 1;
        public float middle => (top + bottom) * 0.5f;
    }

    static unsafe Ink[] Render(World world, int w, int h, IReadOnlyList<Text> labels)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        UiRenderer.DrawScreen(world, w, h);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFlipVertical(ref img);
        var colors = Raylib.LoadImageColors(img);
        var result = new Ink[labels.Count];
        for (int i = 0; i < labels.Count; i++)
        {
            var r = labels[i].rectTransform;
            var a = RectTransformUtility.WorldToScreenPoint(r, new(r.rect.xMin, r.rect.yMax));
            var b = RectTransformUtility.WorldToScreenPoint(r, new(r.rect.xMax, r.rect.yMin));
            int x0 = (int)MathF.Min(a.X, b.X), x1 = (int)MathF.Max(a.X, b.X), y0 = (int)MathF.Min(a.Y, b.Y), y1 = (int)MathF.Max(a.Y, b.Y);
            var ink = new Ink(int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
            for (int y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
                    if (colors[y * w + x].R > 96)
                        ink = new Ink(Math.Min(ink.left, x), Math.Min(ink.top, y), Math.Max(ink.right, x), Math.Max(ink.bottom, y), ink.pixels + 1);
            result[i] = ink;
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(rt);
        return result;
    }

    static Text Label(World w, Transform parent, string s, float size, Vector2 pos, float width, bool bold)
    {
        var t = RectTransform.Create(w, "txt", parent).Set(new(0.5f), new(0.5f), new(0, 0.5f), pos, new(width, size * 1.2f))
            .gameObject.AddComponent<Text>();
        t.text = s; t.fontSize = size; t.bold = bold; t.alignment = TextAnchor.MiddleLeft; t.wrap = false;
        t.color = Color.white; t.raycastTarget = false;
        return t;
    }

    /// <summary>A hidden window with the game's fonts measuring a fresh world's labels on one canvas.</summary>
    static void WithFonts(Action<World, Transform> body)
    {
        Skip.If(!Teskal.Engine.Raylib.DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        Assert.True(Teskal.Engine.Raylib.Window.OpenHidden(1280, 720, "cjk"), "no window");
        var fonts = UiFonts.Load(ContentRoot(), new[] { Caps + Hanzi });
        try
        {
            var world = new World(contentRoot: null);
            fonts.InstallOn(world);
            body(world, new GameObject(world, "Canvas").AddComponent<Canvas>().transform);
        }
        finally
        {
            fonts.Dispose();
            UiRenderer.UnloadSprites();
            Raylib.CloseWindow();
        }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Chinese_characters_stand_a_little_taller_than_latin_capitals_on_the_same_line(bool bold)
    {
        WithFonts((world, root) =>
        {
            // One label of capitals, one of Chinese and one mixing both, at each atlas size and between sizes.
            float[] sizes = { 16, 18, 20, 22, 28, 34, 40, 64 };
            var labels = new List<Text>();
            float y = 340, last = 0;
            foreach (var size in sizes)
            {
                y -= (last + size) * 0.65f + 8; // rows apart, so no ink of one falls in the next one's box
                last = size;
                labels.Add(Label(world, root, Caps, size, new(-620, y), size * 4, bold));
                labels.Add(Label(world, root, Hanzi, size, new(-300, y), size * 4.5f, bold));
                labels.Add(Label(world, root, Caps + Hanzi, size, new(50, y), size * 8, bold));
            }
            var ink = Render(world, 1280, 720, labels);
            for (int i = 0; i < sizes.Length; i++)
                _out.WriteLine($"{sizes[i]}: caps {ink[i * 3].height} px, Chinese {ink[i * 3 + 1].height} px, middles {ink[i * 3].middle}/{ink[i * 3 + 1].middle}");

            // Over all sizes Chinese stands a fifth or so taller than capitals (it stood about level before).
            float ratio = Enumerable.Range(0, sizes.Length).Sum(i => ink[i * 3 + 1].height) / (float)Enumerable.Range(0, sizes.Length).Sum(i => ink[i * 3].height);
            Assert.InRange(ratio, 1.15f, 1.32f);
            for (int i = 0; i < sizes.Length; i++)
            {
                var (caps, hanzi, mixed) = (ink[i * 3], ink[i * 3 + 1], ink[i * 3 + 2]);
                var capsLabel = labels[i * 3]; var hanziLabel = labels[i * 3 + 1];
                // At each size too, give or take a pixel of rounding.
                Assert.InRange(hanzi.height, caps.height * 1.1f - 1, caps.height * 1.35f + 1);
                // Both sit on one line: in the mixed label the ink reaches no higher or lower than the two alone.
                Assert.InRange(mixed.top, Math.Min(caps.top, hanzi.top) - 1, Math.Min(caps.top, hanzi.top) + 1);
                Assert.InRange(mixed.bottom, Math.Max(caps.bottom, hanzi.bottom) - 1, Math.Max(caps.bottom, hanzi.bottom) + 1);
                // Centred near the capitals' middle, so centred labels look centred in either language.
                Assert.InRange(hanzi.middle, caps.middle - sizes[i] * 0.08f, caps.middle + sizes[i] * 0.08f);
                // Inside the label's line, which is what layout reserves for it.
                var r = hanziLabel.rectTransform;
                var top = RectTransformUtility.WorldToScreenPoint(r, new(0, r.rect.yMax)).Y;
                var bottom = RectTransformUtility.WorldToScreenPoint(r, new(0, r.rect.yMin)).Y;
                Assert.InRange(hanzi.top, top, bottom);
                Assert.InRange(hanzi.bottom, top, bottom);
                // The label measures what it draws: four full-width characters, ink a little inside the advance.
                Assert.InRange(hanzi.width, hanziLabel.preferredWidth * 0.85f, hanziLabel.preferredWidth + 1);
                Assert.InRange(mixed.width, capsLabel.preferredWidth + hanzi.width - 2, capsLabel.preferredWidth + hanziLabel.preferredWidth + 2);
            }
        });
    }

    [SkippableFact]
    public void Bold_chinese_is_drawn_heavier_than_regular_chinese_as_bold_latin_is()
    {
        WithFonts((world, root) =>
        {
            float[] sizes = { 18, 22, 40, 64 };
            var labels = new List<Text>();
            float y = 300;
            foreach (var size in sizes)
            {
                foreach (var (s, x) in new[] { (Caps, -620f), (Hanzi, -20f) })
                {
                    labels.Add(Label(world, root, s, size, new(x, y), size * 4.5f, false));
                    labels.Add(Label(world, root, s, size, new(x + 300, y), size * 4.5f, true));
                }
                y -= size * 1.3f + 30;
            }
            var ink = Render(world, 1280, 720, labels);
            for (int i = 0; i < sizes.Length; i++)
            {
                var (caps, capsBold, hanzi, hanziBold) = (ink[i * 4], ink[i * 4 + 1], ink[i * 4 + 2], ink[i * 4 + 3]);
                _out.WriteLine($"{sizes[i]}: Latin ink {caps.pixels} -> {capsBold.pixels} bold, Chinese {hanzi.pixels} -> {hanziBold.pixels}");
                float latinGain = capsBold.pixels / (float)caps.pixels, gain = hanziBold.pixels / (float)hanzi.pixels;
                Assert.InRange(gain, MathF.Max(1.15f, latinGain - 0.3f), latinGain + 0.3f);
                // Thicker strokes, not a larger or shifted character: the same box give or take the growth.
                Assert.InRange(hanziBold.height - hanzi.height, 0, 3);
                Assert.InRange(hanziBold.top - hanzi.top, -1, 1);
                Assert.Equal(labels[i * 4 + 2].preferredWidth, labels[i * 4 + 3].preferredWidth);
            }
        });
    }
}

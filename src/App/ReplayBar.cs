using System.Numerics;
using Raylib_cs;
using Teskal.Engine;
using Teskal.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Teskal.App;

/// <summary>
/// Draws the replay's bar over the frame, in the kit's look (slate panel, orange for what is on): slower, pause or
/// play, faster, one frame on, the speed, the frame reached, and the end button. The shapes carry the meaning, the
/// numbers need no translation.
/// </summary>
static class ReplayBar
{
    static Font _font;
    static bool _loaded;

    static readonly Raylib_cs.Color Slate = new(24, 30, 40, 235), Border = new(255, 255, 255, 40), Blue = new(70, 90, 120, 255),
        Orange = new(255, 150, 40, 255), White = new(255, 255, 255, 255), Dim = new(190, 200, 215, 255);

    public static void Draw(DesktopHost host, int w, int h)
    {
        if (host.replayControl is not { } c) return;
        if (!_loaded) Load(host.world);
        float s = MathF.Min(w / 1280f, h / 720f);
        var off = new Vector2((w - 1280 * s) / 2, (h - 720 * s) / 2);

        // The widget pass may leave its own matrix and depth state: the bar draws in plain screen pixels, on top.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        RL.BeginMode2D(new Camera2D { Zoom = 1 });
        DrawBar(c, s, off);
        RL.EndMode2D();
    }

    static void DrawBar(ReplayControl c, float s, Vector2 off)
    {
        Rectangle R(Engine.UI.Rect r) => new(off.X + r.x * s, off.Y + r.y * s, r.width * s, r.height * s);
        var bar = R(ReplayControl.Bar);
        RL.DrawRectangleRounded(bar, 0.3f, 8, Slate);
        RL.DrawRectangleRoundedLinesEx(bar, 0.3f, 8, 2 * s, Border);
        foreach (var (what, box) in ReplayControl.Buttons)
        {
            var r = R(box);
            bool on = what == ReplayControl.Button.Pause && c.paused || what == ReplayControl.Button.End;
            RL.DrawRectangleRounded(r, 0.3f, 8, on ? Orange : Blue);
            Icon(what, c, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), 14 * s);
        }
        Text($"{c.speed:0.##}x", new Vector2(off.X + 684 * s, off.Y + 660 * s), 24 * s, White);
        // At the end the count turns orange and the pause button shows play: the last frame stays until Escape.
        Text($"{c.frame}/{c.total}", new Vector2(off.X + 684 * s, off.Y + 686 * s), 16 * s, c.finished ? Orange : Dim);
    }

    static void Icon(ReplayControl.Button what, ReplayControl c, Vector2 m, float r)
    {
        switch (what)
        {
            case ReplayControl.Button.Pause when c.paused: Play(m, r); break;
            case ReplayControl.Button.Pause:
                RL.DrawRectangleV(m + new Vector2(-r * 0.7f, -r), new Vector2(r * 0.5f, 2 * r), White);
                RL.DrawRectangleV(m + new Vector2(r * 0.2f, -r), new Vector2(r * 0.5f, 2 * r), White);
                break;
            case ReplayControl.Button.Slower: Back(m + new Vector2(r * 0.5f, 0), r * 0.8f); Back(m - new Vector2(r * 0.5f, 0), r * 0.8f); break;
            case ReplayControl.Button.Faster: Play(m - new Vector2(r * 0.5f, 0), r * 0.8f); Play(m + new Vector2(r * 0.5f, 0), r * 0.8f); break;
            case ReplayControl.Button.Step:
                Play(m - new Vector2(r * 0.3f, 0), r * 0.9f);
                RL.DrawRectangleV(m + new Vector2(r * 0.6f, -r * 0.9f), new Vector2(r * 0.35f, 1.8f * r), White);
                break;
            case ReplayControl.Button.End:
                RL.DrawLineEx(m - new Vector2(r, r) * 0.7f, m + new Vector2(r, r) * 0.7f, r * 0.35f, White);
                RL.DrawLineEx(m + new Vector2(-r, r) * 0.7f, m + new Vector2(r, -r) * 0.7f, r * 0.35f, White);
                break;
        }
    }

    static void Play(Vector2 m, float r) => RL.DrawTriangle(m + new Vector2(-r * 0.7f, -r), m + new Vector2(-r * 0.7f, r), m + new Vector2(r, 0), White);
    static void Back(Vector2 m, float r) => RL.DrawTriangle(m + new Vector2(r * 0.7f, -r), m + new Vector2(-r, 0), m + new Vector2(r * 0.7f, r), White);

    static void Text(string t, Vector2 at, float px, Raylib_cs.Color color) => RL.DrawTextEx(_font, t, at, px, 1, color);

    static void Load(World world)
    {
        _loaded = true;
        var path = world.Content.Resolve("fonts/DejaVuSans-Bold.ttf");
        if (path != null)
        {
            var cps = "0123456789/.x ".Select(ch => (int)ch).ToArray();
            _font = RL.LoadFontEx(path, 32, cps, cps.Length);
            if (_font.Texture.Id != 0) { RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear); return; }
        }
        _font = RL.GetFontDefault();
    }

    public static void Unload()
    {
        if (_loaded && _font.Texture.Id != 0 && _font.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(_font);
        _loaded = false;
    }
}

using Teskal.Engine;
using Teskal.Engine.Raylib;
using Teskal.Engine.Raylib.UI;
using Teskal.Engine.UI;

namespace Teskal.App;

/// <summary>Connects the host to the pieces that draw and sound beside the 3D pass (widgets, fonts, audio).</summary>
static class Wiring
{
    static UiFonts? _fonts;
    static readonly List<Canvas> Panels = new();

    public static void Start(DesktopHost host)
    {
        var world = host.world;
        AudioSystem.Attach(world, RaylibAudio.Open());
        EventSystem.Attach(world);
        if (world.Content.Root is { } root)
        {
            try { _fonts = UiFonts.Load(root, ShowcaseBuilder.Texts); UiRenderer.Fonts = _fonts; }
            catch (Exception e) when (e is IOException or InvalidOperationException or FileNotFoundException)
            { Console.Error.WriteLine($"fonts: {e.Message}"); }
        }
        UiRenderer.Content = world.Content;
        host.renderer.drawScreen = w => UiRenderer.DrawScreen(w, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        host.renderer.drawWorldSpace = (w, cam) => DrawPanels(w, cam, host.renderer.lastViewProjection);
    }

    // Far panels first, so near ones cover them.
    static void DrawPanels(World w, Camera cam, System.Numerics.Matrix4x4 vp)
    {
        Canvas.GetCanvases(w, Panels);
        Panels.RemoveAll(static c => c.renderMode != CanvasRenderMode.WorldSpace);
        var cp = cam.transform.position;
        Panels.Sort((a, b) => System.Numerics.Vector3.DistanceSquared(b.transform.position, cp).CompareTo(System.Numerics.Vector3.DistanceSquared(a.transform.position, cp)));
        int sw = Raylib_cs.Raylib.GetRenderWidth(), sh = Raylib_cs.Raylib.GetRenderHeight();
        foreach (var c in Panels) UiRenderer.DrawWorldPanel(c, vp, sw, sh);
    }

    public static void Stop(DesktopHost host)
    {
        host.renderer.drawScreen = null;
        host.renderer.drawWorldSpace = null;
        UiRenderer.UnloadSprites();
        UiRenderer.Fonts = null;
        _fonts?.Dispose();
        _fonts = null;
        RaylibAudio.Close();
    }
}

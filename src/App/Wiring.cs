/*
 * Start attaches audio, events and the window to the host's world and points the renderer's two
 * draw hooks at UiRenderer; Stop clears those hooks, then releases sprites, fonts and audio. Both
 * work on static state, so they serve one host at a time. RaylibWindow gives the world its
 * full-screen switch.
 */
using Teskal.Engine;
using Teskal.Engine.Raylib;
using Teskal.Engine.Raylib.UI;
using Teskal.Engine.UI;

namespace Teskal.App;

/// <summary>Connects the host to the pieces that draw and sound beside the 3D pass (widgets, fonts, audio).</summary>
static class Wiring
{
    static UiFonts? _fonts;

    public static void Start(DesktopHost host)
    {
        var world = host.world;
        AudioSystem.Attach(world, RaylibAudio.Open());
        EventSystem.Attach(world);
        world.AddSystem(new RaylibWindow(world));
        if (world.Content.Root is { } root)
        {
            // A listed failure is only reported and start-up goes on; if Load throws, _fonts stays
            // null and Stop skips it.
            try { _fonts = UiFonts.Load(root, ShowcaseBuilder.Texts); UiRenderer.Fonts = _fonts.InstallOn(world); }
            catch (Exception e) when (e is IOException or InvalidOperationException or FileNotFoundException)
            { Console.Error.WriteLine($"fonts: {e.Message}"); }
        }
        UiRenderer.Content = world.Content;
        host.renderer.drawScreen = w => UiRenderer.DrawScreen(w, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        // The matrix is read inside the lambda, so each call gets the renderer's latest one.
        host.renderer.drawWorldSpace = (w, cam) => DrawPanels(w, cam, host.renderer.lastViewProjection);
    }

    static void DrawPanels(World w, Camera cam, System.Numerics.Matrix4x4 vp) =>
        UiRenderer.DrawWorldPanels(w, cam.transform.position, vp, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());

    public static void Stop(DesktopHost host)
    {
        // Hooks go first, so no later draw reaches released sprites or fonts.
        host.renderer.drawScreen = null;
        host.renderer.drawWorldSpace = null;
        UiRenderer.UnloadSprites();
        UiRenderer.Fonts = null;
        _fonts?.Dispose();
        _fonts = null;
        RaylibAudio.Close();
    }
}

/// <summary>The desktop window for the settings dialog: borderless full screen on and off, as F11 does; the settings' choice applied on the first frame.</summary>
sealed class RaylibWindow : IGameWindow
{
    readonly World _world;
    bool _applied;

    public RaylibWindow(World world) => _world = world;

    public bool fullscreen
    {
        get => Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
        // Raylib only toggles: without the comparison, setting true twice would return to
        // windowed.
        set { if (value != fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed(); }
    }

    public void BeforeUpdate()
    {
        if (_applied) return;
        // Set before the lookup, so the setting is tried once and later toggles stand.
        _applied = true;
        if (_world.GetSystem<DesktopSdkHost>() is { settings.fullscreen: true }) fullscreen = true;
    }
}

/*
 * Drives the kit's sample scene by pointer input alone and checks which root objects are active
 * afterwards. Sample builds the world and loads the scene, Tap and Frames advance it in steps of
 * 1/60 second, and Root finds the dialog and banner by name.
 */
using System.Numerics;
using Teskal.App;
using Teskal.Engine;
using Teskal.Engine.Raylib;
using Teskal.Engine.UI;

namespace Teskal.Render.Tests.UiKit;

/// <summary>The kit's sample page stepped without a window: the script's taps reach what they name.</summary>
[Collection("Raylib window")]
public class KitSampleTests
{
    static World Sample()
    {
        var w = Launcher.CreateWorld(new HostOptions { fixedStep = true }, out _);
        EventSystem.Attach(w);
        w.Scenes.LoadScene(KitSample.SceneName);
        Frames(w, 2);
        return w;
    }

    static void Frames(World w, int n) { for (int i = 0; i < n; i++) { w.Input.BeginFrame(); w.Step(1 / 60f); } }

    /// <summary>
    /// One frame with the pointer down and one with it up, at the same point.
    /// </summary>
    static void Tap(World w, Vector2 p)
    {
        w.Input.BeginFrame(); w.Input.SetPointer(0, p, true); w.Step(1 / 60f);
        w.Input.BeginFrame(); w.Input.SetPointer(0, p, false); w.Step(1 / 60f);
    }

    /// <summary>
    /// Single throws when the name is missing or used twice. Inactive roots are found too, as the
    /// closed dialog shows.
    /// </summary>
    static GameObject Root(World w, string name) => w.Roots.ToList().Single(g => g.name == name);

    [Fact]
    public void The_scripted_taps_open_the_dialog_close_it_and_send_the_banner_across()
    {
        var w = Sample();
        var dialog = Root(w, "UI_KitDialog");
        var banner = Root(w, "UI_KitBanner");
        Assert.False(dialog.activeSelf);
        Tap(w, KitSample.OpenDialogAt);
        Frames(w, 30);
        Assert.True(dialog.activeSelf);

        Tap(w, KitSample.DialogCancelAt);
        Frames(w, 30);
        Assert.False(dialog.activeSelf);

        Tap(w, KitSample.BannerAt);
        // The banner must show 10 frames after the tap and be gone 120 frames, or 2 seconds,
        // later.
        Frames(w, 10);
        Assert.True(banner.activeSelf);
        Frames(w, 120);
        Assert.False(banner.activeSelf);
    }
}

using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Teskal.Tests.Combat;

namespace Teskal.Tests.Input;

/// <summary>
/// The match HUD's sticks on a 1280x720 canvas in a combat arena (clock stepped by hand, an event system, a
/// camera above the origin), with the run state at Run. Input goes in as the host writes it: a frame begins,
/// the test sets pointers, keys, buttons and axes, the world steps. Held keys, buttons and fingers stay held.
/// Positions are canvas units, y down, as script lines give them.
/// </summary>
sealed class StickRig : IDisposable
{
    public readonly Arena arena;
    public readonly World w;
    public readonly StickHud.Parts hud;
    public readonly EventSystem events;
    public readonly Camera cam;
    public InputState input => w.Input;
    public float dt => arena.clock.Step;

    public StickRig()
    {
        arena = new Arena();
        w = arena.w;
        w.Input.screenSize = new Vector2(1280, 720);
        events = EventSystem.Attach(w);
        GameRun.runState = ERunState.Run;
        StickHud.Parts parts = null!;
        Camera camera = null!;
        w.Build(() =>
        {
            var canvasGo = new GameObject(w, "HUD");
            canvasGo.AddComponent<Canvas>();
            var full = RectTransform.Create(w, "Sticks", canvasGo.transform).Stretch();
            parts = StickHud.Build(full.transform);
            var camGo = new GameObject(w, "cam");
            camGo.transform.position = new Vector3(0, 16, -11);
            camGo.transform.rotation = MathX.Euler(55, 0, 0);
            camera = camGo.AddComponent<Camera>();
        });
        hud = parts;
        cam = camera;
        arena.ctrl.camMain = cam;
        arena.ctrl.camOffset = cam.transform.position; // the controller keeps the camera at this offset from the hero
    }

    public void Dispose() => arena.Dispose();

    /// <summary>One frame; <paramref name="feed"/> writes its input after the frame began.</summary>
    public StickRig Frame(Action<InputState>? feed = null)
    {
        input.BeginFrame();
        input.screenSize = new Vector2(1280, 720);
        feed?.Invoke(input);
        w.Tick();
        return this;
    }

    public StickRig Frames(int n) { for (int i = 0; i < n; i++) Frame(); return this; }

    /// <summary>Whole frames for at least <paramref name="s"/> seconds.</summary>
    public StickRig Seconds(float s) => Frames((int)MathF.Ceiling(s / dt - 1e-4f));

    // ---- fingers (0 is the mouse's left button) ----

    public StickRig Down(Vector2 canvas, int finger = 0) => Frame(i => i.SetPointer(finger, canvas, true));
    public StickRig MoveTo(Vector2 canvas, int finger = 0) => Frame(i => i.SetPointer(finger, canvas, true));
    public StickRig Up(Vector2 canvas, int finger = 0) => Frame(i => i.SetPointer(finger, canvas, false));

    // ---- keys, mouse, pad ----

    public StickRig KeyDown(Key k) => Frame(i => i.SetKey(k, true));
    public StickRig KeyUp(Key k) => Frame(i => i.SetKey(k, false));
    public StickRig Mouse(Vector2 screen) => Frame(i => i.SetMousePosition(screen));
    public StickRig RightDown(Vector2 screen) => Frame(i => { i.SetMousePosition(screen); i.SetMouseButton(MouseButtons.Right, true); });
    public StickRig RightUp() => Frame(i => i.SetMouseButton(MouseButtons.Right, false));
    public StickRig PadButton(GamepadButton b, bool down) => Frame(i => { i.gamepadConnected = true; i.SetPadButton(b, down); });
    public StickRig PadAxis(GamepadAxis a, float v) => Frame(i => { i.gamepadConnected = true; i.SetPadAxis(a, v); });

    // ---- where things are, in canvas units (y down) ----

    public static Vector2 Centre(JoyStick s) => RectTransformUtility.WorldToScreenPoint(s.panel!, Vector2.Zero);
    public Vector2 MoveCentre => Centre(hud.move);
    public Vector2 AttackCentre => Centre(hud.attack);
    public Vector2 SkillCentre => Centre(hud.skill);

    /// <summary>The knob's offset from the plate's centre.</summary>
    public static Vector2 Knob(JoyStick s) => s.point!.anchoredPosition;

    /// <summary>Where a world point shows on the screen.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        using var _ = w.Enter();
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A player's hero at the origin that the hero AI drives (so it takes no stick request), or one that reads the sticks.</summary>
    public Role_Hero Hero(bool readsSticks = false, float skillCd = 8f)
    {
        var cfg = Arena.Config(cd: 1);
        cfg.skill_cds.Add(new Vector2(skillCd, skillCd));
        var h = arena.Add<Role_Hero>("hero", Vector3.Zero, ERoleTeam.Hero, cfg, turret: true);
        h.att_groups = new[] { Arena.Group(h), Arena.Group(h), Arena.Group(h), Arena.Group(h) };
        Role_Hero.AutoPlay = !readsSticks;
        Frame();
        return h;
    }
}

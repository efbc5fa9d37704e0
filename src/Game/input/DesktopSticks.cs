using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// The desktop's controls, fed into the on-screen sticks as virtual fingers that press at the plate's rest,
/// drag toward a heading and lift, so the sticks' own rules (0.15 s before a drag aims, the minimum drag, the
/// skill's cool-down refusal, the first source owning a stick) apply to them as to a finger:
/// - WASD or the arrows, the left pad stick (0.2 dead zone) or the d-pad drive the move stick;
/// - Space or pad A tap the attack stick (held, they tap again whenever the attack is ready), Q or pad X the skill;
/// - the right mouse button held aims the attack toward the cursor's point on the ground and fires on release;
///   the right pad stick aims it the same way; E held aims the skill toward the cursor.
/// Nothing is fed while the match is paused or not running; a virtual finger held then is let go without firing.
/// While a match runs, the screens' own key and pad navigation is off (pad A would otherwise press a button).
/// Every key and pad button is read through the player's controls (<see cref="Bindings.Active"/>).
/// Key hints show while the keyboard is in use, pad hints while a pad is, neither after a touch nor under autoplay.
/// </summary>
public sealed class DesktopSticks : Component, IEngineSystem
{
    public const float PadDeadZone = 0.2f;

    public enum EDevice { Keyboard, Touch, Pad }

    public JoyStick_Move? move;
    public JoyStick_Attack? attack;
    public JoyStick_Skill? skill;
    /// <summary>Chips of key names beside the sticks, and of pad buttons.</summary>
    public GameObject?[] ndKeyHints = Array.Empty<GameObject?>();
    public GameObject?[] ndPadHints = Array.Empty<GameObject?>();

    /// <summary>The device the player used last; the hints follow it.</summary>
    public EDevice device { get; private set; } = EDevice.Keyboard;

    readonly VirtualFinger _keysMove = new(StickSource.Keys), _padMove = new(StickSource.Pad);
    readonly VirtualFinger _mouseAim = new(StickSource.MouseRight), _padAim = new(StickSource.PadAim), _keysAim = new(StickSource.KeysAim);
    readonly TapFinger _spaceTap = new(StickSource.Keys), _padATap = new(StickSource.Pad);
    readonly TapFinger _qTap = new(StickSource.Keys), _padXTap = new(StickSource.Pad);
    bool _navigationOff;
    bool _hintsShown, _hintsAuto;

    // Fed before any component's frame, right after the screen's own pointer events: the sticks and the hero see
    // a key in the frame it went down, as they see a touch.
    protected override void OnEnable()
    {
        _hintsShown = false;
        ShowHints();
        world.AddSystem(this);
        SetNavigation(!Live);
    }

    static bool Live => !GameRun.PauseGame && GameRun.runState == ERunState.Run;

    // The screens' events come first in a frame: decide for the next one as this one ends.
    void IEngineSystem.EndOfFrame()
    {
        if (this && isActiveAndEnabled) SetNavigation(!Live);
    }

    protected override void OnDisable()
    {
        world.RemoveSystem(this);
        CancelAll();
        SetNavigation(true);
    }

    void IEngineSystem.BeforeUpdate()
    {
        if (!this || !isActiveAndEnabled) return;
        var input = world.Input;
        TrackDevice(input);
        bool live = Live;
        SetNavigation(!live);
        if (!live) { CancelAll(); return; }

        // Moving: keys and the pad are two sources; whichever pressed first drives until it lets go.
        var keys = KeyDirection(input, out bool keysHeld);
        if (keysHeld) _keysMove.Hold(move, keys);
        else _keysMove.Lift(move);
        var pad = PadMoveDirection(input, out float padAmount);
        if (padAmount > 0) _padMove.Hold(move, pad, padAmount);
        else _padMove.Lift(move);

        // Aiming: toward the cursor on the ground (the last heading when the cursor is on the hero).
        var bound = Bindings.Active;
        bool cursor = CursorDirection(input, out var toCursor);
        if (bound.KeyHeld(input, EAction.Aim)) _mouseAim.Hold(attack, cursor ? toCursor : (Vector2?)null);
        else _mouseAim.Lift(attack);
        var right = Stick(input.GetPadAxis(GamepadAxis.RightX), input.GetPadAxis(GamepadAxis.RightY), out float rightAmount);
        if (rightAmount > 0) _padAim.Hold(attack, right);
        else _padAim.Lift(attack);
        if (bound.KeyHeld(input, EAction.SkillAim)) _keysAim.Hold(skill, cursor ? toCursor : (Vector2?)null);
        else _keysAim.Lift(skill);

        // Taps: a press and a release a frame later, held back (a moment at most) until the turret is free to start
        // it, as the hero drops a request that comes mid-action; held, another whenever the last one was taken.
        // A skill waiting to go holds the attack's repeats back.
        var hero = GameCtrl.Ins?.hero;
        float dt = Time.deltaTime;
        bool turretFree = hero == null || hero.body == null || hero.body.IsWait_Action();
        bool attackReady = turretFree && (hero == null || hero.IsAttackable_Nomale());
        _qTap.Step(skill, bound.KeyDown(input, EAction.Skill), bound.KeyHeld(input, EAction.Skill), HeroSticks.Skill, turretFree, dt);
        _padXTap.Step(skill, bound.PadDown(input, EAction.Skill), bound.PadHeld(input, EAction.Skill), HeroSticks.Skill, turretFree, dt);
        bool skillWaits = _qTap.waiting || _padXTap.waiting || HeroSticks.Skill.attackType != Role_Hero.TargetNone;
        _spaceTap.Step(attack, bound.KeyDown(input, EAction.Attack), bound.KeyHeld(input, EAction.Attack), HeroSticks.Attack, attackReady && !skillWaits, dt);
        _padATap.Step(attack, bound.PadDown(input, EAction.Attack), bound.PadHeld(input, EAction.Attack), HeroSticks.Attack, attackReady && !skillWaits, dt);
    }

    void CancelAll()
    {
        _keysMove.Cancel(move);
        _padMove.Cancel(move);
        _mouseAim.Cancel(attack);
        _padAim.Cancel(attack);
        _keysAim.Cancel(skill);
        _spaceTap.Cancel(attack);
        _padATap.Cancel(attack);
        _qTap.Cancel(skill);
        _padXTap.Cancel(skill);
    }

    void SetNavigation(bool on)
    {
        if (_navigationOff == !on) return;
        var es = EventSystem.Of(world);
        if (es == null) return;
        _navigationOff = !on;
        es.navigation = on;
        if (!on) es.showFocus = false;
    }

    // ---- directions, in stick space: x right, y up (screen up is +z on the ground) ----

    /// <summary>The move keys (WASD and the arrows unless rebound) as one heading; held with opposite keys only, it is zero.</summary>
    public static Vector2 KeyDirection(InputState input, out bool held)
    {
        float x = 0, y = 0;
        bool any = false;
        var b = Bindings.Active;
        if (b.KeyHeld(input, EAction.MoveUp)) { y += 1; any = true; }
        if (b.KeyHeld(input, EAction.MoveDown)) { y -= 1; any = true; }
        if (b.KeyHeld(input, EAction.MoveRight)) { x += 1; any = true; }
        if (b.KeyHeld(input, EAction.MoveLeft)) { x -= 1; any = true; }
        held = any;
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// <summary>The left stick beyond its dead zone (its push as the amount), else the d-pad at full push.</summary>
    public static Vector2 PadMoveDirection(InputState input, out float amount)
    {
        var v = Stick(input.GetPadAxis(GamepadAxis.LeftX), input.GetPadAxis(GamepadAxis.LeftY), out amount);
        if (amount > 0) return v;
        float x = 0, y = 0;
        var b = Bindings.Active;
        if (b.PadHeld(input, EAction.MoveUp)) y += 1;
        if (b.PadHeld(input, EAction.MoveDown)) y -= 1;
        if (b.PadHeld(input, EAction.MoveRight)) x += 1;
        if (b.PadHeld(input, EAction.MoveLeft)) x -= 1;
        var d = new Vector2(x, y);
        if (d == Vector2.Zero) { amount = 0; return d; }
        amount = 1;
        return Vector2.Normalize(d);
    }

    /// <summary>A pad stick (y down, as the pad reads) as a heading and a push from 0 to 1; 0 inside the dead zone.</summary>
    public static Vector2 Stick(float x, float yDown, out float amount)
    {
        var v = new Vector2(x, -yDown);
        float len = v.Length();
        if (len < PadDeadZone) { amount = 0; return Vector2.Zero; }
        amount = MathF.Min(1f, len);
        return v / len;
    }

    /// <summary>From the player's hero toward the cursor's point on the ground; false without a hero, a camera or a distance.</summary>
    bool CursorDirection(InputState input, out Vector2 dir)
    {
        dir = default;
        var ctrl = GameCtrl.Ins;
        var hero = ctrl?.hero;
        var cam = ctrl?.camMain ?? world.Rendering.mainCamera;
        if (hero == null || cam == null || !cam) return false;
        var h = hero.transform.position;
        if (!cam.ScreenPointToGround(input.mousePosition, h.Y, out var g)) return false;
        var d = new Vector2(g.X - h.X, g.Z - h.Z);
        // On the hero itself the heading is noise: keep the last one.
        if (d.LengthSquared() < 0.25f) return false;
        dir = Vector2.Normalize(d);
        return true;
    }

    // ---- hints ----

    void TrackDevice(InputState input)
    {
        var was = device;
        if (input.anyKeyDown || input.GetMouseButtonDown(MouseButtons.Right)) device = EDevice.Keyboard;
        else if (TouchBegan(input)) device = EDevice.Touch;
        else if (PadUsed(input)) device = EDevice.Pad;
        if (device != was || !_hintsShown || _hintsAuto != Role_Hero.AutoPlay) ShowHints();
    }

    // Under autoplay nobody steers by hand: no hints.
    void ShowHints()
    {
        _hintsShown = true;
        _hintsAuto = Role_Hero.AutoPlay;
        Show(ndKeyHints, device == EDevice.Keyboard && !_hintsAuto);
        Show(ndPadHints, device == EDevice.Pad && !_hintsAuto);
    }

    static void Show(GameObject?[] chips, bool on)
    {
        foreach (var g in chips)
            if (g && g!.activeSelf != on) g.SetActive(on);
    }

    // A real finger (the mouse is finger 0).
    static bool TouchBegan(InputState input)
    {
        var touches = input.touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].fingerId > 0 && touches[i].phase == TouchPhase.Began) return true;
        return false;
    }

    static bool PadUsed(InputState input)
    {
        if (!input.gamepadConnected) return false;
        for (var b = GamepadButton.South; b <= GamepadButton.DpadRight; b++)
            if (input.GetPadButtonDown(b)) return true;
        for (var a = GamepadAxis.LeftX; a <= GamepadAxis.RightY; a++)
            if (MathF.Abs(input.GetPadAxis(a)) > 0.5f) return true;
        return false;
    }

    /// <summary>A held virtual finger: pressed at the plate's rest, dragged along a heading each frame, lifted.</summary>
    sealed class VirtualFinger
    {
        readonly int _source;
        bool _down;
        Vector2 _dir = Vector2.UnitY;

        public VirtualFinger(int source) => _source = source;

        /// <summary>Holds toward <paramref name="dir"/> (null: the last heading) pushed by <paramref name="amount"/> of the full length.</summary>
        public void Hold(JoyStick? stick, Vector2? dir, float amount = 1f)
        {
            if (stick == null || !stick.isActiveAndEnabled) { _down = false; return; }
            // Let go meanwhile (the stick was switched off or reset): press again.
            if (_down && stick.owner != _source) _down = false;
            if (dir is { } d) _dir = d;
            if (!_down)
            {
                if (!stick.Press(_source, stick.restPoint)) return;
                _down = true;
                stick.BeginDrag(_source);
            }
            stick.Drag(_source, stick.restPoint + _dir * (amount * stick.GetDragLen_Max()));
        }

        public void Lift(JoyStick? stick)
        {
            if (!_down) return;
            _down = false;
            if (stick != null && stick) stick.Release(_source);
        }

        public void Cancel(JoyStick? stick)
        {
            if (!_down) return;
            _down = false;
            if (stick != null && stick) stick.Cancel(_source);
        }
    }

    /// <summary>A tap: a press, and the release one frame later.</summary>
    sealed class TapFinger
    {
        /// <summary>Seconds a press waits for the hero to be free to take it.</summary>
        public const float Buffer = 0.5f;

        readonly int _source;
        bool _down;
        float _wait;

        public TapFinger(int source) => _source = source;

        /// <summary>A press waits for its moment.</summary>
        public bool waiting => _wait > 0;

        /// <param name="pressed">The key went down this frame.</param>
        /// <param name="held">The key is held: another tap goes once the last request was taken.</param>
        /// <param name="ready">The hero could start the request now (its turret free).</param>
        public void Step(JoyStick? stick, bool pressed, bool held, StickState state, bool ready, float dt)
        {
            if (stick == null || !stick.isActiveAndEnabled) { _down = false; _wait = 0; return; }
            if (_down)
            {
                _down = false;
                stick.Release(_source);
                return;
            }
            if (pressed) _wait = Buffer;
            if (_wait > 0)
            {
                _wait -= dt;
                // Not over a fire request the hero has yet to take (an aimed release a moment ago).
                if (!ready || state.attackType is Role_Hero.TapFire or Role_Hero.AimFire) return;
                _down = stick.Press(_source, stick.restPoint);
                if (_down) _wait = 0;
                return;
            }
            if (held && ready && state.attackType == Role_Hero.TargetNone)
                _down = stick.Press(_source, stick.restPoint);
        }

        public void Cancel(JoyStick? stick)
        {
            _wait = 0;
            if (!_down) return;
            _down = false;
            if (stick != null && stick) stick.Cancel(_source);
        }
    }
}

using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// What one stick publishes for the player's hero each frame: dragging beyond its minimum length, the
/// heading of its knob, and (attack and skill sticks) the fire request: 0 none, 10 finger down, 20 aiming,
/// 11 tap released (fire at the automatic target), 21 aimed release (fire along <see cref="DragAngle"/>).
/// The sticks write it; the hero takes requests 11 and 21 and puts 0 back.
/// </summary>
public sealed class StickState
{
    public bool IsDraging;
    public float DragAngle;
    public int attackType;

    public void Reset() { IsDraging = false; DragAngle = 0; attackType = 0; }
}

/// <summary>
/// The three sticks' published state, read by the player's hero. <see cref="JoyStick_Move"/>,
/// <see cref="JoyStick_Attack"/> and <see cref="JoyStick_Skill"/> publish here under their own names.
/// </summary>
public static class HeroSticks
{
    public static readonly StickState Move = new();
    public static readonly StickState Attack = new();
    public static readonly StickState Skill = new();

    /// <summary>
    /// Forgets every finger, on the live sticks too: a new match or a disabled stick cannot fire a stale
    /// request, and a finger still held is let go without firing.
    /// </summary>
    public static void Reset()
    {
        JoyStick.CancelLive();
        Move.Reset();
        Attack.Reset();
        Skill.Reset();
    }
}

/// <summary>Who holds a stick besides fingers (whose pointer ids are 0 and up): the desktop's virtual fingers.</summary>
public static class StickSource
{
    public const int None = int.MinValue;
    /// <summary>WASD or the arrows (move), Space (attack), Q (skill).</summary>
    public const int Keys = -2;
    /// <summary>E held: the skill aims toward the cursor.</summary>
    public const int KeysAim = -3;
    /// <summary>The right mouse button held: the attack aims toward the cursor.</summary>
    public const int MouseRight = -4;
    /// <summary>The left pad stick or d-pad (move), pad A (attack), pad X (skill).</summary>
    public const int Pad = -5;
    /// <summary>The right pad stick: the attack aims where it points.</summary>
    public const int PadAim = -6;
}

/// <summary>
/// An on-screen stick: a plate with a knob that a finger presses, drags and lifts. Touches and the mouse come
/// through the screen's pointer events; the desktop's keys, right mouse button and pad come as virtual fingers
/// through <see cref="Press"/>, <see cref="BeginDrag"/>, <see cref="Drag"/>, <see cref="EndDrag"/> and
/// <see cref="Release"/>, so every rule below holds for all of them alike. The first source to press owns the
/// stick until it lets go; presses, drags and releases of any other source are ignored meanwhile.
///
/// Order of its life: OnEnable runs <see cref="Init"/> (rest position, no drag); each frame the time held grows
/// (scaled time: it stands still while paused) and <see cref="UpdateLogic"/> publishes; OnDisable lets go of
/// whoever held it without firing and clears the published state.
/// </summary>
public abstract class JoyStick : Component, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Seconds a finger must be down before a drag aims (attack and skill sticks).</summary>
    public const float AimDelay = 0.15f;

    public Canvas? canvas;
    public RectTransform? root;
    public RectTransform? panel;
    public RectTransform? point;
    public bool lockPanel = true;

    protected Vector2 pos_base;
    protected int point_s;
    protected int drag_s;
    protected bool drag_f;
    protected float drag_a;
    protected float point_t;

    int _owner = StickSource.None;

    // The live sticks, so a reset of the published state reaches the fingers that hold them.
    static readonly List<JoyStick> Live = new();

    /// <summary>The state this kind of stick publishes.</summary>
    protected abstract StickState state { get; }

    /// <summary>Attack and skill sticks turn presses and releases into fire requests.</summary>
    protected virtual bool firesRequests => false;

    /// <summary>The source holding the stick (a pointer id or a <see cref="StickSource"/>), or <see cref="StickSource.None"/>.</summary>
    public int owner => _owner;
    public bool isHeld => _owner != StickSource.None;
    /// <summary>Where plate and knob rest, in the root's local space: a virtual finger presses here.</summary>
    public Vector2 restPoint => pos_base;
    /// <summary>Seconds the accepted finger has been down.</summary>
    public float heldSeconds => point_t;
    public int pointState => point_s;
    public bool dragBeyondMin => drag_f;
    public float dragAngle => drag_a;

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        Init();
    }

    protected override void OnDisable()
    {
        Cancel();
        Live.Remove(this);
    }

    protected override void OnDestroy() => Live.Remove(this);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (point_s > 0) point_t += dt;
        UpdateLogic(dt);
    }

    // ---- virtual operations, in the order of the design's table ----

    public virtual void UpdateLogic(float dt) { }

    public virtual void OnDragBegin()
    {
        drag_s = 0;
        if (!IsPointable()) return;
        drag_s = 1;
        SetShow_Drag(true);
    }

    public virtual void OnDragMove(Vector2 local)
    {
        if (drag_s == 1 && IsPointToDrag()) SetPos_Point(local, true);
    }

    public virtual void OnDragEnd()
    {
        drag_s = 0;
        SetShow_Drag(false);
    }

    public virtual void OnPointDown(Vector2 local)
    {
        point_s = 0;
        if (!IsPointable()) return;
        point_s = 1;
        point_t = 0;
        SetPos_Panel(local);
        SetPos_Point(local, false);
        SetShow_Point(true);
        if (firesRequests) state.attackType = Role_Hero.TapDown;
    }

    public virtual void OnPointUp()
    {
        if (point_s == 1)
        {
            // 10 becomes 11 (a tap), 20 becomes 21 (an aimed release).
            if (firesRequests) state.attackType += 1;
            SetPos_Panel(pos_base);
            SetPos_Point(pos_base, false);
            SetShow_Point(false);
        }
        point_s = 0;
    }

    public virtual void OnPointEnter() { }
    public virtual void OnPointExit() { }

    /// <summary>Each time the stick is switched on: the plate's place is its rest, no drag, heading up.</summary>
    public virtual void Init()
    {
        pos_base = panel != null ? panel.anchoredPosition : Vector2.Zero;
        drag_f = false;
        drag_a = 0;
    }

    public virtual float GetDragLen_Min() => 1f;
    public virtual float GetDragLen_Max() => panel != null ? panel.rect.width * 0.5f : 0f;
    public virtual bool IsPointable() => true;

    public virtual void SetPos_Panel(Vector2 pos)
    {
        if (!lockPanel && panel != null) panel.anchoredPosition = pos;
    }

    public virtual void SetPos_Point(Vector2 pos, bool drag)
    {
        var plate = panel != null ? panel.anchoredPosition : Vector2.Zero;
        var v = pos - plate;
        float len = v.Length();
        float max = GetDragLen_Max();
        if (len > max)
        {
            v = len > 0 ? v * (max / len) : Vector2.Zero;
            len = max;
        }
        if (point != null) point.anchoredPosition = v;
        drag_f = drag && len > GetDragLen_Min();
        if (drag_f) drag_a = Utils.GetAngle(v.X, v.Y);
    }

    public virtual void SetShow_Point(bool show) { }
    public virtual void SetShow_Drag(bool drag) { }
    public virtual bool IsPointToDrag() => point_t > AimDelay;

    // ---- what the attack and skill sticks share ----

    /// <summary>The state's heading and drag for the hero.</summary>
    protected void Publish()
    {
        var s = state;
        s.IsDraging = drag_f;
        s.DragAngle = drag_a;
    }

    /// <summary>A finger that dragged beyond the minimum turns the press into an aim; pulling back does not undo it.</summary>
    protected void PromoteAim()
    {
        var s = state;
        if (drag_f && s.attackType == Role_Hero.TapDown) s.attackType = Role_Hero.Aiming;
    }

    /// <summary>The pressed knob shrinks a little.</summary>
    protected void ScaleKnob(bool pressed)
    {
        if (point != null) point.transform.localScale = new Vector3(pressed ? 0.9f : 1f);
    }

    // ---- sources: fingers, the mouse and the desktop's virtual fingers ----

    /// <summary>A press by <paramref name="source"/> at a point of the root's space; false when the stick did not take it.</summary>
    public bool Press(int source, Vector2 local)
    {
        if (source == StickSource.None || (_owner != StickSource.None && _owner != source)) return false;
        OnPointDown(local);
        _owner = point_s == 1 ? source : StickSource.None;
        return point_s == 1;
    }

    public void BeginDrag(int source)
    {
        if (source == _owner && _owner != StickSource.None) OnDragBegin();
    }

    public void Drag(int source, Vector2 local)
    {
        if (source == _owner && _owner != StickSource.None) OnDragMove(local);
    }

    public void EndDrag(int source)
    {
        if (source == _owner && _owner != StickSource.None) OnDragEnd();
    }

    /// <summary>The owner lets go: the fire request is made (11 or 21) and the knob returns.</summary>
    public void Release(int source)
    {
        if (source != _owner || _owner == StickSource.None) return;
        OnPointUp();
        // A lifted finger drags no more; the pointer's own drag end comes after this and is ignored.
        if (drag_s == 1) OnDragEnd();
        _owner = StickSource.None;
    }

    /// <summary>Lets go of whoever holds the stick without firing: the knob returns and the published state clears.</summary>
    public void Cancel()
    {
        bool was = point_s == 1;
        point_s = 0;
        point_t = 0;
        drag_s = 0;
        _owner = StickSource.None;
        if (was)
        {
            SetPos_Panel(pos_base);
            SetPos_Point(pos_base, false);
            SetShow_Point(false);
        }
        drag_f = false;
        state.Reset();
    }

    /// <summary>Lets go without firing, only when <paramref name="source"/> is the one holding the stick.</summary>
    public void Cancel(int source)
    {
        if (source != StickSource.None && source == _owner) Cancel();
    }

    internal static void CancelLive()
    {
        for (int i = Live.Count - 1; i >= 0; i--)
            if (i < Live.Count && Live[i]) Live[i].Cancel();
    }

    /// <summary>A screen point in the root's local space (the point itself without a root).</summary>
    public Vector2 ToLocalPoint(Vector2 pos)
    {
        if (root != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(root, pos, out var p)) return p;
        return pos;
    }

    // ---- pointer events ----

    public void OnPointerDown(PointerEventData e) => Press(e.pointerId, ToLocalPoint(e.position));
    public void OnPointerUp(PointerEventData e) => Release(e.pointerId);
    // A stick follows the finger from its first pixel.
    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
    public void OnBeginDrag(PointerEventData e) => BeginDrag(e.pointerId);
    public void OnDrag(PointerEventData e) => Drag(e.pointerId, ToLocalPoint(e.position));
    public void OnEndDrag(PointerEventData e) => EndDrag(e.pointerId);
    public void OnPointerEnter(PointerEventData e) => OnPointEnter();
    public void OnPointerExit(PointerEventData e) => OnPointExit();
}

/// <summary>The move stick: drags from the first pixel, publishes its heading beyond 5 units, the knob stays within 120.</summary>
public class JoyStick_Move : JoyStick
{
    public static bool IsDraging => HeroSticks.Move.IsDraging;
    public static float DragAngle => HeroSticks.Move.DragAngle;

    protected override StickState state => HeroSticks.Move;

    public override float GetDragLen_Min() => 5f;
    public override float GetDragLen_Max() => 120f;
    public override bool IsPointToDrag() => true;
    public override void UpdateLogic(float dt) => Publish();
}

/// <summary>The attack stick: a tap fires at the automatic target; held past 0.15 s and dragged, it aims.</summary>
public class JoyStick_Attack : JoyStick
{
    public static bool IsDraging => HeroSticks.Attack.IsDraging;
    public static float DragAngle => HeroSticks.Attack.DragAngle;
    public static int attackType { get => HeroSticks.Attack.attackType; set => HeroSticks.Attack.attackType = value; }

    protected override StickState state => HeroSticks.Attack;
    protected override bool firesRequests => true;

    public override void SetShow_Point(bool show) => ScaleKnob(show);

    public override void UpdateLogic(float dt)
    {
        Publish();
        PromoteAim();
    }
}

/// <summary>
/// The skill stick: as the attack stick, and while the hero's skill cools down it shows the sweep and the seconds
/// left and refuses every touch.
/// </summary>
public class JoyStick_Skill : JoyStick
{
    public static bool IsDraging => HeroSticks.Skill.IsDraging;
    public static float DragAngle => HeroSticks.Skill.DragAngle;
    public static int attackType { get => HeroSticks.Skill.attackType; set => HeroSticks.Skill.attackType = value; }

    public GameObject?[] ndIcons = Array.Empty<GameObject?>();
    public GameObject? ndCD;
    public Image? imgCD_show;
    public KitLabel? txtCD_val;

    int _secondsShown = -1;

    protected override StickState state => HeroSticks.Skill;
    protected override bool firesRequests => true;

    public override void Init()
    {
        base.Init();
        for (int i = 0; i < ndIcons.Length; i++)
            if (ndIcons[i]) ndIcons[i]!.SetActive(i == 0);
        if (ndCD) ndCD!.SetActive(false);
        _secondsShown = -1;
    }

    public override bool IsPointable() => !(ndCD && ndCD!.activeSelf);

    public override void SetShow_Point(bool show) => ScaleKnob(show);

    public override void UpdateLogic(float dt)
    {
        Publish();
        PromoteAim();
        UpdateCoolDown();
    }

    /// <summary>The sweep fills with the share of the cool-down left; the label shows the seconds left, rounded up.</summary>
    public void UpdateCoolDown()
    {
        float a = 0, r = 0;
        var timer = GameCtrl.Ins?.hero?.prop?.GetSkillTimer(0);
        if (timer != null)
        {
            a = timer.tm;
            r = timer.GetRemaining();
        }
        if (r > 0)
        {
            if (ndCD && !ndCD!.activeSelf) ndCD.SetActive(true);
            if (imgCD_show != null) imgCD_show.fillAmount = a > 0 ? r / a : 0f;
            int s = (int)MathF.Ceiling(r);
            if (s != _secondsShown)
            {
                _secondsShown = s;
                txtCD_val?.SetNumber(s);
            }
        }
        else if (ndCD && ndCD!.activeSelf)
        {
            ndCD.SetActive(false);
            _secondsShown = -1;
        }
    }
}

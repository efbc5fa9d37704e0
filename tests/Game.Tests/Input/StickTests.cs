/*
 * Checks the on-screen sticks under fingers: dragging, tapping, aiming, cool-down, ownership and
 * forced release. StickRig places fingers in canvas units with y down, and each of its calls runs
 * at least one frame, so the order of calls is also the timing. Results are read from the static
 * JoyStick_* values and from the HUD's own parts. An attack type goes from 10 on a press to 11 for
 * a tap, or through 20 while aiming to 21 on release. Tests that must prove nothing fired expect
 * 0.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Tests.Input;

// The on-screen sticks under a finger (the mouse's left button and touches, through the screen's pointer events).
[Collection("GameState")]
public class StickTests
{
    [Theory]
    [InlineData(3f, 0f, false, 0f, 3f)]
    [InlineData(6f, 0f, true, 90f, 6f)]
    [InlineData(0f, 40f, true, 180f, 40f)]     // canvas y down: below the centre is 180
    [InlineData(-200f, 0f, true, 270f, 120f)]  // the knob never leaves its circle of 120
    public void The_move_stick_publishes_a_drag_beyond_5_units_and_keeps_the_knob_within_120(float dx, float dy, bool drag, float angle, float knob)
    {
        using var r = new StickRig();
        var c = r.MoveCentre;
        r.Down(c).MoveTo(c + new Vector2(dx, dy)).Frame();
        Assert.Equal(drag, JoyStick_Move.IsDraging);
        if (drag) Assert.Equal(angle, JoyStick_Move.DragAngle, 2);
        // The knob follows the finger even without a drag: 3 units move it by 3 but stay under the
        // 5 needed. A pull of 200 is cut to 120 and keeps its heading.
        Assert.Equal(knob, StickRig.Knob(r.hud.move).Length(), 2);
        r.Up(c + new Vector2(dx, dy)).Frame();
        Assert.False(JoyStick_Move.IsDraging);
        Assert.Equal(Vector2.Zero, StickRig.Knob(r.hud.move));
    }

    [Fact]
    public void The_move_plate_jumps_under_the_finger_and_returns_to_its_rest_on_release()
    {
        using var r = new StickRig();
        var rest = r.MoveCentre;
        var at = rest + new Vector2(60, -50);
        r.Down(at);
        Assert.Equal(at.X, r.MoveCentre.X, 2);
        Assert.Equal(at.Y, r.MoveCentre.Y, 2);
        r.MoveTo(at + new Vector2(0, -30)).Frame();
        // Seen from the landing point the finger moved straight up, giving 0. Measured from the
        // rest it would be at (60, -80), about 37 degrees.
        Assert.Equal(0f, JoyStick_Move.DragAngle, 2); // up from where it landed, not from the rest
        r.Up(at);
        Assert.Equal(rest, r.MoveCentre);
    }

    // A finger on the attack stick: held for some frames, then dragged (canvas units from the centre), then lifted.
    public static TheoryData<string, int, float, float, int, int> Presses => new()
    {
        // case, frames held still, drag x, drag y, type before the lift, type after it
        { "a quick tap", 3, 0, 0, 10, 11 },
        { "a quick flick stays a tap", 2, 60, 0, 10, 11 },
        { "held past 0.15 s then dragged aims", 12, 60, 0, 20, 21 },
        { "a drag within the minimum does not aim", 12, 0.5f, 0, 10, 11 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_attack_stick_fires_a_tap_unless_held_past_0_15_s_and_dragged(string what, int held, float dx, float dy, int before, int after)
    {
        using var r = new StickRig();
        var c = r.AttackCentre;
        r.Down(c);
        Assert.Equal(10, JoyStick_Attack.attackType);
        r.Frames(held);
        // Aiming needs both time and distance. The flick goes 60 units but after too short a hold,
        // and the 0.5 unit drag is held long enough but is too short, so both end as taps.
        r.MoveTo(c + new Vector2(dx, dy)).Frame();
        // Uses Assert.True for its message, which names the failing case from the table.
        Assert.True(before == JoyStick_Attack.attackType, what);
        r.Up(c + new Vector2(dx, dy));
        Assert.True(after == JoyStick_Attack.attackType, what);
        if (after == 21) Assert.Equal(90f, JoyStick_Attack.DragAngle, 2);
    }

    [Fact]
    public void Pulling_the_knob_back_after_aiming_still_fires_in_the_last_heading_beyond_the_minimum()
    {
        using var r = new StickRig();
        var c = r.AttackCentre;
        // 0.2 s is past the 0.15 s a press must last, so the pull of 50 units upward aims at once,
        // with heading 0.
        r.Down(c).Seconds(0.2f).MoveTo(c + new Vector2(0, -50)).Frame();
        Assert.Equal(20, JoyStick_Attack.attackType);
        r.MoveTo(c).Frame();
        Assert.False(JoyStick_Attack.IsDraging);
        r.Up(c);
        // The knob was back at the centre, yet the release is an aimed 21 and not a tap: once
        // aimed, a press keeps its last heading.
        Assert.Equal((21, 0f), (JoyStick_Attack.attackType, JoyStick_Attack.DragAngle));
    }

    [Fact]
    public void While_the_skill_cools_down_it_shows_the_seconds_and_the_sweep_and_refuses_every_touch()
    {
        using var r = new StickRig();
        var h = r.Hero();
        var t = h.prop!.GetSkillTimer(0)!;
        t.Init(8f);
        // The timer's t counts up, so this leaves 2.3 of 8 s. The label rounds up to 3, and the
        // sweep shows 2.3 / 8 = 0.2875.
        t.t = 8f - 2.3f;
        r.Frame();
        var skill = r.hud.skill;
        Assert.True(skill.ndCD!.activeSelf);
        Assert.Equal("3", skill.txtCD_val!.label!.text);
        Assert.Equal(0.2875f, skill.imgCD_show!.fillAmount, 0.0001f);

        // Clears the shared value, so anything but 0 further down must come from this touch.
        JoyStick_Skill.attackType = 0;
        r.Down(r.SkillCentre).Seconds(0.2f).MoveTo(r.SkillCentre + new Vector2(40, 0)).Frame();
        Assert.Equal((0, false, false), (JoyStick_Skill.attackType, JoyStick_Skill.IsDraging, skill.isHeld));
        r.Up(r.SkillCentre + new Vector2(40, 0));
        Assert.Equal(0, JoyStick_Skill.attackType);
    }

    [Fact]
    public void A_press_refused_during_the_cool_down_drags_nothing_once_the_cool_down_ends_under_the_finger()
    {
        using var r = new StickRig();
        var h = r.Hero();
        var c = r.SkillCentre;
        // An earlier long press leaves its time held behind.
        r.Down(c).Seconds(0.3f).Up(c);
        JoyStick_Skill.attackType = 0;
        var t = h.prop!.GetSkillTimer(0)!;
        t.Init(8f);
        // Leaves 0.05 s of cool-down: the finger lands while the stick still refuses it, and the
        // 0.3 s hold then runs past the end.
        t.t = 8f - 0.05f;
        r.Frame().Down(c).Seconds(0.3f);
        Assert.False(r.hud.skill.ndCD!.activeSelf); // ready again, the finger still down
        r.MoveTo(c + new Vector2(50, 0)).MoveTo(c + new Vector2(60, 0)).Frame();
        // In an accepted press, a hold this long and a drag of 60 units would aim. The refusal
        // lasts for the whole touch, not just for the cool-down.
        Assert.Equal((false, 0), (JoyStick_Skill.IsDraging, JoyStick_Skill.attackType));
        Assert.Equal(Vector2.Zero, StickRig.Knob(r.hud.skill));
        r.Up(c + new Vector2(60, 0));
        Assert.Equal(0, JoyStick_Skill.attackType);
    }

    [Fact]
    public void The_first_finger_owns_a_stick_until_it_lifts()
    {
        using var r = new StickRig();
        var c = r.AttackCentre;
        r.Down(c, finger: 0).Seconds(0.2f).MoveTo(c + new Vector2(50, 0)).Frame();
        Assert.Equal(20, JoyStick_Attack.attackType);
        // A second finger lands on the same stick, drags the other way and lifts: nothing changes.
        r.Down(c, finger: 3).MoveTo(c + new Vector2(-50, 0), finger: 3).Up(c + new Vector2(-50, 0), finger: 3);
        // The owner is the finger's number. Had the second finger been heard, the heading would be
        // 270, or its lift would have fired the attack.
        Assert.Equal((20, 90f, 0), (JoyStick_Attack.attackType, JoyStick_Attack.DragAngle, r.hud.attack.owner));
        r.Up(c + new Vector2(50, 0));
        Assert.Equal(21, JoyStick_Attack.attackType);
        // Free again: the next finger takes it.
        r.Down(c, finger: 3);
        // Finger 3 was ignored before but is accepted now, so a refused touch does not bar the
        // same finger from a later press.
        Assert.Equal((10, 3), (JoyStick_Attack.attackType, r.hud.attack.owner));
    }

    [Fact]
    public void A_stick_switched_off_under_a_finger_lets_go_without_firing()
    {
        using var r = new StickRig();
        var c = r.AttackCentre;
        r.Down(c).Seconds(0.2f).MoveTo(c + new Vector2(50, 0)).Frame();
        Assert.True(JoyStick_Attack.IsDraging);
        r.hud.rootAttack.SetActive(false);
        // Checked with no frame in between: switching the object off must itself let go, because a
        // switched-off stick cannot wait for its next update. The aim is dropped to 0, not fired
        // as 21.
        Assert.Equal((0, false), (JoyStick_Attack.attackType, JoyStick_Attack.IsDraging));
        r.Frame();
        r.hud.rootAttack.SetActive(true);
        // The finger lifts only after the stick is back on, and this late release must not count
        // as the end of a press.
        r.Up(c + new Vector2(50, 0)).Frame();
        Assert.Equal((0, false, false), (JoyStick_Attack.attackType, JoyStick_Attack.IsDraging, r.hud.attack.isHeld));
        Assert.Equal(Vector2.Zero, StickRig.Knob(r.hud.attack));
    }

    [Fact]
    public void A_new_match_forgets_a_finger_still_on_a_stick()
    {
        using var r = new StickRig();
        var c = r.AttackCentre;
        r.Down(c).Frame();
        r.Down(r.MoveCentre, finger: 2).MoveTo(r.MoveCentre + new Vector2(0, -40), finger: 2).Frame();
        Assert.True(JoyStick_Move.IsDraging);
        // The player's hero of the next match is born: the sticks are reset.
        var h = r.Hero(readsSticks: true);
        // Both fingers are still down here, so the reset came from the hero's creation and not
        // from a lift.
        Assert.Equal((0, false, false, false), (JoyStick_Attack.attackType, JoyStick_Move.IsDraging, r.hud.attack.isHeld, r.hud.move.isHeld));
        r.Up(c).Up(r.MoveCentre + new Vector2(0, -40), finger: 2).Frame();
        Assert.Equal(0, JoyStick_Attack.attackType);
        // This hero reads the sticks, so a tap made by the late lifts would have started its
        // turret; it is still in its waiting state.
        Assert.Equal("wait", h.body!.aniTurret!.GetCurrentAnimatorStateInfo(0).name);
    }
}

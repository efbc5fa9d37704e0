/*
 * Checks how keys, the mouse's right button and the pad drive the move, attack and skill sticks.
 * Tests write raw input through StickRig, which runs one frame per call, then read the static
 * JoyStick_* values and the owner of the stick in the HUD. In those values 10 is a press, 11 a
 * released tap, 20 an aim in progress and 21 a released aim. Headings run clockwise from up: 0 is
 * up or +Z, 90 is right or +X. Input stays held between frames until a test lets it go.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.Tests.Input;

// The desktop's keys, right mouse button and pad, fed into the same sticks as virtual fingers.
[Collection("GameState")]
public class DesktopControlTests
{
    [Theory]
    [InlineData(new[] { Key.W }, true, 0f)]
    [InlineData(new[] { Key.D }, true, 90f)]
    [InlineData(new[] { Key.S }, true, 180f)]
    [InlineData(new[] { Key.A }, true, 270f)]
    [InlineData(new[] { Key.W, Key.D }, true, 45f)]
    [InlineData(new[] { Key.Down, Key.Left }, true, 225f)]
    [InlineData(new[] { Key.A, Key.D }, false, 0f)]   // opposite keys hold the knob in the middle
    public void Keys_drive_the_move_stick_at_once(Key[] keys, bool drag, float angle)
    {
        using var r = new StickRig();
        r.Frame(i => { foreach (var k in keys) i.SetKey(k, true); });
        Assert.Equal(drag, JoyStick_Move.IsDraging);
        if (drag) Assert.Equal(angle, JoyStick_Move.DragAngle, 2);
        // The keys own the stick even in the A and D row, where they cancel out and there is no
        // drag.
        Assert.Equal(StickSource.Keys, r.hud.move.owner);
        // A further frame runs after the release, so the check looks at the settled state.
        r.Frame(i => { foreach (var k in keys) i.SetKey(k, false); }).Frame();
        Assert.Equal((false, false), (JoyStick_Move.IsDraging, r.hud.move.isHeld));
    }

    [Theory]
    [InlineData(0.15f, 0f, false, 0f)]   // inside the 0.2 dead zone
    [InlineData(0.8f, 0f, true, 90f)]
    [InlineData(0f, -1f, true, 0f)]      // the pad reads up as negative
    [InlineData(-0.5f, 0.5f, true, 225f)]
    public void The_left_pad_stick_drives_the_move_stick_beyond_its_dead_zone(float x, float y, bool drag, float angle)
    {
        using var r = new StickRig();
        // Right is positive X and down is positive Y, so (-0.5, 0.5) points down and left, which
        // is 225.
        r.Frame(i => { i.gamepadConnected = true; i.SetPadAxis(GamepadAxis.LeftX, x); i.SetPadAxis(GamepadAxis.LeftY, y); });
        Assert.Equal(drag, JoyStick_Move.IsDraging);
        if (drag) Assert.Equal(angle, JoyStick_Move.DragAngle, 2);
    }

    [Fact]
    public void The_first_source_to_press_owns_the_move_stick_until_it_lets_go()
    {
        using var r = new StickRig();
        r.KeyDown(Key.D);
        // The pad is pushed fully left and stays so for the rest of the test. It is refused while
        // D holds the stick, but is ready to take over later.
        r.PadAxis(GamepadAxis.LeftX, -1f).Frame();
        Assert.Equal((StickSource.Keys, 90f), (r.hud.move.owner, JoyStick_Move.DragAngle));
        // A finger on the ring is refused too.
        r.Down(r.MoveCentre, finger: 4).MoveTo(r.MoveCentre + new Vector2(0, 60), finger: 4).Frame();
        Assert.Equal(90f, JoyStick_Move.DragAngle, 2);
        // The finger lifts before D does, which leaves the pad as the only source still pushing
        // when the keys let go.
        r.Up(r.MoveCentre + new Vector2(0, 60), finger: 4);
        r.KeyUp(Key.D).Frame();
        // The keys let go: the pad, still pushed, takes over.
        Assert.Equal((StickSource.Pad, 270f), (r.hud.move.owner, JoyStick_Move.DragAngle));
    }

    [Fact]
    public void Space_taps_the_attack_stick_a_press_and_a_release_a_frame_later()
    {
        using var r = new StickRig();
        var seen = new List<int>();
        r.Frame(i => i.SetKey(Key.Space, true));
        seen.Add(JoyStick_Attack.attackType);
        r.Frame(i => i.SetKey(Key.Space, false));
        seen.Add(JoyStick_Attack.attackType);
        // An idle frame shows that the tap stays at 11 and does not fall back or repeat; no hero
        // is added here to take it.
        r.Frame();
        seen.Add(JoyStick_Attack.attackType);
        Assert.Equal(new[] { 10, 11, 11 }, seen);
        Assert.False(r.hud.attack.isHeld);
    }

    [Fact]
    public void Holding_space_fires_again_each_time_the_attack_is_ready_and_the_hero_fires_at_its_focus()
    {
        using var r = new StickRig();
        // This hero reads the sticks itself, so the shots counted below come from the held key and
        // not from the hero AI.
        var h = r.Hero(readsSticks: true);
        r.arena.Add<Role>("e", new Vector3(0, 0, 6), ERoleTeam.Monster);
        // The rig's hero has an attack cool-down of 1 s, so shots fall near 0, 1 and 2 s. Stopping
        // at 2.5 s stays well away from both the third and a fourth, and a frame of delay cannot
        // change the count.
        r.KeyDown(Key.Space).Seconds(2.5f);
        // One shot at once, one a second after (the attack cools down for a second), one more.
        Assert.Equal(3, r.arena.log.Count(l => l.EndsWith(".fly")));
        // No aim was given, so the hero must have picked the enemy as its focus by itself.
        Assert.True(h.focusAuto);
        Assert.Equal("e", h.focus?.name);
    }

    [Fact]
    public void A_skill_tapped_while_space_keeps_the_turret_busy_waits_for_the_turret_and_then_goes()
    {
        using var r = new StickRig();
        var h = r.Hero(readsSticks: true);
        // The large hp keeps the enemy alive under the held attack, so there is a target for as
        // long as the test runs.
        r.arena.Add<Role>("e", new Vector3(0, 0, 6), ERoleTeam.Monster, Combat.Arena.Config(hp: 100000));
        r.KeyDown(Key.Space).Seconds(0.1f);
        // The skill has to be tapped while the turret is in attack1; without this check the test
        // could pass with an idle turret and prove no waiting.
        Assert.Equal("attack1", h.body!.aniTurret!.GetCurrentAnimatorStateInfo(0).name);
        r.KeyDown(Key.Q).KeyUp(Key.Q);
        var seen = new List<string>();
        // The state is sampled after each frame, since attack2 may start and end within these 40
        // frames and a single look at the end could miss it.
        for (int i = 0; i < 40; i++) { r.Frame(); seen.Add(h.body.aniTurret.GetCurrentAnimatorStateInfo(0).name); }
        Assert.Contains("attack2", seen);
        Assert.False(h.prop!.IsSkillable(0)); // it went: cooling down now
    }

    [Fact]
    public void Pad_A_taps_the_attack_and_pad_X_the_skill()
    {
        using var r = new StickRig();
        r.PadButton(GamepadButton.South, true).PadButton(GamepadButton.South, false);
        r.PadButton(GamepadButton.West, true).PadButton(GamepadButton.West, false);
        // Both sticks keep their own released tap: the press of X does not disturb the 11 that A
        // left on the attack stick.
        Assert.Equal((11, 11), (JoyStick_Attack.attackType, JoyStick_Skill.attackType));
    }

    [Theory]
    [InlineData(0.1f, 11)]   // a quick click stays a tap: the automatic target
    [InlineData(0.4f, 21)]   // held: aimed at the cursor
    public void The_right_mouse_button_aims_the_attack_toward_the_cursor_on_the_ground_and_fires_on_release(float hold, int fired)
    {
        using var r = new StickRig();
        // The hero AI drives this hero, so it takes no stick request and the attack type stays
        // there for the test to read.
        r.Hero();
        var right = r.OnScreen(new Vector3(5, 0, 0));
        r.RightDown(right);
        Assert.Equal((10, StickSource.MouseRight), (JoyStick_Attack.attackType, r.hud.attack.owner));
        r.Seconds(hold);
        // Only the long hold is checked before the release. The 0.15 s a press must last before it
        // can aim lies between the two rows, 0.1 and 0.4.
        if (fired == 21) Assert.Equal((20, true), (JoyStick_Attack.attackType, JoyStick_Attack.IsDraging));
        r.RightUp();
        Assert.Equal(fired, JoyStick_Attack.attackType);
        // The cursor is on the ground 5 units along +X from the hero at the origin, which gives
        // 90.
        if (fired == 21) Assert.Equal(90f, JoyStick_Attack.DragAngle, 1);
    }

    [Fact]
    public void The_aim_follows_the_cursor_and_keeps_its_heading_while_the_cursor_is_on_the_hero()
    {
        using var r = new StickRig();
        r.Hero();
        r.RightDown(r.OnScreen(new Vector3(0, 0, 5))).Seconds(0.3f);
        Assert.Equal(0f, JoyStick_Attack.DragAngle, 1);
        // From the origin, (-4, -4) lies behind and to the left: 180 + 45 = 225.
        r.Mouse(r.OnScreen(new Vector3(-4, 0, -4))).Frame();
        Assert.Equal(225f, JoyStick_Attack.DragAngle, 1);
        // At 0.1 units from the hero the cursor gives no useful direction. Read literally it would
        // turn the aim to 90, so 225 shows that the last heading was kept.
        r.Mouse(r.OnScreen(new Vector3(0.1f, 0, 0))).Frame();
        Assert.Equal(225f, JoyStick_Attack.DragAngle, 1);
        r.RightUp();
        Assert.Equal(21, JoyStick_Attack.attackType);
    }

    [Fact]
    public void The_right_pad_stick_aims_the_attack_and_letting_it_go_fires()
    {
        using var r = new StickRig();
        r.PadAxis(GamepadAxis.RightX, 0.9f).Seconds(0.3f);
        Assert.Equal((20, 90f), (JoyStick_Attack.attackType, JoyStick_Attack.DragAngle));
        // The axis goes to 0.1 and not to zero: a small remaining deflection already counts as
        // letting go, and fires.
        r.PadAxis(GamepadAxis.RightX, 0.1f);
        Assert.Equal(21, JoyStick_Attack.attackType);
    }

    [Fact]
    public void E_aims_the_skill_and_Q_taps_it_but_neither_while_it_cools_down()
    {
        using var r = new StickRig();
        var h = r.Hero();
        r.Mouse(r.OnScreen(new Vector3(0, 0, -5)));
        r.KeyDown(Key.E).Seconds(0.3f);
        Assert.Equal((20, 180f), (JoyStick_Skill.attackType, JoyStick_Skill.DragAngle));
        r.KeyUp(Key.E);
        Assert.Equal(21, JoyStick_Skill.attackType);

        // Nothing takes the request from the stick, so the 21 is cleared by hand; otherwise it
        // would hide whether the next keys did anything.
        JoyStick_Skill.attackType = 0;
        // Restarts the skill's timer at 8 s, far longer than the frames that follow, so both keys
        // meet the cool-down.
        h.prop!.GetSkillTimer(0)!.Init(8f);
        r.Frame().KeyDown(Key.Q).KeyUp(Key.Q).KeyDown(Key.E).Seconds(0.3f);
        // E is still down at this point, yet the stick is not held: the press was refused, not
        // merely kept from firing.
        Assert.Equal((0, false), (JoyStick_Skill.attackType, r.hud.skill.isHeld));
    }

    [Fact]
    public void A_key_cannot_take_an_attack_stick_that_the_right_button_holds()
    {
        using var r = new StickRig();
        r.Hero();
        r.RightDown(r.OnScreen(new Vector3(5, 0, 0))).Seconds(0.3f);
        // Full taps from two other sources. If either got through, the type would turn to 11 or
        // the owner would change.
        r.KeyDown(Key.Space).KeyUp(Key.Space).PadButton(GamepadButton.South, true).PadButton(GamepadButton.South, false);
        Assert.Equal((20, StickSource.MouseRight), (JoyStick_Attack.attackType, r.hud.attack.owner));
        r.RightUp();
        Assert.Equal(21, JoyStick_Attack.attackType);
    }

    [Fact]
    public void Pausing_lets_the_virtual_fingers_go_without_firing_and_nothing_is_fed_until_play_goes_on()
    {
        using var r = new StickRig();
        r.Hero();
        r.KeyDown(Key.W).RightDown(r.OnScreen(new Vector3(5, 0, 0))).Seconds(0.3f);
        Assert.True(JoyStick_Move.IsDraging);
        GameRun.SetPauseGame(true);
        // The first frame lets the pause take effect; Space is then pressed during it and must not
        // reach the attack stick.
        r.Frame().KeyDown(Key.Space).Frame();
        // The type is 0 and not 21, although the aim was well under way: a pause drops the press
        // and does not count as a release.
        Assert.Equal((0, false, false, false), (JoyStick_Attack.attackType, JoyStick_Move.IsDraging, r.hud.attack.isHeld, r.hud.move.isHeld));
        GameRun.SetPauseGame(false);
        // One frame is enough for the held inputs to press again. The type is 10 and not 20
        // because the hold time starts over.
        r.Frame();
        // Still held: the keys and the button press again, from the start.
        Assert.Equal((true, 10), (JoyStick_Move.IsDraging, JoyStick_Attack.attackType));
    }

    [Fact]
    public void While_a_match_runs_the_arrows_and_pad_A_do_not_move_or_press_the_screens_buttons()
    {
        using var r = new StickRig();
        int clicks = 0;
        r.w.Build(() =>
        {
            var b = RectTransform.Create(r.w, "Pause", r.hud.rootMove.transform.parent).Set(new(1, 1), new(1, 1), new(1, 1), new(-24, -24), new(150, 60));
            b.gameObject.AddComponent<Image>();
            b.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        });
        r.KeyDown(Key.Right).KeyUp(Key.Right).PadButton(GamepadButton.South, true).PadButton(GamepadButton.South, false);
        Assert.Equal((0, null), (clicks, r.events.selected));
        GameRun.SetPauseGame(true);
        // The same inputs as before, now in a pause: the arrow selects the button and pad A clicks
        // it. This also proves that the button works, so the zero clicks above came from the
        // running match.
        r.Frame().KeyDown(Key.Right).KeyUp(Key.Right).PadButton(GamepadButton.South, true).Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Key_hints_show_while_the_keyboard_is_in_use_pad_hints_while_a_pad_is_and_none_after_a_touch()
    {
        using var r = new StickRig();
        // Tells a whole set of hints from a partly shown one, so a single stray hint fails the
        // comparison as "some keys" or "some pad". Both sets at once would read "keyspad".
        string Shown() => (r.hud.feeder.ndKeyHints.All(g => g!.activeSelf) ? "keys" : r.hud.feeder.ndKeyHints.Any(g => g!.activeSelf) ? "some keys" : "")
            + (r.hud.feeder.ndPadHints.All(g => g!.activeSelf) ? "pad" : r.hud.feeder.ndPadHints.Any(g => g!.activeSelf) ? "some pad" : "");
        r.Frame();
        Assert.Equal("keys", Shown());
        r.PadButton(GamepadButton.South, true);
        Assert.Equal("pad", Shown());
        // Finger 2 is a touch, whereas finger 0 would stand for the mouse's left button.
        r.Down(new Vector2(640, 300), finger: 2);
        Assert.Equal("", Shown());
        r.KeyDown(Key.W);
        Assert.Equal("keys", Shown());
        // The hero AI plays the player's hero: no hints for keys nobody needs.
        Role_Hero.AutoPlay = true;
        // AutoPlay is static, so it is switched back even when a check fails; otherwise the rest
        // of the run could start with the AI in control.
        try
        {
            r.Frame();
            Assert.Equal("", Shown());
            r.PadButton(GamepadButton.South, true);
            Assert.Equal("", Shown());
        }
        finally { Role_Hero.AutoPlay = false; }
        r.KeyDown(Key.A);
        Assert.Equal("keys", Shown());
    }
}

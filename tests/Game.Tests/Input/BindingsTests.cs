/*
 * Exercises the control bindings, from the table itself out to what reads it. The tests take
 * Bindings.Defaults(), change it with Bind and compare whole tables with SameAs, while Apply
 * carries a table over to HostKeyMap and the sticks. The settings tests send bindings through Save
 * and Load, or feed hand-written JSON to Parse. Apply changes static state that other tests read,
 * so the class shares the GameState collection, whose tests run one at a time, and cleans up in
 * Dispose.
 */
using Teskal.Engine;

namespace Teskal.Tests.Input;

// The player's controls: binding with clashes, reset, settings.json round trips and the sticks reading them.
[Collection("GameState")]
public class BindingsTests : IDisposable
{
    public void Dispose()
    {
        // xUnit calls Dispose after each test, failed ones included, so a rebound key such as
        // Attack on K does not leak into the stick tests, which expect Space.
        Bindings.Defaults().Apply();
        HostKeyMap.Reset();
    }

    [Fact]
    public void Binding_a_key_another_action_has_swaps_them_and_names_the_loser()
    {
        var b = Bindings.Defaults();
        // Attack starts on Space and Skill on Q. Asking for Q therefore clashes with Skill, and
        // the bind still succeeds by trading: Skill is given Space, reported as gaveBack.
        var r = b.Bind(EAction.Attack, EBindSlot.Key, Trigger.Of(Key.Q));
        Assert.True(r.ok);
        Assert.Equal((EAction?)EAction.Skill, r.clashWith);
        Assert.Equal(Trigger.Of(Key.Space), r.gaveBack);
        Assert.Equal((Trigger.Of(Key.Q), Trigger.Of(Key.Space)), (b.Get(EAction.Attack, EBindSlot.Key), b.Get(EAction.Skill, EBindSlot.Key)));
        // Each trigger answers one action after any bind.
        var all = Bindings.Actions.SelectMany(a => new[] { EBindSlot.Key, EBindSlot.Key2, EBindSlot.Pad }.Select(s => b.Get(a, s))).Where(t => !t.IsNone).ToList();
        // Empty slots were filtered out above because two of them would compare equal and count as
        // a duplicate trigger.
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Theory]
    [InlineData(EAction.Attack, EBindSlot.Pad, Trigger.EKind.Key, (int)Key.K, "pad_only")]
    [InlineData(EAction.Attack, EBindSlot.Key, Trigger.EKind.Pad, (int)GamepadButton.North, "key_only")]
    [InlineData(EAction.Attack, EBindSlot.Key, Trigger.EKind.Key, (int)Key.Escape, "escape")]
    [InlineData(EAction.Skill, EBindSlot.Pad, Trigger.EKind.Pad, (int)GamepadButton.East, "escape")]
    [InlineData(EAction.Attack, EBindSlot.Key, Trigger.EKind.Mouse, MouseButtons.Left, "left_mouse")]
    [InlineData(EAction.Aim, EBindSlot.Pad, Trigger.EKind.Pad, (int)GamepadButton.North, "fixed")]
    public void Refused_binds_leave_everything_as_it_was(EAction a, EBindSlot s, Trigger.EKind kind, int code, string why)
    {
        var b = Bindings.Defaults();
        var r = b.Bind(a, s, new Trigger(kind, code));
        Assert.False(r.ok);
        Assert.Equal(why, r.refusal);
        // Comparing the whole table, not just the slot asked for, also catches a refusal that
        // comes after half a swap.
        Assert.True(b.SameAs(Bindings.Defaults()));
    }

    [Fact]
    public void Reset_puts_back_every_default()
    {
        var b = Bindings.Defaults();
        b.Bind(EAction.Attack, EBindSlot.Key, Trigger.Of(Key.K));
        b.Bind(EAction.Skill, EBindSlot.Pad, Trigger.Of(GamepadButton.RightTrigger));
        // Guards the test itself: if the two binds had been refused, the comparison after the
        // reset would pass without proving anything.
        Assert.False(b.SameAs(Bindings.Defaults()));
        b.ResetToDefaults();
        Assert.True(b.SameAs(Bindings.Defaults()));
    }

    [Fact]
    public void Bindings_saved_in_settings_json_load_back_the_same()
    {
        var dir = Directory.CreateTempSubdirectory("tk-bind").FullName;
        try
        {
            var s = Settings.Load(dir, out _);
            var b = s.bindings.Clone();
            // The three binds cover a key, a mouse button and a pad button, spread over the Key,
            // Key2 and Pad slots, so the round trip meets each kind of trigger and slot.
            b.Bind(EAction.Attack, EBindSlot.Key, Trigger.Of(Key.K));
            b.Bind(EAction.Aim, EBindSlot.Key2, Trigger.Mouse(MouseButtons.Middle));
            b.Bind(EAction.Item3, EBindSlot.Pad, Trigger.Of(GamepadButton.RightTrigger));
            s.SetBindings(b);
            Assert.True(s.Save(dir));
            var again = Settings.Load(dir, out var how);
            // The result must be Read, which ties the matching bindings to the file just saved.
            Assert.Equal(Settings.LoadResult.Read, how);
            Assert.True(again.bindings.SameAs(b));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    // A value naming nothing keeps the default.
    [InlineData("""{ "controls": { "attack": { "key": "Banana" } } }""", EAction.Attack, "Space")]
    // Two actions asking for one key: the first keeps it, the second falls back to its default.
    [InlineData("""{ "controls": { "attack": { "key": "Q" } } }""", EAction.Skill, "")]
    // A pad button in a key slot is refused.
    [InlineData("""{ "controls": { "skill": { "key": "pad:North" } } }""", EAction.Skill, "Q")]
    // Escape for anything but pausing is refused, and so the default stays.
    [InlineData("""{ "controls": { "attack": { "key": "Escape" } } }""", EAction.Attack, "Space")]
    // A number or a list where a key's name goes is one odd value, not a broken file.
    [InlineData("""{ "controls": { "attack": { "key": 5, "pad": [1] } } }""", EAction.Attack, "Space")]
    [InlineData("""{ "controls": { "skill": { "key": { "k": 1 } } } }""", EAction.Skill, "Q")]
    // Names in any case; an unknown action is only a warning.
    [InlineData("""{ "controls": { "ATTACK": { "key": "k" }, "dance": { "key": "J" } } }""", EAction.Attack, "K")]
    public void Odd_controls_in_a_hand_edited_file_are_mended_not_fatal(string json, EAction a, string key)
    {
        var s = Settings.Parse(json, out var reason);
        // A result with no reason shows that the odd entry did not reject the file; only then is
        // the one slot worth checking.
        Assert.NotNull(s);
        Assert.Null(reason);
        Assert.Equal(key, s!.bindings.Get(a, EBindSlot.Key).Code);
    }

    [Fact]
    public void The_sticks_and_the_host_keys_follow_the_bound_keys()
    {
        var b = Bindings.Defaults();
        b.Bind(EAction.Attack, EBindSlot.Key, Trigger.Of(Key.K));
        b.Bind(EAction.Screenshot, EBindSlot.Key, Trigger.Of(Key.P));
        b.Apply();
        Assert.Equal(Key.P, HostKeyMap.screenshot);

        using var r = new StickRig();
        // Space was Attack's default key. After the rebind it must no longer hold the attack
        // stick.
        r.Frame(i => i.SetKey(Key.Space, true));
        Assert.False(r.hud.attack.isHeld);
        // Space is lifted and an idle frame passes, so the 10 read below, the value of a fresh
        // press, comes from K alone.
        r.Frame(i => i.SetKey(Key.Space, false)).Frame();
        r.Frame(i => i.SetKey(Key.K, true));
        Assert.Equal(10, JoyStick_Attack.attackType);
    }

    [Fact]
    public void Hints_show_the_bound_keys()
    {
        var b = Bindings.Defaults();
        Assert.Equal("WASD", BindingHints.Move(b));
        b.Bind(EAction.MoveUp, EBindSlot.Key, Trigger.Of(Key.I));
        // One-letter labels are run together in the order up, left, down, right, so only the first
        // letter changes here.
        Assert.Equal("IASD", BindingHints.Move(b));
        b.Bind(EAction.MoveUp, EBindSlot.Key, Trigger.Of(Key.F1));
        // F1 is longer than one letter, so the labels are now set apart by spaces; joined, they
        // would read F1ASD.
        Assert.Equal("F1 A S D", BindingHints.Move(b));
        Assert.Equal("Space", b.KeyLabel(EAction.Attack));
    }
}

/*
 * Checks how a Role takes, keeps and loses its focus and how FindRole_Nearest chooses among
 * candidates. Each test places plain roles at chosen distances, steps the arena so that the focus
 * is picked again, and then reads it. Arena.Add puts these roles into the controller's list at
 * once, so the order of the Add calls is the list order that decides ties. Unless a test changes
 * them, the find and miss distances are 100 and 200, far beyond the scene.
 */
using System.Numerics;

namespace Teskal.Tests.Combat;

// The watcher "o" stands at the origin and picks its focus each frame; opponents do not move.
[Collection("GameState")]
public class FocusTests
{
    static Vector3 At(float d) => new(d, 0, 0);

    [Theory]
    [InlineData(10f, 8.5f, "a")] // not clearly nearer: 8.5 is not below 8
    [InlineData(10f, 7.9f, "b")]
    [InlineData(5.1f, 4.9f, "b")] // inside 5 while the current one is outside
    [InlineData(4f, 3.5f, "a")]
    [InlineData(10f, 11f, "a")]
    public void A_new_opponent_takes_the_focus_only_when_clearly_nearer(float current, float newcomer, string expected)
    {
        using var a = new Arena();
        var o = a.Add<Role>("o", Vector3.Zero, ERoleTeam.Hero);
        a.Add<Role>("a", At(current), ERoleTeam.Monster);
        // The first opponent must already be the focus when the second appears; otherwise this
        // would be a first pick, not a switch.
        a.Step();
        Assert.Equal("a", o.focus?.name);
        a.Add<Role>("b", new Vector3(0, 0, -newcomer), ERoleTeam.Monster);
        a.Step(2);
        Assert.Equal(expected, o.focus?.name);
    }

    [Fact]
    public void A_focus_beyond_the_miss_distance_is_dropped_and_none_is_taken_beyond_the_find_distance()
    {
        using var a = new Arena();
        var cfg = Arena.Config();
        cfg.find_dis = 10;
        cfg.miss_dis = 20;
        // Only the watcher gets the short ranges; the opponent keeps the defaults.
        var o = a.Add<Role>("o", Vector3.Zero, ERoleTeam.Hero, cfg);
        var e = a.Add<Role>("e", At(9), ERoleTeam.Monster);
        a.Step();
        Assert.Same(e, o.focus);
        e.transform.position = At(15); // beyond finding, not yet beyond missing
        a.Step();
        Assert.Same(e, o.focus);
        e.transform.position = At(21);
        a.Step();
        Assert.Null(o.focus);
        // 10.5 is nearer than the 15 at which the focus was kept, yet it is not taken again: once
        // dropped, an opponent has to come within the find distance of 10.
        e.transform.position = At(10.5f);
        a.Step();
        Assert.Null(o.focus);
    }

    [Fact]
    public void A_focus_that_stops_running_is_replaced_by_the_nearest_one_running()
    {
        using var a = new Arena();
        var o = a.Add<Role>("o", Vector3.Zero, ERoleTeam.Hero);
        var e1 = a.Add<Role>("e1", At(3), ERoleTeam.Monster);
        a.Add<Role>("e2", At(9), ERoleTeam.Monster);
        a.Step();
        Assert.Same(e1, o.focus);
        e1.prop!.hp = 0;
        // The death and the change to the next opponent both happen within this one step.
        a.Step();
        Assert.Equal("e2", o.focus?.name);
        Assert.Equal("e2", o.GetFocus()?.name);
    }

    [Fact]
    public void On_equal_distances_the_one_earlier_in_the_roles_list_wins()
    {
        using var a = new Arena();
        var o = a.Add<Role>("o", Vector3.Zero, ERoleTeam.Hero);
        a.Add<Role>("first", At(4), ERoleTeam.Monster);
        a.Add<Role>("second", At(-4), ERoleTeam.Monster);
        a.Step();
        // Both stand exactly 4 away on opposite sides, so only the list order can decide. The last
        // argument, 0, sets no distance limit.
        Assert.Equal("first", o.FindRole_Nearest((int)ERoleTeam.Monster, 0)?.name);
        Assert.Equal("first", o.focus?.name);
    }

    [Theory]
    [InlineData(ERoleTeam.Hero, "enemy,monster")]
    [InlineData(ERoleTeam.Enemy, "hero,monster")]
    [InlineData(ERoleTeam.Monster, "hero,enemy")]
    [InlineData((ERoleTeam)0, "")]
    public void Each_side_looks_for_the_other_two(ERoleTeam team, string opponents)
    {
        using var a = new Arena();
        var o = a.Add<Role>("o", Vector3.Zero, team);
        a.Add<Role>("hero", At(2), ERoleTeam.Hero);
        a.Add<Role>("enemy", At(3), ERoleTeam.Enemy);
        a.Add<Role>("monster", At(4), ERoleTeam.Monster);
        a.Step();
        var found = new List<string>();
        // The sides are bit flags, so one mask holds both opponents of a side and an AND tests for
        // membership.
        int mask = Role.OpponentsOf(team);
        foreach (var r in a.ctrl.roles)
            if (r != o && ((int)r.team & mask) != 0) found.Add(r.name);
        Assert.Equal(opponents, string.Join(",", found));
        // The three stand at 2, 3 and 4 units in list order, so the first expected name is also
        // the nearest opponent and must be the focus.
        Assert.Equal(opponents.Split(',')[0], o.focus?.name ?? "");
    }

    [Fact]
    public void A_distance_limit_leaves_out_the_far_ones_and_zero_means_no_limit()
    {
        using var a = new Arena();
        var o = a.Add<Role>("o", Vector3.Zero, ERoleTeam.Hero);
        a.Add<Role>("far", At(30), ERoleTeam.Monster);
        a.Step();
        Assert.Null(o.FindRole_Nearest((int)ERoleTeam.Monster, 29.9f));
        // The limit is inclusive: a role exactly 30 away is found with 30 and left out with 29.9.
        Assert.Equal("far", o.FindRole_Nearest((int)ERoleTeam.Monster, 30f)?.name);
        Assert.Equal("far", o.FindRole_Nearest((int)ERoleTeam.Monster, 0)?.name);
    }
}

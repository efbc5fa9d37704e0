/*
 * Runs the level mode's scene in a MatchSceneWorld and checks its rounds, its obstacles and the
 * way from one round to the next. The first test inspects the enemy groups as they are laid out;
 * the others step the world and watch shots, the hero and the exit. Conditions that take an
 * unknown number of frames are awaited with Until, which is given a description and a limit.
 * Role_Hero.AutoPlay and HeroSticks are static, so the tests set them before relying on them.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.MatchScreens;

namespace Teskal.Tests.Input;

// The level scene until the level mode brings its own: an arena of walls and crates, a wave of each enemy kind.
[Collection("GameState")]
public class LevelArenaTests
{
    /// <summary>
    /// Inactive enemies are included, so a group that is switched off is still counted. The parent
    /// filter keeps enemies placed directly under a round and drops those nested deeper.
    /// </summary>
    static List<Role_Enemy> EnemiesOf(GameObject group) => group.GetComponentsInChildren<Role_Enemy>(includeInactive: true)
        .Where(e => e.transform.parent?.GetComponent<LvCtrl_Round>() != null).ToList();

    [Fact]
    public void Each_round_is_a_wave_of_one_enemy_kind_in_turn_placed_clear_of_the_walls_and_crates()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv, lv: 1).Running();
        var lv = ((GameCtrl_Lv)m.ctrl).lvs[1]!;
        Assert.Equal(StandIns.EnemyKinds.Length, lv.groups.Length);
        for (int r = 0; r < lv.groups.Length; r++)
        {
            var foes = EnemiesOf(lv.groups[r]!);
            // Assert.All passes on an empty list, so an empty round has to be ruled out first.
            Assert.NotEmpty(foes);
            Assert.All(foes, e => Assert.Equal(StandIns.EnemyKinds[r], e.name));
            Assert.All(foes, e => Assert.True(StandInArena.ClearOfLevelLayout(e.transform.position, 1.2f), $"{e.name} at {e.transform.position}"));
        }
    }

    [Fact]
    public void The_arenas_walls_stop_shots_and_bodies_and_its_crates_break_for_loot()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv, lv: 1).Running();
        var arena = ((GameCtrl_Lv)m.ctrl).maps.Single()!;
        Assert.True(arena.activeInHierarchy);
        var walls = arena.GetComponentsInChildren<BoxCollider>().Where(c => c.name == "LowWall").ToList();
        Assert.Equal(2, walls.Count);
        Assert.All(walls, c => Assert.Equal(Layers.Building, c.gameObject.layer));
        Assert.True(arena.GetComponentsInChildren<Break>().Length >= 5);

        // A shot at the low wall ends on it; the hero driving at it stops in front of it.
        var hero = m.hero;
        var wall = walls[0].transform.position;
        // Puts the reference point on the ground, so the offsets below set heights from the floor
        // and not from the wall's middle.
        wall.Y = 0;
        hero.transform.position = wall + new Vector3(0, 0, -4);
        m.h.Frames(1);
        // The shot starts 3 units in front of the wall at speed 20, so it arrives after about 0.15
        // s, well within the 0.5 s that are run.
        var shot = Combat.Arena.Shot(hero, wall + new Vector3(0, 0.6f, -3), speed: 20);
        Bullet b = null!;
        using (m.w.Enter()) { b = Bullet.Create(1, shot)!; b.transform.rotation = Quaternion.Identity; }
        m.h.Seconds(0.5f);
        Assert.False(b.gameObject.activeSelf);
        HeroSticks.Move.IsDraging = true;
        HeroSticks.Move.DragAngle = 0;
        Role_Hero.AutoPlay = false;
        // The drag is set again before each frame, so the drive does not depend on the flag
        // lasting without a finger on the stick.
        for (int i = 0; i < 120; i++) { HeroSticks.Move.IsDraging = true; m.h.Frames(1); }
        // The hero started 4 units in front of the wall. The lower bound proves that it drove at
        // least 1.5 units, the upper one that it did not get through.
        Assert.InRange(hero.transform.position.Z, wall.Z - 2.5f, wall.Z - 0.4f);
    }

    [Fact]
    public void Under_autoplay_the_players_hero_clears_a_wave_and_drives_to_the_exit_which_the_guide_arrow_points_at()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv, lv: 1).Running();
        Role_Hero.AutoPlay = true;
        var lv = (GameCtrl_Lv)m.ctrl;
        var hero = m.hero;
        // The wave is struck down at once; the exit shows once the arena stays empty.
        foreach (var r in m.ctrl.roles) if (r != hero && r.prop != null) r.prop.hp = 0;
        m.Until(() => lv.rndCtrl?.pointEnd is { activeInHierarchy: true }, "the exit shown", 5);
        var exit = lv.GetPos_PointEnd();
        Assert.True(hero.IsHero());
        // Rounds count from 0, so 1 is the second wave.
        m.Until(() => GameRun.round == 1, "the hero at the exit and the next round", 20);

        // The player's own hero, by hand: its guide arrow shows the way out once no opponent is left.
        Role_Hero.AutoPlay = false;
        // Waits until a living opponent is on the field; striking the wave down before it exists
        // would hit nobody and the exit would not follow.
        m.Until(() => lv.roundStep == GameCtrl_Lv.RoundStep.Run && m.ctrl.roles.Any(r => r != hero && r.IsRun()), "the second wave", 8);
        foreach (var r in m.ctrl.roles) if (r != hero && r.prop != null) r.prop.hp = 0;
        m.Until(() => lv.rndCtrl?.pointEnd is { activeInHierarchy: true } && GameRun.runState == ERunState.Run, "the second exit", 8);
        m.h.Frames(2);
        var arrow = hero.arrowDir!;
        Assert.True(arrow.activeSelf);
        var to = lv.GetPos_PointEnd() - hero.transform.position;
        // Height is removed from both vectors, since only the heading on the ground matters.
        to.Y = 0;
        var f = arrow.transform.forward;
        f.Y = 0;
        // For unit vectors the dot product is the cosine of the angle between them, so 0.99 allows
        // the arrow to be off by about 8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(f)) > 0.99f);
        _ = exit;
    }
}

/*
 * Exercises the editor's model without any screen: a test starts from a fresh LevelEdit, drives it
 * through the calls a user's clicks would make, and reads the result back from the layout on show
 * or the whole document. Calls that place something return a selection, which later calls such as
 * Move, Turn and Delete take to find their target. Undo is judged by comparing the document's JSON
 * before and after, so any serialised field that fails to come back is caught.
 */
namespace Teskal.Tests.Editor;

// The editor's operations on the level model: what they change, and that undo and redo put it back exactly.
public class LevelEditTests
{
    static readonly PaletteItem Wall = PaletteItem.Find("wall")!, Shooter = PaletteItem.Find("shooter")!, Crate = PaletteItem.Find("crate")!,
        Tree = PaletteItem.Find("tree")!, Exit = PaletteItem.Find("exit")!;

    /// <summary>
    /// Accepts a path by its folder alone, so Check can run without a template registry.
    /// </summary>
    static bool AnyTemplate(string path) => path.StartsWith("enemies/", StringComparison.Ordinal) || path.StartsWith("breaks/", StringComparison.Ordinal)
        || path.StartsWith("loots/", StringComparison.Ordinal);

    [Fact]
    public void Place_move_turn_copy_and_delete_change_the_layout_on_show()
    {
        var e = LevelEdit.New();
        var w = e.Place(Wall, 3.2f, -1.9f);
        Assert.Equal((3f, -2f), (e.Layout.walls[0].x, e.Layout.walls[0].z));   // snapped to half units
        var s = e.Place(Shooter, 100, 0);
        Assert.Equal(e.doc.arena.width / 2, e.Layout.enemies[0].x);             // kept inside the arena
        e.Move(s, -4, 5);
        // Turn adds to the present yaw: 90 after a turn of -90 means the shooter was placed facing
        // 180.
        e.Turn(s, -90);
        Assert.Equal((-4f, 5f, 90f), (e.Layout.enemies[0].x, e.Layout.enemies[0].z, e.Layout.enemies[0].yaw));
        // The copy lands 1.5 further in x and 1.5 less in z, so the wall at (3, -2) gives (4.5,
        // -3.5); that offset tells the two apart after the delete.
        var copy = e.Copy(w)!.Value;
        Assert.Equal(2, e.Layout.walls.Count);
        Assert.Equal(copy, e.selected);
        Assert.True(e.Delete(w));
        Assert.Single(e.Layout.walls);
        // The copy moved into the first place and is still the same obstacle.
        Assert.Equal((4.5f, -3.5f), (e.Layout.walls[0].x, e.Layout.walls[0].z));
        var tree = e.Place(Tree, 1, 1);
        // A layout lists decorations by group name, so placing a tree must also enter its group
        // there.
        Assert.Equal(tree.group, e.Layout.decos.Single());
        Assert.Equal(EEditKind.Deco, e.HitTest(1.2f, 1.1f)?.kind);
    }

    [Fact]
    public void Start_and_exit_move_but_cannot_be_deleted_or_copied()
    {
        var e = LevelEdit.New();
        // A new level already has an exit, so Place moves that one and adds no second.
        var exit = e.Place(Exit, 2, 9);
        Assert.Equal((2f, 9f), (e.Layout.exit!.x, e.Layout.exit.z));
        Assert.False(e.Delete(exit));
        Assert.Null(e.Copy(exit));
        Assert.NotNull(e.Layout.exit);
    }

    [Fact]
    public void Undo_walks_back_every_step_and_redo_forward_again()
    {
        var e = LevelEdit.New();
        // states[0] is the untouched document and states[i] the one after step i; six steps give
        // seven states.
        var states = new List<string> { LevelEdit.ToJson(e.doc) };
        var w = e.Place(Wall, 0, 0); states.Add(LevelEdit.ToJson(e.doc));
        e.Move(w, 2, 2); states.Add(LevelEdit.ToJson(e.doc));
        e.Turn(w, 45); states.Add(LevelEdit.ToJson(e.doc));
        e.AddRound(); states.Add(LevelEdit.ToJson(e.doc));
        e.Place(Crate, -3, 4); states.Add(LevelEdit.ToJson(e.doc));
        e.AddLayout(); states.Add(LevelEdit.ToJson(e.doc));
        // The last state is the one on show, so the first undo must match the one before it, index
        // 5.
        for (int i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(e.Undo());
            Assert.Equal(states[i], LevelEdit.ToJson(e.doc));
        }
        Assert.False(e.Undo());
        for (int i = 1; i < states.Count; i++)
        {
            Assert.True(e.Redo());
            Assert.Equal(states[i], LevelEdit.ToJson(e.doc));
        }
        Assert.False(e.Redo());
        // Undo brings the tab back with the step: the layout added last was on show.
        Assert.Equal((1, 1), (e.round, e.layout));
    }

    [Fact]
    public void A_new_change_after_undo_drops_the_redo_steps()
    {
        var e = LevelEdit.New();
        e.Place(Wall, 0, 0);
        e.Undo();
        Assert.True(e.CanRedo);
        // The crate is placed on the document without the wall, so the wall's redo step no longer
        // fits and is dropped.
        e.Place(Crate, 1, 1);
        Assert.False(e.CanRedo);
        Assert.Empty(e.Layout.walls);
    }

    [Fact]
    public void One_drag_is_one_undo_step()
    {
        var e = LevelEdit.New();
        var w = e.Place(Wall, 0, 0);
        // Record stores the state before the drag and the ten moves add no steps of their own. Had
        // each recorded, one undo would give x = 9 instead of 0.
        e.Record();
        for (int i = 1; i <= 10; i++) e.Move(w, i, 0, record: false);
        e.Undo();
        Assert.Equal(0f, e.Layout.walls[0].x);
    }

    [Fact]
    public void Undo_forgets_a_selection_that_no_longer_exists()
    {
        var e = LevelEdit.New();
        e.Place(Wall, 0, 0);
        Assert.NotNull(e.selected);
        e.Undo();
        Assert.Null(e.selected);
    }

    [Fact]
    public void Deleting_the_last_layout_of_a_round_deletes_the_round_but_never_the_last_round()
    {
        var e = LevelEdit.New();
        // A new level has one round with one layout, so there is nothing that may go.
        Assert.False(e.DeleteLayout());
        e.AddRound();
        e.AddLayout();
        Assert.Equal(2, e.doc.rounds[1].layouts.Count);
        // AddRound puts the new round on show, so AddLayout went into it. The first delete takes
        // it from two layouts to one, the second takes the round itself.
        Assert.True(e.DeleteLayout());
        Assert.True(e.DeleteLayout());
        Assert.Single(e.doc.rounds);
    }

    /// <summary>
    /// Choice 0 leaves the list null, not empty, and LootChoiceOf must work the choice back from
    /// the rows alone.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, 0)]
    [InlineData(4, 2)]
    public void Loot_is_chosen_from_the_list(int choice, int? rows)
    {
        var e = LevelEdit.New();
        var s = e.Place(Shooter, 0, 0);
        e.SetLoot(s, choice);
        Assert.Equal(rows, e.Layout.enemies[0].loots?.Count);
        Assert.Equal(choice, e.LootChoiceOf(s));
        e.SetEnemyTemplate(s, "enemies/heavy");
        e.SetWave(s, 2);
        Assert.Equal(("enemies/heavy", 2), (e.Layout.enemies[0].template, e.Layout.enemies[0].wave));
    }

    [Fact]
    public void The_check_is_the_game_readers()
    {
        var e = LevelEdit.New();
        Assert.Empty(e.Check(AnyTemplate).errors);
        // An exit inside an obstacle is refused exactly as the content reader refuses it.
        e.Place(Wall, e.Layout.exit!.x, e.Layout.exit.z);
        var (errors, _) = e.Check(AnyTemplate);
        Assert.Contains(errors, x => x.StartsWith("rounds[0].layouts[0].exit: the exit", StringComparison.Ordinal) && x.Contains("inside obstacle"));
    }
}

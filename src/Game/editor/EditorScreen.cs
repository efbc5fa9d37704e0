/*
 * Runs the level editor's screen: buttons, keys, pad and presses on the plan become calls on the
 * level held by EditorSession, and Refresh then redraws the plan, texts, tabs and button colours
 * from that level. The selection lives in the level edit, while the armed palette entry and drag
 * flags live here and the pad's cursor on the plan. Labels and colours do not follow the level by
 * themselves, so a handler that changes it must end in Refresh. Saving runs from Save through
 * CheckLevel to SaveAs; New, Back and the open list pass through AskToLeave, which guards unsaved
 * changes.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// The level editor: the palette on the left, the plan of the layout on show in the middle, the selection's
/// settings and the level's commands on the right, the rounds and their layouts as tabs along the top.
/// Mouse: a palette entry is armed by a press and placed by each press on the plan (right button or Escape disarms);
/// unarmed, a press selects and a drag moves; the wheel turns. Keys: Delete removes, R / Shift+R turn by 45°,
/// the arrows nudge by half a unit, Ctrl+Z undoes, Ctrl+Y (or Ctrl+Shift+Z) redoes, Ctrl+D copies, Ctrl+S saves,
/// F5 plays; Escape disarms, then deselects, then leaves (asking when there are changes).
/// Pad: the d-pad and A reach the buttons; the left stick moves a cursor on the plan where A presses, X deletes,
/// Y copies, LB / RB turn and the d-pad nudges; B lets go of the cursor as Escape does.
/// </summary>
public sealed class EditorScreen : UIBase
{
    /// <summary>
    /// These limit AddRound and AddLayout and also fix how many tabs Build makes. The top row is
    /// laid out from them: with 8 and 4 it ends at x 1212, so larger values need a new layout.
    /// </summary>
    public const int MaxRounds = 8, MaxLayouts = 4;
    /// <summary>
    /// Degrees for the R key, the turn buttons and the pad's shoulders; the wheel has its own finer
    /// step of 15.
    /// </summary>
    public const float TurnStep = 45f;

    public EditorPlan? plan;
    public KitLabel? txtName, txtInfo, txtMessage, txtWave, txtFile;
    /// <summary>
    /// A tab's list index is its round or layout index. Build makes the full number, and Refresh
    /// hides those the level has no use for.
    /// </summary>
    public readonly List<KitButton> roundTabs = new(), layoutTabs = new();
    public KitButton? btnAddRound, btnAddLayout, btnDeleteLayout, btnUndo, btnRedo;
    public readonly Dictionary<string, KitButton> palette = new();
    /// <summary>
    /// Kept in the order of LevelEdit.EnemyTemplates, LevelEdit.LootChoices and ArenaDef.Floors,
    /// because Refresh finds the button to highlight by index.
    /// </summary>
    public readonly List<KitButton> enemyKinds = new(), loots = new(), floors = new();
    public GameObject? ndSelected, ndEnemy, ndLoot, ndLevel;
    public EditorDialog? dialog;

    /// <summary>The palette entry each press on the plan places, if any.</summary>
    public PaletteItem? armed { get; private set; }
    /// <summary>
    /// True from a press that hit an item until the release; PlanDrag ignores movement otherwise.
    /// </summary>
    bool _dragging;
    /// <summary>
    /// True once the running drag has stored its undo step, so further movement adds no more steps.
    /// </summary>
    bool _dragRecorded;

    /// <summary>
    /// Read from the session at each use instead of being held, so that after New or Open the
    /// handlers act on the level now being edited.
    /// </summary>
    public LevelEdit edit => EditorSession.Current;

    static bool HasTemplate(World w, string path) => w.Templates.Contains(path);

    public override EUI GetKey() => EUI.Editor;

    protected override void OnBeforeShow()
    {
        // Without this link the plan has nowhere to send its presses, drags and wheel turns.
        if (plan != null) plan.screen = this;
        // Problems left by the session's last opening are shown when the screen appears, since no
        // dialog may have reported them.
        if (EditorSession.openProblems.Count > 0) Message(string.Join("\n", EditorSession.openProblems.Take(4)), bad: true);
        Refresh();
    }

    // ---- what the screen shows ----

    public void Refresh()
    {
        var e = edit;
        plan?.Show(e);
        txtName?.SetText(e.doc.name.Length > 0 ? e.doc.name : GameData.GetLocalization("editor_untitled"));
        // The star marks unsaved changes and appears beside a file name; a level without a file
        // shows the not-saved text instead.
        txtFile?.SetText(EditorSession.ownFile is { } f ? PlayerLevels.FolderName + "/" + f + (e.dirty ? "  *" : "") : GameData.GetLocalization("editor_not_saved"));
        for (int i = 0; i < roundTabs.Count; i++)
        {
            bool on = i < e.doc.rounds.Count;
            MenuKit.Show(roundTabs[i], on);
            if (on) roundTabs[i].background.color = i == e.round ? KitStyle.Primary : KitStyle.Secondary;
        }
        // Counted for the round on show, so the layout tabs change when another round is chosen.
        int layouts = e.doc.rounds[e.round].layouts.Count;
        for (int i = 0; i < layoutTabs.Count; i++)
        {
            bool on = i < layouts;
            MenuKit.Show(layoutTabs[i], on);
            if (on) layoutTabs[i].background.color = i == e.layout ? KitStyle.Primary : KitStyle.Secondary;
        }
        if (btnAddRound != null) btnAddRound.interactable = e.doc.rounds.Count < MaxRounds;
        if (btnAddLayout != null) btnAddLayout.interactable = layouts < MaxLayouts;
        // Something must remain after a deletion: one layout in a single round turns the button
        // off, while one layout in one of two rounds leaves it on.
        if (btnDeleteLayout != null) btnDeleteLayout.interactable = layouts > 1 || e.doc.rounds.Count > 1;
        if (btnUndo != null) btnUndo.interactable = e.CanUndo;
        if (btnRedo != null) btnRedo.interactable = e.CanRedo;
        // With nothing armed the compared id is null, which equals no palette key, so the whole
        // palette turns secondary.
        foreach (var (id, b) in palette) b.background.color = armed?.id == id ? KitStyle.Primary : KitStyle.Secondary;

        // A pick is a kind with an index, and the item it names may be gone. WhatOf, YawOf and the
        // panels below index the lists without a check, so a stale pick has to count as no
        // selection here.
        var sel = e.selected is { } p && e.Exists(p) ? p : (EditPick?)null;
        // The selection and level panels take turns in the same space. The enemy and loot nodes
        // are children of the selection panel, so they disappear with it whatever their own state.
        MenuKit.Show(ndSelected, sel != null);
        MenuKit.Show(ndLevel, sel == null);
        MenuKit.Show(ndEnemy, sel?.kind == EEditKind.Enemy);
        MenuKit.Show(ndLoot, sel?.kind is EEditKind.Enemy or EEditKind.Breakable);
        if (sel is { } s)
        {
            var at = e.PositionOf(s);
            // PositionOf returns ground coordinates in a two-part vector, so its Y is the level's
            // z.
            txtInfo?.SetText($"{GameData.GetLocalization("editor_kind_" + s.kind.ToString().ToLowerInvariant())}: {WhatOf(s)}\nx {at.X:0.#}   z {at.Y:0.#}   {YawOf(s):0}°");
            if (s.kind == EEditKind.Enemy)
            {
                var en = e.Layout.enemies[s.index];
                for (int i = 0; i < enemyKinds.Count; i++)
                    enemyKinds[i].background.color = LevelEdit.EnemyTemplates[i] == en.template ? KitStyle.Primary : KitStyle.Secondary;
                // Waves are stored from 0 and shown from 1: a stored 2 reads as wave 3.
                txtWave?.SetText(GameData.GetLocalization("editor_wave").Replace("xx", (en.wave + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
            }
            int loot = e.LootChoiceOf(s);
            for (int i = 0; i < loots.Count; i++) loots[i].background.color = i == loot ? KitStyle.Primary : KitStyle.Secondary;
        }
        else
        {
            txtInfo?.SetText(GameData.GetLocalization("editor_nothing_selected"));
            for (int i = 0; i < floors.Count; i++) floors[i].background.color = ArenaDef.Floors[i] == e.doc.arena.floor ? KitStyle.Primary : KitStyle.Secondary;
        }
        // Comes last because navigation depends on the selection, the armed entry, the pad's
        // cursor and the dialog, which the calling handlers have settled by now.
        SetNavigation();
    }

    /// <summary>
    /// A wall with no group belongs to the layout; one with a group lies in a map piece that
    /// layouts share, and the group's name is added in brackets to show it. The start and the exit
    /// have no look and give an empty text.
    /// </summary>
    string WhatOf(EditPick p)
    {
        var e = edit;
        return p.kind switch
        {
            EEditKind.Wall => (p.group == null ? e.Layout.walls : e.doc.maps[p.group])[p.index].look + (p.group != null ? " (" + p.group + ")" : ""),
            EEditKind.Breakable => e.Layout.breakables[p.index].template,
            EEditKind.Enemy => e.Layout.enemies[p.index].template,
            EEditKind.Deco => e.doc.decos[p.group!][p.index].look,
            _ => "",
        };
    }

    /// <summary>
    /// Follows the same lookup as WhatOf and needs a pick that exists, as the lists and the start
    /// are read unchecked. The exit has no heading and gives 0.
    /// </summary>
    float YawOf(EditPick p)
    {
        var e = edit;
        return p.kind switch
        {
            EEditKind.Wall => (p.group == null ? e.Layout.walls : e.doc.maps[p.group])[p.index].yaw,
            EEditKind.Breakable => e.Layout.breakables[p.index].yaw,
            EEditKind.Enemy => e.Layout.enemies[p.index].yaw,
            EEditKind.Deco => e.doc.decos[p.group!][p.index].yaw,
            EEditKind.Start => e.Layout.start!.yaw,
            _ => 0,
        };
    }

    public void Message(string text, bool bad = false)
    {
        if (txtMessage == null) return;
        txtMessage.SetText(text);
        // The colour is set on both paths, so a normal message after an error does not stay red.
        if (txtMessage.label is { } l) l.color = bad ? Color.FromBytes(255, 140, 120) : KitStyle.TextDim;
    }

    void MessageKey(string key, bool bad = false) => Message(GameData.GetLocalization(key), bad);

    // The arrows nudge a selection; with nothing selected they move between buttons.
    void SetNavigation()
    {
        // With a palette entry armed, or while the pad steers the plan's cursor, the stick and A work the plan, not the buttons.
        if (EventSystem.Of(world) is { } es)
            es.navigation = edit.selected == null && armed == null && plan?.cursor == null && (dialog == null || !dialog.open || dialog.kind != EditorDialog.EKind.Name);
    }

    protected override void OnDisable()
    {
        // The event system belongs to the world, not to this screen, so navigation switched off
        // for the plan is given back when the screen goes.
        if (EventSystem.Of(world) is { } es) es.navigation = true;
    }

    // ---- the plan ----

    public void PlanDown(Vector2 g)
    {
        // Presses are dropped while a question is open and until the screen has reached its opened
        // state.
        if (Blocked || state != EUIState.Opened) return;
        var e = edit;
        // The right button is for disarming, which UpdateShow does, so a press with it held
        // neither places nor selects.
        if (world.Input.GetMouseButton(MouseButtons.Right)) return;
        if (armed is { } item)
        {
            // The entry stays armed after placing, so repeated presses put down a row of the same
            // item.
            e.Place(item, g.X, g.Y);
            Music.Play(Music.INDEX.ef13_bomb_place);
            // The start and the exit are one each: placing moves them, then the palette lets go.
            if (item.kind is EEditKind.Start or EEditKind.Exit) armed = null;
            Refresh();
            return;
        }
        // Empty ground gives null, so pressing it deselects and starts no drag.
        e.selected = e.HitTest(g.X, g.Y);
        _dragging = e.selected != null;
        _dragRecorded = false;
        Refresh();
    }

    public void PlanDrag(Vector2 g)
    {
        if (!_dragging || edit.selected is not { } p) return;
        var e = edit;
        var at = e.PositionOf(p);
        // Compares the snapped pointer with the item's position and stops while they agree. With
        // half-unit steps, an item at 3 stays put for a pointer at 3.1, so a plain click stores no
        // undo step.
        if (MathF.Abs(LevelEdit.SnapTo(g.X) - at.X) < 0.01f && MathF.Abs(LevelEdit.SnapTo(g.Y) - at.Y) < 0.01f) return;
        // One undo step for the whole drag.
        if (!_dragRecorded) { e.Record(); _dragRecorded = true; }
        // Recording is turned off here because the step was stored above, before the first move
        // changed anything.
        e.Move(p, g.X, g.Y, record: false);
        Refresh();
    }

    /// <summary>
    /// Runs for releases that began no drag as well, where it changes nothing.
    /// </summary>
    public void PlanUp() => _dragging = false;

    public void PlanScroll(float notches)
    {
        if (Blocked || edit.selected is not { } p || notches == 0) return;
        // The sign alone counts: a scroll of 3 notches in one event turns by 15°, the same as a
        // scroll of 1.
        edit.Turn(p, notches > 0 ? 15f : -15f);
        Refresh();
    }

    bool Blocked => dialog != null && dialog.open;

    // ---- commands ----

    public void Arm(string id)
    {
        var item = PaletteItem.Find(id);
        // Pressing the armed entry a second time disarms it.
        armed = armed?.id == id ? null : item;
        // Arming drops the selection, so the right-hand side returns to the level's own settings.
        // Disarming leaves the selection alone.
        if (armed != null) edit.selected = null;
        Refresh();
    }

    public void TurnSelected(float degrees)
    {
        if (edit.selected is { } p) { edit.Turn(p, degrees); Refresh(); }
    }

    public void CopySelected()
    {
        // Copy returns null when it made nothing; then there is neither sound nor redraw.
        if (edit.selected is { } p && edit.Copy(p) != null) { Music.Play(Music.INDEX.ef13_bomb_place); Refresh(); }
    }

    public void DeleteSelected()
    {
        if (edit.selected is not { } p) return;
        // Delete may refuse, and the player then reads why nothing vanished. The selection is
        // redrawn in both cases.
        if (edit.Delete(p)) Music.Play(Music.INDEX.ef02_back);
        else MessageKey("editor_cannot_delete", bad: true);
        Refresh();
    }

    /// <summary>
    /// Undo and Redo return false when there is no step to take, and the screen is then left as it
    /// is.
    /// </summary>
    public void Undo() { if (edit.Undo()) Refresh(); }
    public void Redo() { if (edit.Redo()) Refresh(); }

    public void ShowTab(int round, int layout)
    {
        // Round tabs pass layout 0, so changing rounds starts at the first layout; layout tabs
        // pass the round on show.
        edit.Show(round, layout);
        Refresh();
    }

    public void AddRound()
    {
        // Tested here too, although Refresh turns the button off at the limit, so the limit holds
        // for other callers as well.
        if (edit.doc.rounds.Count >= MaxRounds) return;
        edit.AddRound();
        Refresh();
    }

    public void AddLayout()
    {
        if (edit.doc.rounds[edit.round].layouts.Count >= MaxLayouts) return;
        edit.AddLayout();
        Refresh();
    }

    public void DeleteLayout()
    {
        // The deletion runs in the dialog's callback, so answering no leaves the level untouched.
        dialog?.Confirm(GameData.GetLocalization("editor_confirm_delete_layout"), () => { edit.DeleteLayout(); Refresh(); });
    }

    public void SetEnemyKind(int i)
    {
        // The index refers to LevelEdit.EnemyTemplates, as captured when Build made the buttons.
        if (edit.selected is { } p) { edit.SetEnemyTemplate(p, LevelEdit.EnemyTemplates[i]); Refresh(); }
    }

    public void SetLoot(int i)
    {
        if (edit.selected is { } p) { edit.SetLoot(p, i); Refresh(); }
    }

    public void ChangeWave(int by)
    {
        // The kind is tested first because the index is read from the enemy list. The lower end is
        // held at 0: minus on the first wave gives Math.Max(0, -1) = 0. No upper limit is set
        // here.
        if (edit.selected is { } p && p.kind == EEditKind.Enemy) { edit.SetWave(p, Math.Max(0, edit.Layout.enemies[p.index].wave + by)); Refresh(); }
    }

    public void SetFloor(int i) { edit.SetFloor(ArenaDef.Floors[i]); Refresh(); }

    /// <summary>Checks the level as the game reads it; true when it has no error. The findings go in the message box.</summary>
    public bool CheckLevel()
    {
        // Warnings do not stop a save or a match; errors make both give up. The lists are cut to
        // four errors or three warnings to suit the small message box.
        var (errors, warnings) = edit.Check(p => HasTemplate(world, p));
        if (errors.Count > 0) { Message(GameData.GetLocalization("editor_check_errors") + "\n" + string.Join("\n", errors.Take(4)), bad: true); return false; }
        Message(GameData.GetLocalization("editor_check_ok") + (warnings.Count > 0 ? "\n" + string.Join("\n", warnings.Take(3)) : ""));
        return true;
    }

    /// <summary>
    /// Changes the name inside the level and leaves ownFile alone, so a level already saved keeps
    /// its file under the new name.
    /// </summary>
    public void Rename() => dialog?.AskName(edit.doc.name, name => { edit.SetName(name); Refresh(); });

    /// <summary>Saves: a level never saved asks for its name first; a file it did not write is replaced only when confirmed.</summary>
    public void Save(Action? then = null)
    {
        // A level with errors is not written; CheckLevel has already put the reasons in the
        // message box, so a sound is enough here.
        if (!CheckLevel()) { Music.Play(Music.INDEX.ef02_back); return; }
        if (EditorSession.ownFile == null)
        {
            // Returns without saving: the rest happens in the callback once a name is taken, and
            // cancelling writes nothing and does not run then.
            dialog?.AskName(edit.doc.name, name =>
            {
                // The name goes into the level before SaveAs, so the saved document carries it and
                // the file name is made from the same text.
                edit.SetName(name);
                SaveAs(PlayerLevels.FileNameFor(name), replace: false, then);
            });
            return;
        }
        SaveAs(EditorSession.ownFile, replace: false, then);
    }

    /// <summary>
    /// Writes the level and acts on the outcome. The first try has replace off; if the file needs
    /// consent, the question's callback calls this method again with replace on. The follow-up
    /// action is passed along and runs after a successful save, not after a refusal or failure.
    /// </summary>
    void SaveAs(string file, bool replace, Action? then)
    {
        var r = PlayerLevels.Save(edit, file, EditorSession.ownFile, replace, p => HasTemplate(world, p));
        switch (r.result)
        {
            case PlayerLevels.ESave.Saved:
                // The session learns its file before Refresh, which shows that file's name and
                // reads the unsaved mark.
                EditorSession.Saved(file);
                Music.Play(Music.INDEX.ef33_star);
                Message(GameData.GetLocalization("editor_saved").Replace("xx", PlayerLevels.FolderName + "/" + file, StringComparison.Ordinal));
                Refresh();
                then?.Invoke();
                break;
            case PlayerLevels.ESave.NeedsConfirm:
                dialog?.Confirm(GameData.GetLocalization("editor_confirm_replace").Replace("xx", file, StringComparison.Ordinal), () => SaveAs(file, replace: true, then));
                break;
            // Results other than saved or needs-confirm count as failures: the session keeps its
            // former file, and up to four reasons are shown.
            default:
                Music.Play(Music.INDEX.ef02_back);
                Message(GameData.GetLocalization("editor_save_failed") + "\n" + string.Join("\n", r.errors.Take(4)), bad: true);
                break;
        }
    }

    /// <summary>Plays the level as it is now (a copy); the match comes back here at its end.</summary>
    public void Play()
    {
        if (!CheckLevel()) { Music.Play(Music.INDEX.ef02_back); return; }
        // A second condition apart from the level's own check; when it fails, the editor stays as
        // it is.
        if (!MatchStart.CanStartWithSelected()) return;
        armed = null;
        // A level never saved passes an empty file name.
        PlayerMatch.Enter(edit.doc, EditorSession.ownFile ?? "", editor: true);
    }

    /// <summary>
    /// Showing the list needs no question about unsaved changes; that comes when a row is picked,
    /// through AskToLeave.
    /// </summary>
    public void Open() => dialog?.ShowOpen(this);

    /// <summary>
    /// The armed entry and old message belong to the previous level, so they are cleared with it,
    /// inside the callback: refusing keeps them.
    /// </summary>
    public void NewLevel() => AskToLeave(() => { EditorSession.StartNew(); armed = null; Message(""); Refresh(); });

    /// <summary>Runs <paramref name="go"/> at once when nothing is unsaved, else after the player agreed to drop the changes.</summary>
    public void AskToLeave(Action go)
    {
        // With unsaved changes this returns before go has run, so work that depends on leaving
        // must be inside go and not after the call.
        if (!edit.dirty) { go(); return; }
        dialog?.Confirm(GameData.GetLocalization("editor_confirm_discard"), go);
    }

    public void Back() => AskToLeave(() =>
    {
        // Navigation may be off because of a selection or an armed entry, and the menu's buttons
        // need it.
        if (EventSystem.Of(world) is { } es) es.navigation = true;
        UIMgr.ShowConvertScene(SceneRegistry.Menu);
    });

    // ---- keys ----

    /// <summary>Escape and pad B: close the question on show, else let go of the palette, else of the selection, else leave.</summary>
    public override bool OnBackKey()
    {
        // One step per press. The cursor goes only when nothing is armed or selected, so with a
        // cursor and an armed entry the first press disarms, the next removes the cursor and a
        // third leaves. True is returned in each case, as the key has been used.
        if (dialog != null && dialog.open) dialog.Close();
        else if (plan?.cursor != null && armed == null && edit.selected == null) { plan.cursor = null; Refresh(); }
        else if (armed != null) { armed = null; Refresh(); }
        else if (edit.selected != null) { edit.selected = null; Refresh(); }
        else Back();
        return true;
    }

    protected override void UpdateShow(float dt)
    {
        var input = world.Input;
        if (state != EUIState.Opened) return;
        // An open question takes the frame's keys, so typing a name with an R or a Delete cannot
        // alter the level behind it.
        if (dialog != null && dialog.open) { dialog.Keys(input); return; }
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetMouseButtonDown(MouseButtons.Right) && armed != null) { armed = null; Refresh(); }
        // The pad goes first, and a frame it used ends here; otherwise one press could act on both
        // the cursor and the selection.
        if (PadCursor(input, dt)) return;
        // Shortcuts with Ctrl come before the selection test, since undo, redo and save must work
        // with nothing selected.
        if (ctrl && input.GetKeyDown(Key.Z)) { if (shift) Redo(); else Undo(); return; }
        if (ctrl && input.GetKeyDown(Key.Y)) { Redo(); return; }
        if (ctrl && input.GetKeyDown(Key.S)) { Save(); return; }
        if (ctrl && input.GetKeyDown(Key.D)) { CopySelected(); return; }
        if (input.GetKeyDown(Key.F5)) { Play(); return; }
        // The keys from here on act on an item, so without a selection the arrows are left to
        // button navigation.
        if (edit.selected is not { } p) return;
        if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace)) { DeleteSelected(); return; }
        if (input.GetKeyDown(Key.R)) { TurnSelected(shift ? -TurnStep : TurnStep); return; }
        // Steps add up before the move: left and up together make one diagonal move, while left
        // and right cancel out and move nothing. Its Y is the ground's z, which grows up the plan.
        var nudge = Vector2.Zero;
        if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(GamepadButton.DpadLeft)) nudge.X -= LevelEdit.Snap;
        if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(GamepadButton.DpadRight)) nudge.X += LevelEdit.Snap;
        if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(GamepadButton.DpadUp)) nudge.Y += LevelEdit.Snap;
        if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(GamepadButton.DpadDown)) nudge.Y -= LevelEdit.Snap;
        if (nudge != Vector2.Zero)
        {
            var at = edit.PositionOf(p);
            edit.Move(p, at.X + nudge.X, at.Y + nudge.Y);
            Refresh();
        }
    }

    /// <summary>
    /// Ground units per second at full push. With a stick direction of length 1, half push and a
    /// frame of 0.02 s, the cursor moves 14 * 0.5 * 0.02 = 0.14 units.
    /// </summary>
    public const float CursorSpeed = 14f;

    /// <summary>
    /// The pad on the plan: the left stick moves a cursor, A presses there (places what is armed, or selects), X deletes,
    /// Y copies, the shoulders turn. True when the pad did something this frame.
    /// </summary>
    bool PadCursor(InputState input, float dt)
    {
        if (plan == null || !input.gamepadConnected) return false;
        var stick = DesktopSticks.Stick(input.GetPadAxis(GamepadAxis.LeftX), input.GetPadAxis(GamepadAxis.LeftY), out float push);
        if (push > 0)
        {
            var a = edit.doc.arena;
            // A cursor not yet shown starts from the arena's centre, the origin of the ground
            // coordinates.
            var c = (plan.cursor ?? Vector2.Zero) + stick * push * CursorSpeed * dt;
            // The origin is in the middle, so the range is half the size either way: a width of 40
            // allows x from -20 to 20.
            plan.cursor = new Vector2(Math.Clamp(c.X, -a.width / 2, a.width / 2), Math.Clamp(c.Y, -a.depth / 2, a.depth / 2));
            // Redraws the cursor and also switches button navigation off, so the stick does not
            // walk through the buttons at the same time.
            Refresh();
            return true;
        }
        // Without a cursor the pad's buttons are left to the ordinary button navigation.
        if (plan.cursor is not { } at) return false;
        // Press and release come together, so the pad selects or places but starts no drag that
        // the stick could continue.
        if (input.GetPadButtonDown(GamepadButton.South)) { PlanDown(at); PlanUp(); return true; }
        if (edit.selected is not { } p) return false;
        if (input.GetPadButtonDown(GamepadButton.West)) { DeleteSelected(); return true; }
        if (input.GetPadButtonDown(GamepadButton.North)) { CopySelected(); return true; }
        if (input.GetPadButtonDown(GamepadButton.LeftShoulder)) { TurnSelected(-TurnStep); return true; }
        if (input.GetPadButtonDown(GamepadButton.RightShoulder)) { TurnSelected(TurnStep); return true; }
        // False lets UpdateShow go on, which is how the d-pad reaches the nudge code.
        return false;
    }

    // ---- building ----

    static readonly string[] LootShort = { "editor_loot_own", "editor_loot_none_s", "editor_loot_gold_s", "editor_loot_blood_s", "editor_loot_both_s" };

    /// <summary>
    /// Makes the whole screen by code and links its buttons to the methods above. Labels start
    /// empty, and tabs and panels get their visibility from Refresh, which OnBeforeShow runs, so
    /// the result is not ready for use until then.
    /// </summary>
    public static EditorScreen Build(World w)
    {
        var ks = KitScreen.Build(w, "UI_Editor", sortingOrder: 0, motion: ScreenMotion.None);
        var c = ks.content.transform;
        var ui = ks.root.AddComponent<EditorScreen>();
        ui.ndStopTouch = ks.stopTouch;

        // ---- top: the way back, the name, the tabs ----
        var back = Kit.Button(c, MenuKit.TL(12, 12, 64, 56), kind: ButtonKind.Secondary, text: "", onClick: MenuKit.Click(ui.Back), name: "Back");
        MenuKit.Picture(back.transform, Place.Fill(12), Glyph.Back);
        var nameBtn = Kit.Button(c, MenuKit.TL(84, 12, 300, 56), kind: ButtonKind.Secondary, text: "", fontSize: KitStyle.Body, onClick: MenuKit.Click(ui.Rename), name: "Name");
        ui.txtName = nameBtn.label;
        Kit.Label(c, MenuKit.TL(396, 12, 80, 56), key: "editor_rounds", size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.MiddleRight, wrap: false);
        for (int i = 0; i < MaxRounds; i++)
        {
            // A copy for the lambda to capture; with i itself, each tab would ask for the loop's
            // final value.
            int r = i;
            ui.roundTabs.Add(Kit.Button(c, MenuKit.TL(484 + i * 48, 12, 44, 56), kind: ButtonKind.Secondary, text: (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                fontSize: KitStyle.Body, onClick: MenuKit.Click(() => ui.ShowTab(r, 0)), name: "Round" + (i + 1)));
        }
        ui.btnAddRound = Kit.Button(c, MenuKit.TL(484 + MaxRounds * 48, 12, 44, 56), kind: ButtonKind.Secondary, text: "+", fontSize: KitStyle.Heading, onClick: MenuKit.Click(ui.AddRound), name: "AddRound");
        // The layout part begins after the round tabs and their plus button: 484 + 9 * 48 + 12 =
        // 928.
        float lx = 484 + (MaxRounds + 1) * 48 + 12;
        Kit.Label(c, MenuKit.TL(lx, 12, 84, 56), key: "editor_layouts", size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.MiddleRight, wrap: false);
        for (int i = 0; i < MaxLayouts; i++)
        {
            int l = i;
            // The round is read when the tab is pressed, not when it is built, since the round on
            // show changes.
            ui.layoutTabs.Add(Kit.Button(c, MenuKit.TL(lx + 88 + i * 40, 12, 36, 56), kind: ButtonKind.Secondary, text: ((char)('A' + i)).ToString(),
                fontSize: KitStyle.Body, onClick: MenuKit.Click(() => ui.ShowTab(ui.edit.round, l)), name: "Layout" + (char)('A' + i)));
        }
        ui.btnAddLayout = Kit.Button(c, MenuKit.TL(lx + 88 + MaxLayouts * 40, 12, 36, 56), kind: ButtonKind.Secondary, text: "+", fontSize: KitStyle.Heading, onClick: MenuKit.Click(ui.AddLayout), name: "AddLayout");

        // ---- left: the palette, three to a row, each with its colour on the plan ----
        var pal = Kit.Panel(c, MenuKit.TL(12, 80, 240, 628), name: "Palette").transform;
        var items = PaletteItem.All;
        for (int i = 0; i < items.Length; i++)
        {
            var it = items[i];
            // Three columns, filled row by row: entry 7 goes to column 1, row 2, at x 6 + 76 = 82
            // and y 6 + 120 = 126.
            float x = 6 + (i % 3) * 76, y = 6 + (i / 3) * 60;
            var b = Kit.Button(pal, MenuKit.TL(x, y, 74, 56), kind: ButtonKind.Secondary, key: "editor_item_" + it.id, fontSize: 15, onClick: MenuKit.Click(() => ui.Arm(it.id)), name: "Pal_" + it.id);
            MenuKit.Shape(b.transform, Place.At(Anchor.Top, pos: new(0, -5), size: new(40, 8)), EditorPlan.ColorOf(it.kind, it.what), 4, name: "Swatch");
            ui.palette[it.id] = b;
        }
        // Sits at y 550, below nine rows, so a palette of more than 27 entries would run into it.
        Kit.Label(pal, MenuKit.TL(8, 6 + 9 * 60 + 4, 224, 76), key: "editor_palette_hint", size: 14, color: KitStyle.TextDim, align: TextAnchor.UpperLeft, wrap: true);

        // ---- middle: the plan ----
        var planRt = MenuKit.Node(c, "Plan", MenuKit.TL(260, 80, 640, 628));
        var plan = planRt.gameObject.AddComponent<EditorPlan>();
        plan.color = Color.white;
        ui.plan = plan;

        // ---- right: the selection, the level, the commands ----
        var ins = Kit.Panel(c, MenuKit.TL(908, 80, 360, 628), name: "Inspector").transform;
        ui.txtFile = Kit.Label(ins, MenuKit.TL(12, 6, 336, 26), text: "", size: 14, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false, name: "File");
        ui.txtInfo = Kit.Label(ins, MenuKit.TL(12, 32, 336, 56), text: "", size: KitStyle.Small, bold: true, align: TextAnchor.MiddleLeft, wrap: true, name: "Info");

        var selected = MenuKit.Node(ins, "Selected", Place.Fill()).transform;
        ui.ndSelected = selected.gameObject;
        (string key, Action act, string name)[] selButtons =
        {
            ("editor_turn_left", () => ui.TurnSelected(-TurnStep), "TurnLeft"), ("editor_turn_right", () => ui.TurnSelected(TurnStep), "TurnRight"),
            ("editor_copy", ui.CopySelected, "Copy"), ("editor_delete", ui.DeleteSelected, "Delete"),
        };
        for (int i = 0; i < selButtons.Length; i++)
            Kit.Button(selected, MenuKit.TL(12 + i * 84, 94, 80, 56), kind: ButtonKind.Secondary, key: selButtons[i].key, fontSize: 15, onClick: MenuKit.Click(selButtons[i].act), name: selButtons[i].name);

        var enemy = MenuKit.Node(selected, "Enemy", Place.Fill()).transform;
        ui.ndEnemy = enemy.gameObject;
        Kit.Label(enemy, MenuKit.TL(12, 156, 336, 24), key: "editor_enemy_kind", size: 14, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
        for (int i = 0; i < LevelEdit.EnemyTemplates.Length; i++)
        {
            int k = i;
            var t = LevelEdit.EnemyTemplates[i];
            // The text after the slash picks the label: "enemies/heavy" uses the key
            // "editor_item_heavy". A template without a slash would be used whole, because IndexOf
            // gives -1 and the cut then starts at 0.
            var b = Kit.Button(enemy, MenuKit.TL(12 + i * 67, 180, 64, 56), kind: ButtonKind.Secondary, key: "editor_item_" + t[(t.IndexOf('/') + 1)..], fontSize: 13,
                onClick: MenuKit.Click(() => ui.SetEnemyKind(k)), name: "Kind_" + t[(t.IndexOf('/') + 1)..]);
            MenuKit.Shape(b.transform, Place.At(Anchor.Top, pos: new(0, -5), size: new(36, 8)), EditorPlan.ColorOf(EEditKind.Enemy, t), 4, name: "Swatch");
            ui.enemyKinds.Add(b);
        }
        Kit.Button(enemy, MenuKit.TL(12, 242, 56, 56), kind: ButtonKind.Secondary, text: "-", fontSize: KitStyle.Heading, onClick: MenuKit.Click(() => ui.ChangeWave(-1)), name: "WaveDown");
        ui.txtWave = Kit.Label(enemy, MenuKit.TL(72, 242, 212, 56), text: "", size: KitStyle.Body, bold: true, wrap: false, name: "Wave");
        Kit.Button(enemy, MenuKit.TL(288, 242, 56, 56), kind: ButtonKind.Secondary, text: "+", fontSize: KitStyle.Heading, onClick: MenuKit.Click(() => ui.ChangeWave(1)), name: "WaveUp");

        var loot = MenuKit.Node(selected, "Loot", Place.Fill()).transform;
        ui.ndLoot = loot.gameObject;
        Kit.Label(loot, MenuKit.TL(12, 302, 336, 24), key: "editor_loot", size: 14, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
        // LootShort supplies the labels by the same index, so a new loot choice needs an entry
        // there at the same position, or this loop runs past its end.
        for (int i = 0; i < LevelEdit.LootChoices.Length; i++)
        {
            int k = i;
            ui.loots.Add(Kit.Button(loot, MenuKit.TL(12 + i * 67, 326, 64, 56), kind: ButtonKind.Secondary, key: LootShort[i], fontSize: 13, onClick: MenuKit.Click(() => ui.SetLoot(k)), name: "Loot" + i));
        }

        var level = MenuKit.Node(ins, "Level", Place.Fill()).transform;
        ui.ndLevel = level.gameObject;
        Kit.Label(level, MenuKit.TL(12, 94, 336, 24), key: "editor_floor", size: 14, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
        for (int i = 0; i < ArenaDef.Floors.Length; i++)
        {
            int k = i;
            var b = Kit.Button(level, MenuKit.TL(12 + i * 67, 118, 64, 56), kind: ButtonKind.Secondary, key: "editor_floor_" + ArenaDef.Floors[i], fontSize: 13,
                onClick: MenuKit.Click(() => ui.SetFloor(k)), name: "Floor_" + ArenaDef.Floors[i]);
            MenuKit.Shape(b.transform, Place.At(Anchor.Top, pos: new(0, -5), size: new(36, 8)), EditorPlan.FloorOf(ArenaDef.Floors[i]), 4, name: "Swatch");
            ui.floors.Add(b);
        }
        ui.btnDeleteLayout = Kit.Button(level, MenuKit.TL(12, 184, 336, 56), kind: ButtonKind.Secondary, key: "editor_delete_layout", fontSize: KitStyle.Small,
            onClick: MenuKit.Click(ui.DeleteLayout), name: "DeleteLayout");
        Kit.Button(level, MenuKit.TL(12, 246, 336, 56), kind: ButtonKind.Secondary, key: "editor_new", fontSize: KitStyle.Small, onClick: MenuKit.Click(ui.NewLevel), name: "New");

        // Belongs to the inspector itself and not to the selection or level panel, so messages
        // stay visible when those two swap.
        ui.txtMessage = Kit.Label(ins, MenuKit.TL(12, 390, 336, 100), text: "", size: 14, color: KitStyle.TextDim, align: TextAnchor.UpperLeft, wrap: true, name: "Message");

        (string key, Action act, string name, ButtonKind kind)[] commands =
        {
            ("editor_undo", ui.Undo, "Undo", ButtonKind.Secondary), ("editor_redo", ui.Redo, "Redo", ButtonKind.Secondary), ("editor_open", ui.Open, "Open", ButtonKind.Secondary),
            ("editor_check", () => ui.CheckLevel(), "Check", ButtonKind.Secondary), ("editor_save", () => ui.Save(), "Save", ButtonKind.Primary), ("editor_play", ui.Play, "Play", ButtonKind.Primary),
        };
        for (int i = 0; i < commands.Length; i++)
        {
            var (key, act, name, kind) = commands[i];
            // Two rows of three: Save, at index 4, lands at x 12 + 114 = 126 and y 500 + 62 = 562.
            var b = Kit.Button(ins, MenuKit.TL(12 + (i % 3) * 114, 500 + (i / 3) * 62, 108, 56), kind: kind, key: key, fontSize: KitStyle.Small, onClick: MenuKit.Click(act), name: name);
            // Undo and Redo are kept because Refresh turns them on and off; they are found by
            // name, so renaming them in the table would leave the fields null.
            if (name == "Undo") ui.btnUndo = b;
            if (name == "Redo") ui.btnRedo = b;
        }

        ui.dialog = EditorDialog.Build(w, ui);
        // Needs a palette entry with the id "wall"; the dictionary lookup throws if it is missing.
        ui.mainAction = ui.palette["wall"].button;
        return ui;
    }
}

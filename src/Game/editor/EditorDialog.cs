/*
 * Asks the editor's modal questions with one dialog object that holds three panels, of which Show
 * makes visible the one matching kind. The asker hands over a callback, kept in a field until
 * NameOk or Yes closes the dialog and then runs it. The open list is rebuilt by ShowOpen from the
 * level catalogue, and its rows work through EditorSession and report back to the screen. Build
 * must run first: it makes the panels and leaves the object inactive. While the dialog is open,
 * EditorScreen passes it the keys and holds back input to the plan.
 */
using System.Text;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// The editor's questions, one at a time over a dimmed editor: the level's name (typed; the file it becomes is
/// shown under it), a yes-or-no question, and the list of levels to open (new, the shipped ones as copies, the
/// player's, each of the player's that the game refuses named with its reason). Escape or pad B always answers
/// "no" or closes.
/// </summary>
public sealed class EditorDialog : Component
{
    public enum EKind { None, Name, Confirm, Open }

    public const int NameMax = 32;

    /// <summary>
    /// Doubles as the open flag: the screen tests it through open before it accepts plan input, so
    /// Show and Close must keep it in step with the object's active state.
    /// </summary>
    public EKind kind { get; private set; }
    public bool open => kind != EKind.None;

    public GameObject? ndName, ndConfirm, ndOpen;
    public KitLabel? txtNameField, txtNameFile, txtConfirm;
    public ScrollRect? svOpen;
    public Button? btnNameOk, btnYes;

    EditorScreen? _screen;
    readonly StringBuilder _name = new();
    /// <summary>
    /// Holds the answer's work between the question and NameOk; a later AskName overwrites it.
    /// </summary>
    Action<string>? _onName;
    Action? _onYes;

    public string typedName => _name.ToString();

    public void AskName(string current, Action<string> then)
    {
        // A longer name is cut to fit the typing limit: of 40 characters the first 32 are kept.
        _name.Clear().Append(current.Length > NameMax ? current[..NameMax] : current);
        _onName = then;
        Show(EKind.Name);
        ShowName();
    }

    public void Confirm(string question, Action yes)
    {
        txtConfirm?.SetText(question);
        _onYes = yes;
        Show(EKind.Confirm);
    }

    public void ShowOpen(EditorScreen screen)
    {
        _screen = screen;
        // The catalogue is loaded before the list is filled, because FillOpenList takes its rows
        // from LevelCatalog.PlayerLevels.
        LevelCatalog.LoadPlayer(PlayerLevels.FolderPath, p => world.Templates.Contains(p));
        FillOpenList();
        Show(EKind.Open);
    }

    void Show(EKind k)
    {
        kind = k;
        // The object was left inactive by Build or Close, so it has to be woken here for the
        // chosen panel to appear.
        gameObject.SetActive(true);
        MenuKit.Show(ndName, k == EKind.Name);
        MenuKit.Show(ndConfirm, k == EKind.Confirm);
        MenuKit.Show(ndOpen, k == EKind.Open);
        if (EventSystem.Of(world) is { } es)
        {
            // Typing a name must not move between buttons; elsewhere the keys and pad reach the answers.
            es.navigation = k != EKind.Name;
        }
        Music.Play(Music.INDEX.ef03_popup);
    }

    public void Close()
    {
        // The kind is reset before Refresh, because the screen's Refresh sets button navigation
        // from it; in the other order, navigation would stay off after a name was typed.
        kind = EKind.None;
        gameObject.SetActive(false);
        _screen?.Refresh();
    }

    public void NameOk()
    {
        // A name of nothing but spaces trims to length zero and leaves the question open.
        var name = _name.ToString().Trim();
        if (name.Length == 0) return;
        // The callback is run after Close, since it may open the next question: a first save can
        // go on to ask about replacing a file, and a Close afterwards would shut that question.
        var then = _onName;
        Close();
        then?.Invoke(name);
    }

    public void Yes()
    {
        // Same order as NameOk. An agreed discard, for example, runs an open row's action, which
        // ends in Opened or Failed.
        var then = _onYes;
        Close();
        then?.Invoke();
    }

    void ShowName()
    {
        // The bar is a drawn caret; it is added to the label and not to _name.
        txtNameField?.SetText(_name + "|");
        // Uses the same FileNameFor as the first save, so the player sees which file the name
        // leads to while typing.
        txtNameFile?.SetText(GameData.GetLocalization("editor_saved_as").Replace("xx", PlayerLevels.FolderName + "/" + PlayerLevels.FileNameFor(_name.ToString()), StringComparison.Ordinal));
    }

    /// <summary>The dialog's keys: typing into the name, Enter to take it, Escape (pad B) to close.</summary>
    public void Keys(InputState input)
    {
        if (kind != EKind.Name) return;
        // Returns at once, so characters arriving in the same frame as Enter are not added to a
        // name already taken.
        if (input.GetKeyDown(Key.Enter)) { NameOk(); return; }
        if (input.GetKeyDown(Key.Backspace) && _name.Length > 0) _name.Length--;
        // Typed characters when the window sends them; a script presses keys.
        var text = input.typed;
        // The key fallback is used when no text came, not in addition to it; otherwise one press
        // could enter its letter twice.
        if (text.Length == 0) text = KeysTyped(input);
        foreach (var ch in text)
            if (!char.IsControl(ch) && _name.Length < NameMax) _name.Append(ch);
        ShowName();
    }

    /// <summary>
    /// Builds text from key presses for letters, digits, space and minus. A letter is its offset
    /// from Key.A added to 'A' or 'a': Shift with C gives 'A' + 2 = 'C'. Keys pressed in one frame
    /// come out in alphabetical order, not in the order pressed.
    /// </summary>
    static string KeysTyped(InputState input)
    {
        var sb = new StringBuilder();
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        for (var k = Key.A; k <= Key.Z; k++)
            if (input.GetKeyDown(k)) sb.Append((char)((shift ? 'A' : 'a') + (k - Key.A)));
        for (var k = Key.D0; k <= Key.D9; k++)
            if (input.GetKeyDown(k)) sb.Append((char)('0' + (k - Key.D0)));
        if (input.GetKeyDown(Key.Space)) sb.Append(' ');
        if (input.GetKeyDown(Key.Minus)) sb.Append('-');
        return sb.ToString();
    }

    // ---- the open list ----

    void FillOpenList()
    {
        var content = svOpen?.content;
        if (content == null) return;
        // Runs from last to first, so the indices still to visit stay right even if a removal
        // shifts the later children.
        for (int i = content.transform.childCount - 1; i >= 0; i--) GameObject.Destroy(content.transform.GetChild(i).gameObject);
        // A null problem means nothing to report, a null open makes a row that cannot be pressed,
        // and own marks the player's files, which get the primary look when they have no problem.
        var rows = new List<(string text, string? problem, Action? open, bool own)>();
        rows.Add((GameData.GetLocalization("editor_new"), null, () => { EditorSession.StartNew(); Opened(); }, false));
        foreach (var e in LevelCatalog.PlayerLevels)
        {
            var file = e.file;
            // Falls back to the bare file name when the document is missing or its name is empty.
            var title = e.doc is { name.Length: > 0 } d ? d.name + "  (" + file + ")" : file;
            // A file that reads but does not check opens, to be mended; one that does not read is only named.
            bool opens = !e.errors.Any(x => x.StartsWith("not valid level data", StringComparison.Ordinal) || x.StartsWith("too large", StringComparison.Ordinal)
                || x.StartsWith("cannot be read", StringComparison.Ordinal) || x == "missing");
            rows.Add((title, e.errors.Count > 0 ? e.errors[0] : null, opens ? () => { if (EditorSession.OpenPlayer(file, p => world.Templates.Contains(p))) Opened(); else Failed(); } : null, true));
        }
        for (int i = 0; i < LevelCatalog.GetLevelCnt(); i++)
        {
            // Copied because the lambda captures the variable: with i itself, the shipped rows
            // would all use the loop's final value.
            int n = i;
            // Skipped levels leave a gap in the numbering, since the label uses the catalogue
            // index: without index 2 the rows read 2, then 4.
            if (!LevelCatalog.IsOffered(EGameMode.Lv, i)) continue;
            rows.Add((GameData.GetLocalization("editor_open_shipped").Replace("xx", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), null,
                () => { if (EditorSession.OpenShipped(n)) Opened(); else Failed(); }, false));
        }
        const float rowH = 64;
        // The height drives scrolling: ten rows give 10 * 64 + 8 = 648, more than the 520 of the
        // list's frame.
        content.sizeDelta = new System.Numerics.Vector2(0, rows.Count * rowH + 8);
        for (int i = 0; i < rows.Count; i++)
        {
            var (text, problem, act, own) = rows[i];
            var row = MenuKit.Node(content.transform, "Row" + i, MenuKit.TL(8, 4 + i * rowH, 704, rowH - 6)).transform;
            // Changes not saved are never dropped without a word: opening another level asks first.
            Action? go = act == null ? null : () => { Close(); _screen?.AskToLeave(act); };
            // With a problem the button shrinks to 300, and the reason fills the row from 308 to
            // 704.
            var b = Kit.Button(row, MenuKit.TL(0, 0, problem != null ? 300 : 704, 58), kind: own && problem == null ? ButtonKind.Primary : ButtonKind.Secondary, text: text,
                fontSize: KitStyle.Small, onClick: go != null ? MenuKit.Click(go) : null, name: "Open" + i);
            // A file that could not be read stays listed with its reason, but its button is dead.
            b.interactable = act != null;
            if (problem != null)
                Kit.Label(row, MenuKit.TL(308, 0, 396, 58), text: problem, size: 13, color: Color.FromBytes(255, 140, 120), align: TextAnchor.MiddleLeft, wrap: true, name: "Problem");
        }
        // Starts the rebuilt list from its top instead of the last scroll position. The content
        // check above has already shown that svOpen is not null.
        svOpen!.SetContentPosition(System.Numerics.Vector2.Zero);
    }

    /// <summary>
    /// A level can open and still have problems; up to four are shown as bad. With none, the empty
    /// text clears the message left by the previous level.
    /// </summary>
    void Opened()
    {
        Close();
        _screen?.Message(EditorSession.openProblems.Count > 0 ? string.Join("\n", EditorSession.openProblems.Take(4)) : "", bad: EditorSession.openProblems.Count > 0);
        _screen?.Refresh();
    }

    void Failed()
    {
        Music.Play(Music.INDEX.ef02_back);
        Close();
        _screen?.Message(string.Join("\n", EditorSession.openProblems.Take(4)), bad: true);
    }

    public static EditorDialog Build(World w, EditorScreen screen)
    {
        var root = new GameObject(w, "EditorDialog");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = KitStyle.Reference;
        canvas.sortingOrder = 40;
        Kit.Blocker(root.transform, KitStyle.Dim.a, "Dim");
        var d = root.AddComponent<EditorDialog>();
        // Set here as well as in ShowOpen, because Close refreshes the screen after name and
        // yes-or-no questions too.
        d._screen = screen;

        var name = Kit.Panel(root.transform, Place.Center(new(640, 330)), name: "NamePanel", blocksTouches: true).transform;
        Kit.Ribbon(name, Place.OnTopEdge(new(360, KitStyle.RibbonHeight)), key: "editor_name_title");
        var field = MenuKit.Shape(name, MenuKit.TL(40, 70, 560, 64), new Color(0, 0, 0, 0.35f), 10, 2, KitStyle.Primary, "Field").transform;
        d.txtNameField = Kit.Label(field, Place.Fill(8), text: "", size: KitStyle.Heading, bold: true, align: TextAnchor.MiddleLeft, wrap: false, name: "Text");
        d.txtNameFile = Kit.Label(name, MenuKit.TL(40, 140, 560, 34), text: "", size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false, name: "File");
        Kit.Label(name, MenuKit.TL(40, 174, 560, 34), key: "editor_name_hint", size: 14, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
        d.btnNameOk = Kit.Button(name, MenuKit.TL(340, 236, 260, 64), key: "editor_ok", onClick: MenuKit.Click(d.NameOk), name: "NameOk").button;
        Kit.Button(name, MenuKit.TL(40, 236, 260, 64), kind: ButtonKind.Secondary, key: "editor_cancel", onClick: MenuKit.Click(d.Close), name: "NameCancel");
        d.ndName = name.gameObject;

        var confirm = Kit.Panel(root.transform, Place.Center(new(640, 300)), name: "ConfirmPanel", blocksTouches: true).transform;
        d.txtConfirm = Kit.Label(confirm, MenuKit.TL(40, 36, 560, 140), text: "", size: KitStyle.Body, wrap: true, name: "Question");
        d.btnYes = Kit.Button(confirm, MenuKit.TL(340, 206, 260, 64), key: "editor_yes", onClick: MenuKit.Click(d.Yes), name: "Yes").button;
        Kit.Button(confirm, MenuKit.TL(40, 206, 260, 64), kind: ButtonKind.Secondary, key: "editor_no", onClick: MenuKit.Click(d.Close), name: "No");
        d.ndConfirm = confirm.gameObject;

        var openP = Kit.Panel(root.transform, Place.Center(new(780, 600)), name: "OpenPanel", blocksTouches: true).transform;
        Kit.Ribbon(openP, Place.OnTopEdge(new(360, KitStyle.RibbonHeight)), key: "editor_open_title");
        MenuKit.CloseButton(openP, new(780 - 14, 14), d.Close);
        d.svOpen = MenuKit.List(openP, MenuKit.TL(26, 56, 728, 520), horizontal: false, "Levels");
        d.ndOpen = openP.gameObject;

        // Stays hidden until Show, with kind still None.
        root.SetActive(false);
        return d;
    }
}

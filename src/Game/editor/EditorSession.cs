using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The level being edited for the whole run: the editor scene shows it again after a test match, with its
/// undo steps. <see cref="ownFile"/> is the file this editor opened or wrote, the one file it replaces without asking.
/// </summary>
public static class EditorSession
{
    public static LevelEdit? edit { get; private set; }
    /// <summary>The file name in the data folder's levels, or null for a level not saved yet (or a copy of a shipped one).</summary>
    public static string? ownFile { get; private set; }
    /// <summary>What the last open found wrong with the file (shown by the editor), empty when it read cleanly.</summary>
    public static readonly List<string> openProblems = new();

    public static LevelEdit Current => edit ??= LevelEdit.New();

    public static void StartNew()
    {
        edit = LevelEdit.New();
        ownFile = null;
        openProblems.Clear();
    }

    public static void Use(LevelEdit e, string? file)
    {
        edit = e;
        ownFile = file;
    }

    public static void Saved(string file) => ownFile = file;

    /// <summary>Opens the player's level file for editing; false (with the reasons kept) when it does not read at all.</summary>
    public static bool OpenPlayer(string file, Func<string, bool> hasTemplate)
    {
        openProblems.Clear();
        var path = PlayerLevels.PathOf(file);
        if (path == null) { openProblems.Add("not a level file name: " + file); return false; }
        var doc = PlayerLevels.Open(path, hasTemplate, openProblems);
        if (doc == null) return false;
        Use(new LevelEdit(doc), file);
        return true;
    }

    /// <summary>Opens a copy of a shipped level (saving writes a new file of the player's, never the shipped one).</summary>
    public static bool OpenShipped(int index)
    {
        openProblems.Clear();
        var doc = LevelCatalog.Get(EGameMode.Lv, index);
        if (doc == null) { openProblems.Add($"level {index + 1} is not offered"); return false; }
        var copy = LevelDoc.Parse(LevelEdit.ToJson(doc), out _)!;
        if (copy.name.Length == 0) copy.name = "Level " + (index + 1);
        Use(new LevelEdit(copy), null);
        return true;
    }

    /// <summary>
    /// What --edit names: a shipped level's number ("3"), a file of the player's levels ("quarry" or "quarry.json"),
    /// or "new". False with one line when it names nothing.
    /// </summary>
    public static bool OpenFromCommandLine(string what, Func<string, bool> hasTemplate, out string error)
    {
        error = "";
        var s = what.Trim();
        if (s.Length == 0 || s.Equals("new", StringComparison.OrdinalIgnoreCase)) { StartNew(); return true; }
        if (int.TryParse(s, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            if (OpenShipped(n - 1)) return true;
            error = $"--edit: level {n} is not one of the shipped levels (1 to {LevelCatalog.GetLevelCnt()})";
            return false;
        }
        var file = PlayerLevels.FileNameFor(s.EndsWith(PlayerLevels.Extension, StringComparison.OrdinalIgnoreCase) ? s[..^PlayerLevels.Extension.Length] : s);
        if (OpenPlayer(file, hasTemplate)) return true;
        error = $"--edit: {PlayerLevels.FolderName}/{file}: " + string.Join("; ", openProblems);
        return false;
    }

    public static void Reset()
    {
        edit = null;
        ownFile = null;
        openProblems.Clear();
    }
}

/// <summary>The editor's scene: a plain backdrop, the menu music, the editor and the scene-change cover.</summary>
public static class EditorScene
{
    public const string Path = "Scenes/Editor";

    public static readonly SceneDef Def = new(Path, Build);

    static void Build(World w, Scene s)
    {
        var cam = w.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().backgroundColor = Color.FromBytes(24, 30, 40);
        SoundBank.CreateMusicObject(w, EBgm.Menu);
        var editor = EditorScreen.Build(w);
        var cover = FlowScenes.BuildConvertScene(w);
        var mgr = new GameObject(w, "UIMgr").AddComponent<UIMgr>();
        mgr.scene = EScene.Editor;
        mgr.uiViews = new UIBase[] { editor, cover };
    }
}

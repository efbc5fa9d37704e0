namespace Teskal;

/// <summary>
/// A level match of one of the player's own levels (from the level select) or of the level being edited (the
/// editor's play button): the level mode plays this document instead of a shipped level, keeps its stars in
/// <see cref="PlayerLevelRecords"/> (never in lv.sav), pays no gold or experience (a level anyone can make must not
/// mint them), and, when it came from the editor, goes back to the editor at its end.
/// </summary>
public static class PlayerMatch
{
    public static LevelDoc? doc { get; private set; }
    /// <summary>The level's file in the data folder's levels ("" for a level never saved).</summary>
    public static string file { get; private set; } = "";
    public static bool fromEditor { get; private set; }

    /// <summary>A level match is being played from one of these.</summary>
    public static bool Active => doc != null && GameRun.mode == EGameMode.Lv;

    /// <summary>The level's name for the screens: its own, else its file's, else the editor's word for a new level.</summary>
    public static string Title => doc is { name.Length: > 0 } d ? d.name
        : file.Length > 0 ? Path.GetFileNameWithoutExtension(file) : GameData.GetLocalization("editor_untitled");

    /// <summary>Enters a level match of <paramref name="level"/> (a copy: editing on does not change the match).</summary>
    public static bool Enter(LevelDoc level, string levelFile, bool editor)
    {
        Set(level, levelFile, editor);
        return MatchEntry.EnterKeeping(EGameMode.Lv, 0);
    }

    /// <summary>The level the next level match plays, without the scene change (the match scene reads it as it is built).</summary>
    public static void Set(LevelDoc level, string levelFile, bool editor)
    {
        doc = LevelDoc.Parse(LevelEdit.ToJson(level), out _) ?? level;
        file = levelFile ?? "";
        fromEditor = editor;
    }

    public static void Clear()
    {
        doc = null;
        file = "";
        fromEditor = false;
    }
}

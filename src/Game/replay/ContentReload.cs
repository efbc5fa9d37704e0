using Teskal.Engine;

namespace Teskal;

/// <summary>
/// F5 with --debug: the data tables, the texts and the level files are read again and the scene on show is built
/// again from them. A file that does not read is named on screen with its line, and everything read before stays in
/// use: the reload is all or nothing.
/// </summary>
public static class ContentReload
{
    /// <summary>Reloads; null when the new content is in use, else the line shown (file, line, what is wrong).</summary>
    public static string? Run(World w)
    {
        using var _ = w.Enter();
        var lang = GameData.language;
        var oldRoot = GameData.dataRoot;
        var oldTexts = new Dictionary<string, string>(GameData.localization, StringComparer.Ordinal);
        var oldLevels = LevelCatalog.Capture();

        GameData.Reset();
        GameData.Init(w.Content, lang == "en" ? 1 : 0);
        string? problem = GameData.LoadError is { } e ? Describe(e) : null;
        if (problem == null)
        {
            LevelCatalog.Reload(w);
            foreach (var p in LevelCatalog.problems)
                if (Array.IndexOf(oldLevels.problems, p) < 0) { problem = p; break; }
        }
        if (problem != null)
        {
            // The old content goes back whole: tables, texts and levels as they were before F5.
            GameData.Reset();
            GameData.language = lang;
            GameData.dataRoot = oldRoot;
            GameData.inited = true;
            foreach (var (k, v) in oldTexts) GameData.localization[k] = v;
            LevelCatalog.Restore(oldLevels);
            Log.Error("[Reload] refused: " + problem);
            RunNote.Show(w, RunTools.Say("reload_fail", "Content not reloaded, the old content stays: xx", problem), bad: true);
            return problem;
        }
        Log.Info("[Reload] content read again");
        if (w.Scenes.activeScene is { } scene) w.Scenes.LoadScene(scene.path);
        RunNote.Show(w, RunTools.Say("reload_done", "Content reloaded: the scene is built again from it."), bad: false);
        return null;
    }

    static string Describe(DataLoadError e)
    {
        var where = e.Line is int l ? $"{e.File}, line {l}" : e.File;
        return $"{where}: {e.Reason}";
    }
}

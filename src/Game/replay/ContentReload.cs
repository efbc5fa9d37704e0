using Teskal.Engine;

namespace Teskal;

/// <summary>
/// F5 with --debug: the data tables, the texts, the level files (their arenas and rounds) and the combat and field
/// templates are read again and the scene on show is built again from them. A file that does not read is named on screen with its line, and everything read before stays in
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
        var oldArenas = ArenaCatalog.Capture();

        // The templates are only read here; they replace the old ones once everything else has read too.
        string? problem = null;
        var combat = ReadDoc(w, CombatTemplates.DocPath, t => CombatDoc.Parse(t, out var r) is { } d ? (d, r) : (null, r), ref problem);
        ReadDoc(w, FieldTemplates.DocPath, t => FieldDoc.Parse(t, out var r) is { } d ? (d, r) : (null, r), ref problem);
        var arsenal = ReadDoc(w, ArsenalTemplates.DocPath, t => ArsenalDoc.Parse(t, out var r) is { } d ? (d, r) : (null, r), ref problem);
        // Boss set-ups are read as the boss scene is built; a broken file is refused here rather than built empty.
        ReadDoc(w, BossDoc.Path, t => BossDoc.Parse(t, out var r) is { } d ? (d, r) : (null, r), ref problem);
        if (problem != null) return Refuse(w, problem);

        GameData.Reset();
        GameData.Init(w.Content, lang == "en" ? 1 : 0);
        problem = GameData.LoadError is { } e ? Describe(e) : null;
        if (problem == null)
        {
            LevelCatalog.Reload(w);
            foreach (var p in LevelCatalog.problems)
                if (Array.IndexOf(oldLevels.problems, p) < 0) { problem = p; break; }
        }
        if (problem == null)
        {
            ArenaCatalog.Reload(w);
            foreach (var p in ArenaCatalog.problems)
                if (Array.IndexOf(oldArenas.problems, p) < 0) { problem = p; break; }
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
            ArenaCatalog.Restore(oldArenas);
            return Refuse(w, problem);
        }
        CombatTemplates.Register(w, combat!);
        ArsenalTemplates.Register(w, arsenal!);
        Log.Info("[Reload] content read again");
        if (w.Scenes.activeScene is { } scene) w.Scenes.LoadScene(scene.path);
        RunNote.Show(w, RunTools.Say("reload_done", "Content reloaded: the scene is built again from it."), bad: false);
        return null;
    }

    static string Refuse(World w, string problem)
    {
        Log.Error("[Reload] refused: " + problem);
        RunNote.Show(w, RunTools.Say("reload_fail", "Content not reloaded, the old content stays: xx", problem), bad: true);
        return problem;
    }

    // A template document read and parsed, or the problem with it ("templates/combat.json: line 3, ...").
    static T? ReadDoc<T>(World w, string path, Func<string, (T? doc, string reason)> parse, ref string? problem) where T : class
    {
        if (problem != null) return null;
        var file = w.Content.Resolve(path) is { } full && w.Content.Root is { } root ? Path.GetRelativePath(root, full) : path;
        var text = w.Content.LoadText(path);
        if (text == null) { problem = $"{file}: missing or cannot be read"; return null; }
        var (doc, reason) = parse(text);
        if (doc == null) problem = $"{file}: {reason}";
        return doc;
    }

    static string Describe(DataLoadError e)
    {
        var where = e.Line is int l ? $"{e.File}, line {l}" : e.File;
        return $"{where}: {e.Reason}";
    }
}

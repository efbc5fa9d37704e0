using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// The keys of the run's own tools, read in one place so they can be bound like the others later: F9 saves the
/// run so far as a replay, F5 (with --debug) reads content/ again.
/// </summary>
public static class RunKeys
{
    public static Key saveReplay = Key.F9;
    public static Key reloadContent = Key.F5;
}

/// <summary>
/// Answers <see cref="RunKeys"/> each frame: saving the recorded run into the data folder's replays/ (with a note
/// saying where), and with --debug reading the content again (<see cref="ContentReload"/>). Remembers the mode of
/// the last match entered, which names the saved file.
/// </summary>
public sealed class RunTools : IEngineSystem
{
    readonly World _world;
    /// <summary>The mode of the last match entered in this run, or null before the first.</summary>
    public EGameMode? lastMatch { get; private set; }
    /// <summary>The file the last save wrote, or null.</summary>
    public string? lastSaved { get; private set; }

    RunTools(World world)
    {
        _world = world;
        world.Scenes.sceneLoaded += s => { if (IsMatchScene(s.path)) lastMatch = GameRun.mode; };
    }

    public static RunTools Attach(World world)
    {
        if (world.GetSystem<RunTools>() is { } t) return t;
        t = new RunTools(world);
        world.AddSystem(t);
        return t;
    }

    static readonly string[] FlowScenes =
        { SceneRegistry.Start, SceneRegistry.Loading, SceneRegistry.Menu, SceneRegistry.Level, SceneRegistry.Loading_game };

    public static bool IsMatchScene(string path) => SceneRegistry.Has(path) && Array.IndexOf(FlowScenes, path) < 0;

    public void BeforeUpdate()
    {
        var i = _world.Input;
        if (i.GetKeyDown(RunKeys.saveReplay)) SaveReplay();
        if (Log.debug && i.GetKeyDown(RunKeys.reloadContent)) ContentReload.Run(_world);
    }

    /// <summary>Saves the run so far as replays/DATE_TIME_MODE.txt in the data folder; shows where, or why not. The file, or null.</summary>
    public string? SaveReplay()
    {
        using var _ = _world.Enter();
        if (_world.GetSystem<IRunRecording>() is not { } rec)
        {
            RunNote.Show(_world, Say("replay_none", "This run is not being recorded (a replay is playing)."), bad: true);
            return null;
        }
        var path = Recordings.PathFor(DataFolder.Path, DateTime.Now, lastMatch?.ToString() ?? "Run");
        var error = rec.SaveTo(path);
        if (error != null)
        {
            Log.Error("[Replay] not saved: " + error);
            RunNote.Show(_world, Say("replay_save_fail", "The replay could not be saved: xx", error), bad: true);
            return null;
        }
        lastSaved = path;
        Log.Info("[Replay] saved " + path);
        var text = rec.keepingAll ? Say("replay_saved", "Replay saved: xx", path)
            : Say("replay_saved_part", "Replay saved (the first hour of the run): xx", path);
        RunNote.Show(_world, text, bad: false);
        return path;
    }

    /// <summary>The text of a key in the player's language (the built-in English when missing), "xx" replaced by the value.</summary>
    internal static string Say(string key, string fallback, string? value = null)
    {
        var s = GameData.localization.TryGetValue(key, out var t) && t.Length > 0 ? t : fallback;
        return value == null ? s : s.Replace("xx", value, StringComparison.Ordinal);
    }
}

/// <summary>
/// A line of news at the top of the screen (a replay saved, content reloaded or refused): the kit's slate with the
/// text, above every screen, kept across a scene change, gone after a few seconds. A new note replaces the old one.
/// </summary>
public sealed class RunNote : Component
{
    public const string ObjectName = "RunNote";
    public const float ShowSeconds = 4f;
    KitLabel _label = null!;
    float _left;

    public string text => _label.label?.text ?? "";

    /// <summary>The note on show in the world, or null.</summary>
    public static RunNote? Find(World w)
    {
        foreach (var r in w.Roots)
            if (r.name == ObjectName && r.GetComponent<RunNote>() is { } n && n) return n;
        return null;
    }

    public static RunNote Show(World w, string text, bool bad)
    {
        var note = Find(w) ?? Build(w);
        note.gameObject.SetActive(true);
        note._label.SetText(text);
        note._label.label!.color = bad ? KitStyle.Primary : KitStyle.Text;
        note._left = bad ? ShowSeconds * 2 : ShowSeconds;
        Music.Play(bad ? Music.INDEX.ef02_back : Music.INDEX.ef03_popup);
        return note;
    }

    static RunNote Build(World w)
    {
        var go = new GameObject(w, ObjectName);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = KitStyle.Reference;
        canvas.sortingOrder = MatchUi.Order_Tips + 50;
        var slate = Kit.Panel(go.transform, Place.At(Anchor.Top, pos: new(0, -24), size: new(1100, 84)), name: "Slate");
        slate.color = KitStyle.PanelFill with { a = 1 };   // over the HUD: nothing shows through the words
        var panel = slate.transform;
        var note = go.AddComponent<RunNote>();
        note._label = Kit.Label(panel, Place.Center(new(1060, 76)), text: "", size: KitStyle.Small, wrap: true, name: "Text");
        w.DontDestroyOnLoad(go);
        return note;
    }

    protected override void Update()
    {
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0) gameObject.SetActive(false);
    }
}

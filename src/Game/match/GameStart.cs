using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The start scene's start-up. On creation: 60 frames a second and the host bridge (the splash asks it which
/// page to show). After the splash's first frame is on screen: the data tables and texts, the saves and the
/// frame-rate label (<see cref="GameStartup.LoadData"/>), so the window never waits on them. Then a match asked
/// for with --start is entered at once, as the menu would enter it.
/// </summary>
public sealed class GameStart : Component
{
    /// <summary>The tables and saves are loaded: the screens that read them may go on.</summary>
    public static bool ready { get; internal set; }
    /// <summary>The data could not be read: the start-up stopped (the host shows why).</summary>
    public static bool failed { get; private set; }
    /// <summary>A --start match is being entered: the splash does not go on to the loading scene.</summary>
    public static bool enteringMatch { get; private set; }

    int _frames;

    protected override void Awake()
    {
        // Each start scene starts up afresh (the steps guard themselves where they must run once).
        ResetAll();
        Time.targetFrameRate = 60;
        GameStartup.OpenBridge(world);
    }

    protected override void Update()
    {
        // The first frame only draws the splash.
        if (++_frames < 2) return;
        enabled = false;
        if (!GameStartup.LoadData(world)) { failed = true; return; }
        if (GameStartup.TakePendingMatch() is { } m)
        {
            Log.InfoFormat("[GameStart] --start {0}:{1}", m.mode, m.lv);
            enteringMatch = true;
            MatchEntry.Enter(m.mode, m.lv);
        }
        else if (GameStartup.TakePendingEdit() is { } edit)
        {
            Log.InfoFormat("[GameStart] --edit {0}", edit);
            enteringMatch = true;
            GameStartup.EnterEditor(world, edit);
        }
    }

    /// <summary>Not started (tests, a fresh run).</summary>
    public static void ResetAll()
    {
        ready = false;
        failed = false;
        enteringMatch = false;
    }
}

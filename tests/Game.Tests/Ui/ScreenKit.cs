using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Teskal.TestKit;

namespace Teskal.Tests.Ui;

/// <summary>A screen that writes what happens to it into a shared log as "Name.Event".</summary>
public class TestScreen : UIBase
{
    public EUI key;
    public List<string> log = new();
    /// <summary>What the back key does here; null uses the base (close with code 0 when <see cref="UIBase.hasBack"/>).</summary>
    public Func<bool>? onBack;
    public Action? beforeShow;

    public override EUI GetKey() => key;

    protected override void OnBeforeShow()
    {
        log.Add(name + ".OnBeforeShow");
        beforeShow?.Invoke();
    }

    public override bool OnBackKey()
    {
        log.Add(name + ".OnBackKey");
        return onBack?.Invoke() ?? base.OnBackKey();
    }

    public bool Blocked => ndStopTouch != null && ndStopTouch.activeSelf;
}

/// <summary>
/// A world stepped by hand at 60 frames a second with an event system; screens on canvases of their own,
/// built the way scenes build them. Resets every process-wide store on the way in and out.
/// </summary>
public sealed class ScreenWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly World w;
    public readonly EventSystem events;
    public readonly List<string> log = new();
    public readonly List<string> gameLog = new();

    /// <summary>Where the screens' saves go (a match end, a reward).</summary>
    public readonly TempDataFolder data = new("teskal-screens");

    public ScreenWorld()
    {
        GameReset.All();
        DataFolder.Path = data.path;
        w = new World(new ManualClock(Dt), contentRoot: null);
        w.Log.Echo = false;
        w.Input.screenSize = new Vector2(1280, 720);
        events = EventSystem.Attach(w);
        Log.debug = true;
        Log.Written += OnLog;
    }

    void OnLog(string level, string message) => gameLog.Add(level + ": " + message);

    public void Dispose()
    {
        GameReset.All();
        data.Dispose();
    }

    /// <summary>
    /// A full-screen screen: a backdrop that takes touches (so it covers what is below), optional buttons in a
    /// row, an optional blocker drawn over everything, optional "appear" (0.25 s) and "disappear" (0.2 s) states.
    /// </summary>
    public TestScreen Screen(EUI key, string? name = null, int order = 0, bool animated = false, bool appear = true,
        bool disappear = true, bool backdrop = true, bool blocker = true, string[]? buttons = null, int main = -1,
        AnimatorUpdateMode mode = AnimatorUpdateMode.UnscaledTime)
    {
        TestScreen s = null!;
        w.Build(() =>
        {
            var root = new GameObject(w, name ?? key.ToString());
            root.AddComponent<Canvas>().sortingOrder = order;
            if (backdrop) Box("backdrop", root.transform, Vector2.Zero, new Vector2(1280, 720));
            var made = new List<Button>();
            var labels = buttons ?? Array.Empty<string>();
            for (int i = 0; i < labels.Length; i++)
            {
                var b = Box(labels[i], root.transform, new Vector2(-300 + 300 * i, 0), new Vector2(200, 60)).gameObject.AddComponent<Button>();
                string label = labels[i];
                b.onClick.AddListener(() => log.Add(label + ".click"));
                made.Add(b);
            }
            GameObject? stop = null;
            if (blocker)
            {
                stop = Box("stopTouch", root.transform, Vector2.Zero, new Vector2(1280, 720)).gameObject;
                stop.SetActive(false);
            }
            s = root.AddComponent<TestScreen>();
            s.key = key;
            s.log = log;
            s.ndStopTouch = stop;
            if (main >= 0) s.mainAction = made[main];
            if (animated)
            {
                var c = new AnimatorController("screen");
                c.AddState("idle", null);
                if (appear) c.AddState(UIBase.Ani_Appear, new AnimationClip("appear", 0.25f).SetKeys("", AnimProperty.Scale, (0, 0.85f), (0.25f, 1f)));
                if (disappear) c.AddState(UIBase.Ani_Disappear, new AnimationClip("disappear", 0.2f).SetKeys("", AnimProperty.Scale, (0, 1f), (0.2f, 0.85f)));
                var a = root.AddComponent<Animator>();
                a.controller = c;
                a.updateMode = mode;
                s.aniShow = a;
            }
        });
        return s;
    }

    Image Box(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = RectTransform.Create(w, name, parent);
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), pos, size);
        return rt.gameObject.AddComponent<Image>();
    }

    /// <summary>A scene's manager holding these screens; one frame registers them and opens the first.</summary>
    public UIMgr Manager(EScene scene, params UIBase[] screens)
    {
        UIMgr m = null!;
        w.Build(() =>
        {
            m = new GameObject(w, "UIMgr").AddComponent<UIMgr>();
            m.scene = scene;
            m.uiViews = screens;
        });
        Frame();
        return m;
    }

    /// <summary>A state callback writing "tag.State:code".</summary>
    public Action<EUIState, int> Cb(string tag, Action<EUIState, int>? then = null) => (st, code) =>
    {
        log.Add($"{tag}.{st}:{code}");
        then?.Invoke(st, code);
    };

    public void Frame() => w.Tick();

    public void Frames(int n) { for (int i = 0; i < n; i++) w.Tick(); }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            w.Tick();
        }
        Assert.Fail($"not reached within {maxFrames} frames");
    }

    /// <summary>A key pressed for one frame and released in the next.</summary>
    public void Key(Key k)
    {
        w.Input.BeginFrame();
        w.Input.SetKey(k, true);
        w.Tick();
        w.Input.BeginFrame();
        w.Input.SetKey(k, false);
        w.Tick();
    }

    public void Pad(GamepadButton b)
    {
        w.Input.BeginFrame();
        w.Input.SetPadButton(b, true);
        w.Tick();
        w.Input.BeginFrame();
        w.Input.SetPadButton(b, false);
        w.Tick();
    }

    public string? Selected => events.selected == null ? null : events.selected.name;

    public void ClearLog() => log.Clear();
}

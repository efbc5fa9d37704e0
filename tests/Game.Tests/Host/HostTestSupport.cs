using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.Tests.Host;

/// <summary>
/// A host scripted per call: each method takes the next answer queued for it and sends it back to the
/// bridge inside the call (null: never answers); with nothing queued it stays silent. Every call is logged.
/// </summary>
sealed class FakeSdkHost : ISdkHost
{
    readonly World _world;
    readonly List<string> _log;
    readonly Dictionary<string, Queue<string?>> _answers = new();

    public bool advice, ageTip, moreGame, privacy, chargeable;
    public int languageType, logoIdx;
    /// <summary>Thrown by the next request, as a broken host would.</summary>
    public Exception? throwOnRequest;

    public FakeSdkHost(World world, List<string> log) { _world = world; _log = log; }

    /// <summary>Queues the answers for a host method ("sendDx", "playAds_reward", "exitGame"): text, or null for none.</summary>
    public FakeSdkHost Answers(string method, params string?[] answers)
    {
        if (!_answers.TryGetValue(method, out var q)) _answers[method] = q = new Queue<string?>();
        foreach (var a in answers) q.Enqueue(a);
        return this;
    }

    /// <summary>An answer the host sends on its own, later.</summary>
    public void Send(string callback, string? data) => SdkCtrl.SendToBridge(_world, callback, data!);

    void Called(string method, string callback)
    {
        _log.Add("host." + method);
        if (_answers.TryGetValue(method, out var q) && q.Count > 0 && q.Dequeue() is { } data) Send(callback, data);
    }

    void Request(string method, string callback)
    {
        if (throwOnRequest is { } e) { throwOnRequest = null; _log.Add("host." + method + " throws"); throw e; }
        Called(method, callback);
    }

    public void exitGame() => Called("exitGame", SdkCtrl.Cb_ExitGame);
    public void openUrl(int index) => _log.Add("host.openUrl " + index);
    public void sendDx(int index) => Request("sendDx", SdkCtrl.Cb_SendDx);
    public void playAds_reward() => Request("playAds_reward", SdkCtrl.Cb_PlayAds_Reward);
    public void playAds_screen() => _log.Add("host.playAds_screen");
    public bool isShowAdvice() => advice;
    public bool isShowAgeTip() => ageTip;
    public bool isShowMoreGame() => moreGame;
    public bool isShowPrivacy() => privacy;
    public bool isChargeable() => chargeable;
    public int getLanguageType() => languageType;
    public int getLogoIdx() => logoIdx;
    public void requestAbandoned() => _log.Add("host.requestAbandoned");
}

/// <summary>A world stepped by hand with a host hung on it and the bridge open; one log of who did what.</summary>
sealed class BridgeWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly World world = new(new ManualClock(Dt), contentRoot: null);
    public readonly List<string> log = new();
    public int frame;

    public BridgeWorld(Func<World, List<string>, ISdkHost>? host = null, Action<World>? before = null)
    {
        SdkCtrl.Reset();
        world.Input.screenSize = new Vector2(1280, 720);
        before?.Invoke(world);
        if (host != null) world.AddSystem(host(world, log));
        SdkCtrl.Init(world);
    }

    public SdkCtrl bridge => SdkCtrl.Ins!;

    /// <summary>The length of the frames that taps and pad presses take: the clock's step.</summary>
    public float FrameLength => world.Clock is ManualClock c ? c.Step : Dt;

    /// <summary>A callback that writes "NAME code" with the frame it came in.</summary>
    public Action<int> Cb(string name) => code => log.Add($"{name} {code} @{frame}");

    /// <summary>Runs one frame with these keys held down (pressed on this frame when they were up on the last).</summary>
    public void Frame(params Key[] keys) => Frame(Dt, keys);

    public void Frame(float seconds, params Key[] keys)
    {
        var i = world.Input;
        i.BeginFrame();
        foreach (Key k in Enum.GetValues<Key>()) if (k != Key.None) i.SetKey(k, Array.IndexOf(keys, k) >= 0);
        frame++;
        world.Step(seconds);
    }

    /// <summary>A press and a release of a pad button, a frame each.</summary>
    public void PadPress(GamepadButton button)
    {
        var i = world.Input;
        i.BeginFrame(); i.SetPadButton(button, true); frame++; world.Step(FrameLength);
        i.BeginFrame(); i.SetPadButton(button, false); frame++; world.Step(FrameLength);
    }

    public void Frames(int n) { for (int k = 0; k < n; k++) Frame(); }

    /// <summary>Frames of <see cref="Dt"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Seconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / Dt - 1e-3f);
        Frames(n);
    }

    /// <summary>Presses and releases the mouse over the centre of a widget, as a player's tap.</summary>
    public void Tap(Component widget)
    {
        var rt = widget.GetComponent<RectTransform>()!;
        var r = rt.rect;
        TapAt(RectTransformUtility.WorldToScreenPoint(rt, new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f)));
    }

    /// <summary>Presses and releases the mouse at a window point.</summary>
    public void TapAt(Vector2 at)
    {
        var i = world.Input;
        i.BeginFrame(); i.SetPointer(0, at, true); frame++; world.Step(FrameLength);
        i.BeginFrame(); i.SetPointer(0, at, false); frame++; world.Step(FrameLength);
    }

    public void Dispose() => SdkCtrl.Reset();
}

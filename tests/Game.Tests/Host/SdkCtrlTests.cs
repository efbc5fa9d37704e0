using Teskal.Engine;
using Teskal.Tests.Data;

namespace Teskal.Tests.Host;

/// <summary>The bridge's state machine: one request at a time, answers on a later frame, no lock-up.</summary>
[Collection("GameState")]
public class SdkCtrlTests
{
    /// <summary>
    /// The BridgeWorld constructor runs the factory before it returns, so h is set by the time it
    /// is handed out. The before hook runs ahead of both the host and SdkCtrl.Init, which lets a
    /// test put components into the world before the bridge exists.
    /// </summary>
    static BridgeWorld With(out FakeSdkHost host, Action<World>? before = null)
    {
        FakeSdkHost? h = null;
        var b = new BridgeWorld((w, log) => h = new FakeSdkHost(w, log), before);
        host = h!;
        return b;
    }

    [Fact]
    public void Init_makes_one_kept_bridge_object_on_the_hung_host()
    {
        // Capturing has to start before With, because the init line is written while BridgeWorld
        // is being built.
        using var log = new LogCapture();
        using var b = With(out var host);
        // With has already called Init once. This repeat must neither add a second root object nor
        // log the success line again, which the two Assert.Single checks prove.
        SdkCtrl.Init(b.world);

        Assert.Same(host, b.bridge.activity);
        Assert.Single(b.world.Roots.ToList(), r => r.name == SdkCtrl.ObjectName);
        Assert.True(b.bridge.gameObject.isKeptAcrossScenes);
        Assert.Equal(SdkCtrl.EState.None, b.bridge.state);
        Assert.Single(log.Lines, "------- [SdkCtrl] init success -------");
    }

    public static TheoryData<string, bool> Requests => new()
    {
        // request kind, whether the host answers inside the call (else between frames)
        { "playAds_reward", true }, { "playAds_reward", false }, { "sendDx", true }, { "sendDx", false },
    };

    /// <summary>
    /// The kind string is also the fake host's method name and the tail of its log entry, so one
    /// value picks the request, queues the answer and forms the expected log.
    /// </summary>
    static void Ask(string kind, Action<int> cb)
    {
        if (kind == "sendDx") SdkCtrl.SendDx(EGift_Dx.Gift1, cb);
        else SdkCtrl.PlayAds_Reward(0, cb);
    }

    static string CallbackOf(string kind) => kind == "sendDx" ? SdkCtrl.Cb_SendDx : SdkCtrl.Cb_PlayAds_Reward;

    [Theory, MemberData(nameof(Requests))]
    public void The_answer_reaches_the_caller_once_on_the_next_bridge_frame(string kind, bool atOnce)
    {
        using var b = With(out var host);
        // Uses up frame 1, so an answer given after it is delivered on frame 2.
        b.Frame();
        if (atOnce) host.Answers(kind, "0");

        Ask(kind, b.Cb("caller"));
        if (!atOnce) host.Send(CallbackOf(kind), "0");
        // By now the answer has come in either way, yet only the host call is logged: the bridge
        // stores the code and does not call the caller from inside SendToBridge.
        Assert.Equal(new[] { "host." + kind }, b.log);
        Assert.Equal(SdkCtrl.EState.Finish, b.bridge.state);

        // One frame is enough for delivery; the two extra ones would show a callback that was
        // repeated.
        b.Frames(3);
        Assert.Equal(new[] { "host." + kind, "caller 0 @2" }, b.log);
        Assert.Equal(SdkCtrl.EState.None, b.bridge.state);
    }

    [Fact]
    public void An_answer_given_inside_the_asking_frame_waits_for_the_next_even_when_the_caller_updates_first()
    {
        Asker? asker = null;
        // The screen is created in the before hook so that it updates ahead of the bridge. Its ask
        // is filled in afterwards because the callback needs b, which does not exist yet here.
        using var b = With(out var host, before: w => asker = new GameObject(w, "Screen").AddComponent<Asker>());
        host.Answers("playAds_reward", "0");
        asker!.ask = () => SdkCtrl.PlayAds_Reward(0, b.Cb("caller"));

        b.Frame();      // the screen updates before the bridge: asks, and the host answers at once
        Assert.Equal(new[] { "host.playAds_reward" }, b.log);
        b.Frame();
        Assert.Equal(new[] { "host.playAds_reward", "caller 0 @2" }, b.log);
    }

    /// <summary>
    /// Clears ask before invoking it, so the request is made on one Update only and later frames do
    /// nothing.
    /// </summary>
    sealed class Asker : Component
    {
        public Action? ask;
        protected override void Update() { var a = ask; ask = null; a?.Invoke(); }
    }

    [Fact]
    public void A_second_request_while_one_waits_fails_at_once_and_leaves_the_first_alone()
    {
        using var b = With(out var host);
        SdkCtrl.PlayAds_Reward(0, b.Cb("first"));
        SdkCtrl.SendDx(EGift_Dx.Gift1, b.Cb("second"));
        SdkCtrl.PlayAds_Reward(0, b.Cb("third"));
        Assert.Equal(new[] { "host.playAds_reward", "second 1 @0", "third 1 @0" }, b.log);

        b.Frame();
        host.Send(SdkCtrl.Cb_PlayAds_Reward, "0");
        b.Frame();
        Assert.Equal(new[] { "host.playAds_reward", "second 1 @0", "third 1 @0", "first 0 @2" }, b.log);
    }

    [Fact]
    public void A_request_between_the_answer_and_its_delivery_fails_at_once_and_the_answer_still_arrives()
    {
        using var b = With(out var host);
        host.Answers("sendDx", "0");
        SdkCtrl.SendDx(EGift_Dx.Gift1, b.Cb("first"));
        // The host has already answered, so the bridge is in Finish rather than Wait. It still
        // counts as busy until the answer has been delivered.
        SdkCtrl.PlayAds_Reward(0, b.Cb("second"));
        b.Frame();
        Assert.Equal(new[] { "host.sendDx", "second 1 @0", "first 0 @1" }, b.log);
    }

    [Fact]
    public void A_host_that_never_answers_is_given_up_after_30_unscaled_seconds()
    {
        const float step = 1f / 16;   // exact in binary: 480 frames are 30 s to the bit
        using var b = With(out var host);
        b.world.Time.timeScale = 0;   // paused under the advert: the wait still runs
        SdkCtrl.PlayAds_Reward(0, b.Cb("caller"));

        // 479 frames of 1/16 s make 29.9375 s, just short of the limit; the next frame reaches 30
        // s. The host is then told of the abandonment before the caller gets its 1.
        for (int i = 0; i < 479; i++) b.Frame(step);
        Assert.Equal(new[] { "host.playAds_reward" }, b.log);
        Assert.Equal(SdkCtrl.EState.Wait, b.bridge.state);
        b.Frame(step);
        Assert.Equal(new[] { "host.playAds_reward", "host.requestAbandoned", "caller 1 @480" }, b.log);

        // the late answer finds nothing pending; the bridge takes new requests again
        host.Send(SdkCtrl.Cb_PlayAds_Reward, "0");
        b.Frame(step);
        host.Answers("sendDx", "0");
        // Asked after frame 481, so the answer is delivered on frame 482. The late advert answer
        // has left nothing behind that could be taken for this one.
        SdkCtrl.SendDx(EGift_Dx.Gift1, b.Cb("next"));
        b.Frame(step);
        Assert.Equal(new[] { "host.playAds_reward", "host.requestAbandoned", "caller 1 @480", "host.sendDx", "next 0 @482" }, b.log);
    }

    /// <summary>
    /// Surrounding spaces and a minus sign are accepted; a fraction, hex, or a number too large for
    /// an int (99999999999 is above 2147483647) becomes 1. A null sent to the bridge is still an
    /// answer and arrives on frame 1, unlike a null queued in the fake, which means silence.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData(" 0 ", 0)]
    [InlineData("2", 2)]
    [InlineData("-3", -3)]
    [InlineData("abc", 1)]
    [InlineData("", 1)]
    [InlineData("0.5", 1)]
    [InlineData("0x0", 1)]
    [InlineData("99999999999", 1)]
    [InlineData(null, 1)]
    public void An_answer_that_is_not_a_whole_number_counts_as_failed(string? answer, int code)
    {
        using var b = With(out var host);
        SdkCtrl.PlayAds_Reward(0, b.Cb("caller"));
        host.Send(SdkCtrl.Cb_PlayAds_Reward, answer);
        b.Frame();
        Assert.Equal(new[] { "host.playAds_reward", $"caller {code} @1" }, b.log);
    }

    [Fact]
    public void Answers_with_nothing_pending_are_ignored_and_a_second_answer_does_not_change_the_first()
    {
        using var b = With(out var host);
        host.Send(SdkCtrl.Cb_SendDx, "0");          // nobody asked
        Assert.Equal(SdkCtrl.EState.None, b.bridge.state);

        SdkCtrl.SendDx(EGift_Dx.Gift1, b.Cb("caller"));
        b.Frames(2);
        Assert.Equal(new[] { "host.sendDx" }, b.log);   // the stray answer did not count for it

        // The first of two answers wins: 1 is held, the 0 after it is dropped, and the caller
        // hears 1 on frame 3, after the two frames already stepped.
        host.Send(SdkCtrl.Cb_SendDx, "1");
        host.Send(SdkCtrl.Cb_SendDx, "0");          // a repeat before delivery
        b.Frames(2);
        host.Send(SdkCtrl.Cb_SendDx, "0");          // and after
        b.Frames(2);
        Assert.Equal(new[] { "host.sendDx", "caller 1 @3" }, b.log);
    }

    [Fact]
    public void A_callback_may_ask_again_and_hears_the_new_answer_a_frame_later_while_the_back_key_waits()
    {
        using var b = With(out var host);
        host.Answers("playAds_reward", "1", "0");
        int tries = 0;
        // Calls itself as the callback of the retry, and the counter stops it after one. The
        // bridge must be free again before it calls back, or this request would be refused at once
        // with 1.
        void Cb(int code)
        {
            b.log.Add($"cb {code} @{b.frame}");
            if (++tries == 1) SdkCtrl.PlayAds_Reward(0, Cb);   // try once more from inside the callback
        }
        SdkCtrl.PlayAds_Reward(0, Cb);

        b.Frame(Key.Escape);   // delivers the first answer; the second request is pending, so Escape does not exit
        Assert.Equal(new[] { "host.playAds_reward", "cb 1 @1", "host.playAds_reward" }, b.log);
        b.Frame();
        b.Frame();
        Assert.Equal(new[] { "host.playAds_reward", "cb 1 @1", "host.playAds_reward", "cb 0 @2" }, b.log);
    }

    [Fact]
    public void The_back_key_asks_the_host_to_exit_only_with_nothing_pending()
    {
        using var b = With(out var host);
        // The queued text is not null, so the fake answers the exit call, which the QuitRequested
        // check at the end relies on.
        host.Answers("exitGame", "");
        SdkCtrl.PlayAds_Reward(0, b.Cb("caller"));
        b.Frame(Key.Escape);
        Assert.Equal(new[] { "host.playAds_reward" }, b.log);

        host.Send(SdkCtrl.Cb_PlayAds_Reward, "0");
        // Delivers the answer and also releases Escape, so that the next frame counts as a new
        // press rather than a held key.
        b.Frame();
        b.Frame(Key.Escape);
        Assert.Equal(new[] { "host.playAds_reward", "caller 0 @2", "host.exitGame" }, b.log);
        Assert.True(b.world.QuitRequested);   // the host's exit flow answered: the game quits
    }

    [Fact]
    public void With_the_screens_routing_the_back_key_only_a_key_no_screen_took_asks_to_exit()
    {
        using var b = With(out var host);
        Assert.True(b.bridge.backKeyFromScreens);

        // Taking the handler off the event imitates a screen that consumed the key: the bridge
        // hears nothing, although Escape was pressed.
        UIMgr.onBackUnhandled -= SdkCtrl.BackKeyNotTaken;
        b.Frame(Key.Escape);              // a screen took it: the router tells nobody
        Assert.Empty(b.log);
        UIMgr.onBackUnhandled += SdkCtrl.BackKeyNotTaken;
        b.Frame();
        b.Frame(Key.Escape);              // no screen took it
        b.Frame();
        Assert.Equal(new[] { "host.exitGame" }, b.log);
    }

    [Fact]
    public void A_host_that_throws_on_a_request_fails_it_on_the_next_frame()
    {
        using var log = new LogCapture();
        using var b = With(out var host);
        // The fake throws once, logging the throw and clearing the field first. The exception must
        // not escape from SendDx; it becomes code 1, delivered a frame later like an answer, not
        // at once like a refusal while busy.
        host.throwOnRequest = new InvalidOperationException("no activity");
        SdkCtrl.SendDx(EGift_Dx.Gift1, b.Cb("caller"));
        Assert.Equal(new[] { "host.sendDx throws" }, b.log);
        b.Frame();
        Assert.Equal(new[] { "host.sendDx throws", "caller 1 @1" }, b.log);
        Assert.Contains(log.Lines, l => l.Contains("sendDx fail: no activity"));
    }

    [Fact]
    public void Switches_and_numbers_come_from_the_host_and_fall_back_without_a_bridge()
    {
        // The inner block disposes the world, which resets SdkCtrl, so everything after it runs
        // without a bridge.
        using (var b = With(out var host))
        {
            // Set to values other than the fallbacks of false and 0 checked below, with different
            // numbers for language and logo so that a mix-up would show.
            host.advice = host.ageTip = host.moreGame = host.privacy = host.chargeable = true;
            host.languageType = 1;
            host.logoIdx = 2;
            Assert.True(SdkCtrl.IsShowAdvice() && SdkCtrl.IsShowAgeTip() && SdkCtrl.IsShowMoreGame() && SdkCtrl.IsShowPrivacy() && SdkCtrl.IsChargeable());
            Assert.Equal((1, 2), (SdkCtrl.GetLanguageType(), SdkCtrl.GetLogoIdx()));
        }

        // With no bridge a request fails with 1 inside the call, since no frame will ever come to
        // deliver it, and ExitGame returns without an error.
        var calls = new List<string>();
        SdkCtrl.PlayAds_Reward(0, c => calls.Add("ad " + c));
        SdkCtrl.SendDx(0, c => calls.Add("dx " + c));
        SdkCtrl.ExitGame();
        Assert.Equal(new[] { "ad 1", "dx 1" }, calls);
        Assert.False(SdkCtrl.IsShowAdvice() || SdkCtrl.IsChargeable());
        Assert.Equal((0, 0), (SdkCtrl.GetLanguageType(), SdkCtrl.GetLogoIdx()));
    }
}

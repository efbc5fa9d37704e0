using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.Tests.Host;

/// <summary>The desktop host's pages, played through the bridge with a clock stepped by hand.</summary>
[Collection("GameState")]
public sealed class DesktopSdkHostTests : IDisposable
{
    const float Step = 1f / 16;   // exact in binary, so 80 frames are 5 s to the bit

    readonly BridgeWorld b;
    readonly DesktopSdkHost host;
    readonly EventSystem events;
    /// <summary>
    /// Taps that reached the game's own button; it stays 0 as long as the pages hold back their
    /// input.
    /// </summary>
    int gameClicks;

    public DesktopSdkHostTests()
    {
        GameData.Reset();
        // The xx is replaced by the seconds left, so the tests can compare whole texts such as
        // "Reward in 5 s".
        GameData.localization["host_ad_countdown"] = "Reward in xx s";
        // The callbacks run while the constructor below does. They fill locals because a lambda
        // cannot assign a readonly field.
        DesktopSdkHost? h = null;
        EventSystem? es = null;
        b = new BridgeWorld((w, _) => h = new DesktopSdkHost(w, new Settings(), AdsMode.Play, 1), w => es = EventSystem.Attach(w));
        host = h!;
        events = es!;
        ((ManualClock)b.world.Clock).Step = Step;

        // The game's screen under every page: a button over the whole window.
        var screen = new GameObject(b.world, "GameScreen").AddComponent<Canvas>();
        var cover = RectTransform.Create(b.world, "Everywhere", screen.transform).Stretch();
        cover.gameObject.AddComponent<Image>();
        cover.gameObject.AddComponent<Button>().onClick.AddListener(() => gameClicks++);
    }

    /// <summary>
    /// GameData is static, so its texts are cleared for whichever test comes next.
    /// </summary>
    public void Dispose() { b.Dispose(); GameData.Reset(); }

    void Frames(float seconds, params Key[] keys)
    {
        // Whole frames only: 0.875 s is 14 frames and 3.9375 s is 63. The keys are passed to every
        // one of them.
        int n = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < n; i++) b.Frame(Step, keys);
    }

    /// <summary>
    /// The second frame has no keys, which releases them, so the next Press of the same key counts
    /// as a new one.
    /// </summary>
    void Press(params Key[] keys) { b.Frame(Step, keys); b.Frame(Step); }

    bool OverlayOnScreen(string name) => b.world.Roots.ToList().Exists(r => r.name == name);

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_answers_0_over_everything()
    {
        SdkCtrl.PlayAds_Reward(0, b.Cb("ad"));
        var ad = Assert.IsType<AdOverlay>(host.overlay);
        Assert.Equal(HostOverlay.SortingOrder, ad.GetComponent<Canvas>()!.sortingOrder);
        Assert.True(ad.gameObject.isKeptAcrossScenes);
        Assert.Equal("Reward in 5 s", ad.countdown.text);

        // 14 frames here, 2 for the tap and 63 below make 79, one short of the 80 that fill 5 s.
        // After the tap 16 frames have passed, exactly 1 s, so the text reads 4.
        Frames(0.875f);
        b.TapAt(new(70, 360));           // the dimmed edge takes the tap: the game's screen under it gets nothing
        Assert.Equal("Reward in 4 s", ad.countdown.text);
        Frames(3.9375f);                 // one frame short of 5 s
        Assert.Empty(b.log);
        b.Frame(Step);                   // 5 s: the host answers
        Assert.Empty(b.log);
        b.Frame(Step);                   // the bridge delivers on its next frame
        // Frame 80 ends the advert and frame 81 delivers the answer.
        Assert.Equal(new[] { "ad 0 @81" }, b.log);

        Frames(HostOverlay.DisappearSeconds + Step);
        Assert.False(OverlayOnScreen("HostAd_Reward"));
        Assert.Null(host.overlay);
        Assert.Equal(0, gameClicks);
    }

    [Fact]
    public void On_a_paused_game_a_page_pops_in_counts_down_and_fades_out_on_real_time()
    {
        // Stops game time, so anything on the page that still moves runs on real time.
        b.world.Time.timeScale = 0;
        SdkCtrl.PlayAds_Reward(0, b.Cb("ad"));
        var ad = (AdOverlay)host.overlay!;
        var group = ad.GetComponent<CanvasGroup>()!;
        var content = ad.transform.Find("Content")!;
        // Asked for between frames: the first pose is already on, so nothing flashes at full size.
        Assert.Equal((0f, 0.85f), (group.alpha, content.localScale.X));

        Frames(HostOverlay.AppearSeconds);
        Assert.Equal((1f, 1f), (group.alpha, content.localScale.X));
        // The rest of the advert's time plus one frame, which lands inside the fade-out: closing
        // is set and alpha is strictly between its ends.
        Frames(DesktopSdkHost.RewardSeconds - HostOverlay.AppearSeconds + Step);
        Assert.True(ad.closing);
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        Frames(HostOverlay.DisappearSeconds + Step);

        Assert.Single(b.log);
        Assert.StartsWith("ad 0 @", b.log[0]);
        // An engine object converts to false once it is destroyed.
        Assert.False(ad);
    }

    public static TheoryData<string> WaysOut => new() { "tap", "escape", "pad" };

    [Theory, MemberData(nameof(WaysOut))]
    public void A_rewarded_advert_closed_early_answers_1_once_and_the_tap_does_not_reach_the_game(string way)
    {
        SdkCtrl.PlayAds_Reward(0, b.Cb("ad"));
        var ad = (AdOverlay)host.overlay!;
        Frames(2f);

        if (way == "tap") b.Tap(ad.closeButton!);
        else if (way == "escape") Press(Key.Escape);
        else b.PadPress(GamepadButton.East);
        // With the 2 s above this passes the advert's full 5 s, so a second answer at its normal
        // end would show up in the log.
        Frames(6f);

        Assert.Single(b.log);
        Assert.StartsWith("ad 1 @", b.log[0]);
        Assert.Equal(0, gameClicks);
        Assert.Null(host.overlay);
        Assert.False(b.world.QuitRequested);   // the Escape that closed the advert opened no quit question
        Assert.False(OverlayOnScreen("HostExit"));
    }

    /// <summary>
    /// A null answer means that the host never replies.
    /// </summary>
    public static TheoryData<AdsMode, string?> Forced => new()
    {
        { AdsMode.Ok, "ad 0" }, { AdsMode.Fail, "ad 1" }, { AdsMode.Never, null },
    };

    [Theory, MemberData(nameof(Forced))]
    public void A_forced_advert_answers_after_a_short_overlay_or_never(AdsMode mode, string? answer)
    {
        host.ads = mode;
        SdkCtrl.PlayAds_Reward(0, b.Cb("ad"));
        // Without a close button only time can end a forced advert.
        Assert.Null(((AdOverlay)host.overlay!).closeButton);

        // The extra four frames leave room for the answer to travel through the bridge.
        Frames(DesktopSdkHost.ForcedSeconds + HostOverlay.DisappearSeconds + 4 * Step);
        Assert.Null(host.overlay);
        if (answer != null)
        {
            Assert.Single(b.log);
            Assert.StartsWith(answer + " @", b.log[0]);
            return;
        }
        Assert.Empty(b.log);
        // The overlay is gone but the request is not: the bridge still waits, and its timeout
        // turns the silence into a failure, code 1.
        Assert.Equal(SdkCtrl.EState.Wait, b.bridge.state);
        Frames(SdkCtrl.AnswerTimeout);   // only the bridge's timeout ends it
        Assert.Single(b.log);
        Assert.StartsWith("ad 1 @", b.log[0]);
    }

    public static TheoryData<string, int> PurchaseChoices => new()
    {
        { "enter", 0 }, { "tap buy", 0 }, { "escape", 1 }, { "tap cancel", 1 },
    };

    [Theory, MemberData(nameof(PurchaseChoices))]
    public void A_purchase_is_a_question_answering_0_when_confirmed_and_1_when_cancelled(string choice, int code)
    {
        SdkCtrl.SendDx(EGift_Dx.Gift1, b.Cb("dx"));
        var d = Assert.IsType<ConfirmDialog>(host.overlay);
        Assert.Same(d.okButton.gameObject, events.selected);   // Enter's target from the start
        Frames(0.5f);

        switch (choice)
        {
            case "enter": Press(Key.Enter); break;
            case "escape": Press(Key.Escape); break;
            case "tap buy": b.Tap(d.okButton); break;
            default: b.Tap(d.cancelButton); break;
        }
        Frames(0.5f);

        Assert.Single(b.log);
        Assert.StartsWith($"dx {code} @", b.log[0]);
        Assert.Null(host.overlay);
        Assert.Equal(0, gameClicks);
        // The Escape that cancels a purchase must not count towards quitting.
        Assert.False(b.world.QuitRequested);
    }

    [Fact]
    public void A_purchase_question_left_open_past_the_timeout_goes_away_with_the_failed_request()
    {
        SdkCtrl.SendDx(EGift_Dx.Gift1, b.Cb("dx"));
        var d = (ConfirmDialog)host.overlay!;
        // The bridge gives up at its timeout, and the open question then needs only its fade to
        // disappear.
        Frames(SdkCtrl.AnswerTimeout + HostOverlay.DisappearSeconds + Step);

        Assert.Single(b.log);
        Assert.StartsWith("dx 1 @", b.log[0]);
        Assert.Null(host.overlay);
        Assert.False(d);   // destroyed: no late "0" can be pressed
    }

    [Fact]
    public void Escape_with_nothing_pending_asks_to_quit_escape_stays_and_enter_quits()
    {
        Press(Key.Escape);
        var d = Assert.IsType<ConfirmDialog>(host.overlay);
        // A purchase uses the same dialog type, so the name is what tells the quit question apart.
        Assert.Equal("HostExit", d.name);

        Press(Key.Escape);                 // cancels, and that Escape does not ask again
        Frames(0.5f);
        Assert.Null(host.overlay);
        Assert.False(b.world.QuitRequested);

        Press(Key.Escape);
        Assert.IsType<ConfirmDialog>(host.overlay);
        Press(Key.Enter);
        Assert.True(b.world.QuitRequested);
        // Quitting is the host's own question, not a request of the game, so no callback is
        // answered.
        Assert.Empty(b.log);
    }

    [Fact]
    public void The_quit_button_quits_and_a_tap_on_keep_playing_does_not()
    {
        SdkCtrl.ExitGame();
        var d = (ConfirmDialog)host.overlay!;
        SdkCtrl.ExitGame();                // asked twice: one question
        Assert.Same(d, host.overlay);
        Frames(0.5f);
        b.Tap(d.cancelButton);
        Frames(0.5f);
        Assert.False(b.world.QuitRequested);

        SdkCtrl.ExitGame();
        Frames(0.5f);
        // Read again from the host, because the first dialog was closed by the tap on its cancel
        // button.
        b.Tap(((ConfirmDialog)host.overlay!).okButton);
        Assert.True(b.world.QuitRequested);
    }

    [Fact]
    public void A_full_screen_advert_answers_nothing_and_goes_by_itself_or_on_escape()
    {
        SdkCtrl.PlayAds_Screen();
        Assert.IsType<AdOverlay>(host.overlay);
        Frames(DesktopSdkHost.ScreenAdSeconds + HostOverlay.DisappearSeconds + Step);
        Assert.Null(host.overlay);

        SdkCtrl.PlayAds_Screen();
        Frames(0.5f);
        Press(Key.Escape);                 // closes the advert, asks nothing
        Frames(0.5f);
        Assert.Null(host.overlay);
        Assert.False(OverlayOnScreen("HostExit"));
        Assert.Empty(b.log);
        // This advert takes no callback, so the bridge must not be left waiting.
        Assert.Equal(SdkCtrl.EState.None, b.bridge.state);
    }

    [Fact]
    public void A_full_screen_advert_never_covers_a_question()
    {
        SdkCtrl.SendDx(EGift_Dx.Gift1, b.Cb("dx"));
        var d = host.overlay;
        SdkCtrl.PlayAds_Screen();
        // The purchase still needs its answer, so the advert is dropped rather than put in its
        // place.
        Assert.Same(d, host.overlay);
    }

    [Fact]
    public void The_switches_are_the_settings()
    {
        var s = new Settings { showAdvice = false, showAgeTip = false, showMoreGame = true, showPrivacy = true, chargeable = false, logoIdx = 3 };
        // A second host on the same world, used only to read its switches. The last expected
        // value, 0, matches the last constructor argument, where the shared host was given 1.
        var h = new DesktopSdkHost(b.world, s, AdsMode.Play, 0);
        Assert.Equal((false, false, true, true, false, 3, 0),
            (h.isShowAdvice(), h.isShowAgeTip(), h.isShowMoreGame(), h.isShowPrivacy(), h.isChargeable(), h.getLogoIdx(), h.getLanguageType()));
    }
}

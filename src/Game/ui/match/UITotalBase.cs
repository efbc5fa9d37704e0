using Teskal.Engine;
using Teskal.Engine.UI;
using static Teskal.MatchUi;

namespace Teskal;

/// <summary>
/// What the three results screens share: the reward counters, the two ways out and paying the reward once.
/// "Free" pays the reward and closes with code 0; "Double" asks for a rewarded advert and, watched, pays twice
/// the reward, counts it up and closes with code 1; not watched, the tip says so and both buttons stay.
/// The back key takes the plain reward: leaving never loses it.
/// </summary>
public abstract class UITotalBase : UIAdvertScreen
{
    /// <summary>Real seconds the doubled reward stays on show before the screen closes.</summary>
    public const float DoubledShowSeconds = 1.2f;

    public KitButton? btnFree;
    public KitButton? btnAd;
    public PartCountUp? cntExp;
    public PartCountUp? cntGold;

    bool _paid;
    float _closeIn = -1;
    int _closeCode;
    bool _timelineStarted;

    /// <summary>The reward of this showing has been paid.</summary>
    public bool paid => _paid;

    /// <summary>Reward labels read "+N" (level results) or the plain number.</summary>
    protected virtual string RewardPrefix => "";

    protected override void OnBeforeShow()
    {
        _paid = false;
        _closeIn = -1;
        _timelineStarted = false;
        var info = GameRun.overInfo;
        if (cntExp != null) { cntExp.prefix = RewardPrefix; cntExp.Set(0); }
        if (cntGold != null) { cntGold.prefix = RewardPrefix; cntGold.Set(0); }
        SetButtons(true);
        // Nothing to double (a level of the player's own pays nothing): no advert to offer, the plain button leads.
        bool nothing = info.rwd_exp == 0 && info.rwd_gold == 0;
        if (btnAd != null) btnAd.gameObject.SetActive(!nothing);
        if (btnAd != null && btnFree != null)
        {
            mainAction = nothing ? btnFree.button : btnAd.button;
            btnFree.GetComponent<RectTransform>()!.anchoredPosition = new System.Numerics.Vector2(nothing ? 0 : -150, 28);
            btnFree.label.key = nothing ? "pause_continue" : "btn_free";
        }
        FillResults(info);
        if (GameRun.mode != EGameMode.Teach) SdkCtrl.PlayAds_Screen();
    }

    /// <summary>Fills the screen's own part from the results.</summary>
    protected abstract void FillResults(OverInfo info);

    /// <summary>
    /// Starts what moves on the screen (the counters, the stars): once it is open and no host page (the
    /// full-screen advert) covers it, so the player sees it happen.
    /// </summary>
    protected virtual void StartTimeline(OverInfo info)
    {
        if (!_paid)
        {
            cntExp?.CountTo(info.rwd_exp, KitStyle.CountSeconds, 0);
            cntGold?.CountTo(info.rwd_gold, KitStyle.CountSeconds, 0);
        }
    }

    bool HostPageUp() => world.GetSystem<DesktopSdkHost>() is { overlay: { } o } && o;

    public void OnClick_Free()
    {
        if (!CanAct || _paid) return;
        Click();
        if (DoGetRwd(false)) SetClose(true, 0);
    }

    public void OnClick_Ad()
    {
        if (!CanAct || _paid) return;
        Click();
        AskAdvert(OnAdvert);
    }

    void OnAdvert(int code)
    {
        if (code != 0)
        {
            PartTips.Show(PartTips.ETipIndex.Ads_Fail);
            return;
        }
        if (!DoGetRwd(true)) return;
        var info = GameRun.overInfo;
        cntExp?.CountTo(info.rwd_exp * 2);
        cntGold?.CountTo(info.rwd_gold * 2);
        SetStopTouch(true);
        _closeIn = DoubledShowSeconds;
        _closeCode = 1;
    }

    /// <summary>Adds the reward (twice it for an advert) to the saved progress and saves; false when it was paid already.</summary>
    public bool DoGetRwd(bool ad)
    {
        if (_paid)
        {
            Log.Warning("[" + GetKey() + "] the reward was paid already");
            return false;
        }
        _paid = true;
        SetButtons(false);
        var info = GameRun.overInfo;
        int k = ad ? 2 : 1;
        GameSave_Base.AddMoney(EMoney.Gold, info.rwd_gold * k);
        GameSave_Base.AddExp(info.rwd_exp * k);
        MatchSaves.Save(GameSave_Base.Save);
        Music.Play(Music.INDEX.ef34_reward);
        return true;
    }

    void SetButtons(bool on)
    {
        if (btnFree != null) btnFree.interactable = on;
        if (btnAd != null) { btnAd.interactable = on; btnAd.showDot = on; }
    }

    protected override void UpdateShow(float dt)
    {
        if (!_timelineStarted && state == EUIState.Opened && !HostPageUp())
        {
            _timelineStarted = true;
            StartTimeline(GameRun.overInfo);
        }
        if (_closeIn < 0 || state != EUIState.Opened) return;
        _closeIn -= Time.unscaledDeltaTime;
        if (_closeIn < 0) SetClose(true, _closeCode);
    }

    public override bool OnBackKey()
    {
        if (CanAct && !_paid) OnClick_Free();
        return true;
    }

    // ---- layout shared by the three ----

    /// <summary>The reward line (experience and gold counters) and the two buttons along the bottom of <paramref name="panel"/>.</summary>
    protected static void BuildRewardAndButtons(UITotalBase ui, Transform panel, float rewardY)
    {
        var row = RectTransform.Create(panel.gameObject.world, "Reward", panel).Set(Anchor.Bottom, Anchor.Bottom, Anchor.Bottom, new(0, rewardY), new(640, 56)).transform;
        Kit.Label(row, TL(0, 0, 130, 56), key: "total_rwd", size: KitStyle.Body, color: KitStyle.TextDim, align: TextAnchor.MiddleRight, wrap: false);
        ui.cntExp = Counter(row, 150, "Exp", icon: null);
        ui.cntGold = Counter(row, 390, "Gold", icon: EMoney.Gold);

        ui.btnFree = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(-150, 28), size: new(260, KitStyle.ButtonHeight)),
            kind: ButtonKind.Secondary, key: "btn_free", onClick: ui.OnClick_Free, name: "Free");
        ui.btnAd = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(150, 28), size: new(260, KitStyle.ButtonHeight)),
            key: "total_get_double", icon: EMoney.Gold, onClick: ui.OnClick_Ad, name: "Double");
        ui.btnAd.showDot = true;
        ui.mainAction = ui.btnAd.button;
        if (panel.parent != null) ReplayButton.Add(panel.parent);
    }

    // A rounded counter: its sign (a star for experience, the coin for gold) and the number.
    static PartCountUp Counter(Transform row, float x, string name, EMoney? icon)
    {
        var pill = Kit.Panel(row, TL(x, 0, 220, 56), name: name);
        pill.cornerRadius = 28;
        var at = Place.At(Anchor.Left, pos: new(8, 0), size: new(42, 42));
        if (icon is { } kind) Kit.Icon(pill.transform, at, kind, name: "Icon");
        else PartGlyph.Build(pill.transform, at, PartGlyph.Kind.Star, Color.FromBytes(120, 200, 255), name: "Icon");
        var label = Kit.Label(pill.transform, new Place { anchorMin = System.Numerics.Vector2.Zero, anchorMax = System.Numerics.Vector2.One, pivot = Anchor.Center, pos = new(26, 0), size = new(-70, -4) },
            text: "0", size: KitStyle.Heading, bold: true, align: TextAnchor.MiddleLeft, outline: true, wrap: false, name: "Number");
        var c = pill.gameObject.AddComponent<PartCountUp>();
        c.label = label;
        return c;
    }

    protected static void Wire(UITotalBase ui, KitScreen s)
    {
        ui.aniShow = s.animator;
        ui.ndStopTouch = s.stopTouch;
    }
}

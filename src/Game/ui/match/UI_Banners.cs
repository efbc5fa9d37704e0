/*
 * Three banners laid over the match: the end of the match, the next wave, and the wait for a
 * revive. Each fills itself from the running match just before it shows and closes itself with
 * code 0 from its per-frame update. The first two close as soon as they count as fully open, while
 * the revive banner follows the hero's remaining time. Each static builder assembles the objects,
 * stores the references that the later calls use, and returns the screen with its root switched
 * off.
 */
using Teskal.Engine;
using Teskal.Engine.UI;
using static Teskal.MatchUi;

namespace Teskal;

/// <summary>
/// "Match over" across the centre: slides in, holds, and closes itself once fully open. The controller moves on
/// when it has closed. Gold for a win, grey-blue for a loss.
/// </summary>
public sealed class UI_ShowGameOver : UIBase
{
    public KitRibbon? ribbon;

    public override EUI GetKey() => EUI.ShowGameOver;

    protected override void OnBeforeShow()
    {
        var flag = GameRun.overFlag;
        // Running out of time is a loss only in Boss mode. In other modes it gets the neutral
        // ribbon and the countdown sound, as does any flag that is neither a success nor a listed
        // loss.
        bool lost = flag is EGameOverFlag.Dead or EGameOverFlag.Back
            || (flag == EGameOverFlag.TimeOver && GameRun.mode == EGameMode.Boss);
        if (ribbon != null) ribbon.tone = flag == EGameOverFlag.Succ ? RibbonTone.Win : lost ? RibbonTone.Loss : RibbonTone.Neutral;
        Music.Play(flag == EGameOverFlag.Succ ? Music.INDEX.ef36_victory : lost ? Music.INDEX.ef37_defeat : Music.INDEX.ef38_countdown);
    }

    protected override void UpdateShow(float dt)
    {
        // No timer runs here: the first update that finds the banner open starts the closing, so
        // the time on view comes from the opening and closing motions.
        if (state == EUIState.Opened) SetClose(true, 0);
    }

    public static UI_ShowGameOver Build(World w)
    {
        var s = BannerScreen(w, "UI_ShowGameOver");
        var ui = s.root.AddComponent<UI_ShowGameOver>();
        ui.aniShow = s.animator;
        ui.ribbon = Kit.Ribbon(s.content.transform, C(0, 160, 640, 92), key: "show_game_over", fontSize: KitStyle.Title);
        s.root.SetActive(false);
        return ui;
    }
}

/// <summary>"Next wave" with the wave to come, across the centre; the controller swaps the arena while it covers the view.</summary>
public sealed class UI_ShowNextRound : UIBase
{
    public KitLabel? txtRound;

    public override EUI GetKey() => EUI.ShowNextRound;

    protected override void OnBeforeShow()
    {
        // Shown before the next round is swapped in: the coming one is round + 2, counted from 1.
        int total = GameCtrl.Ins != null ? GameCtrl.Ins.GetRoundCnt() : 0;
        // With round 0 of 5 being played, the label reads wave 2 / 5. Without a controller the
        // total is 0 and the text is emptied, so nothing stays from an earlier showing.
        if (txtRound != null)
            txtRound.SetText(total > 0 ? GameData.GetLocalization("hud_wave") + " " + Num(GameRun.round + 2) + " / " + Num(total) : "");
        Music.Play(Music.INDEX.ef39_round);
    }

    protected override void UpdateShow(float dt)
    {
        if (state == EUIState.Opened) SetClose(true, 0);
    }

    public static UI_ShowNextRound Build(World w)
    {
        var s = BannerScreen(w, "UI_ShowNextRound");
        var ui = s.root.AddComponent<UI_ShowNextRound>();
        ui.aniShow = s.animator;
        Kit.Ribbon(s.content.transform, C(0, 150, 600, 88), key: "show_next_round", fontSize: KitStyle.Title);
        ui.txtRound = Kit.Label(s.content.transform, C(0, 78, 420, 44), text: "", size: KitStyle.Heading, bold: true, outline: true, wrap: false, name: "Round");
        s.root.SetActive(false);
        return ui;
    }
}

/// <summary>
/// Counts the hero's way back in the modes that revive by themselves, naming the hero that dealt the last blow.
/// Closes itself when the wait is over; stands still while the match is paused.
/// </summary>
public sealed class UI_ShowAutoRevive : UIBase
{
    public GameObject? ndKiller;
    /// <summary>
    /// Indexed by the hero's skin number; the builder fills it in that order.
    /// </summary>
    public GameObject?[] killerHeads = Array.Empty<GameObject?>();
    public KitLabel? txtKillerName;
    public KitLabel? txtReviveTime;
    /// <summary>The band behind the texts: lower without a killer to name.</summary>
    public RectTransform? band;
    /// <summary>
    /// The whole second now on the label; -1 means none yet, which no real value equals because the
    /// remaining time is never below 0.
    /// </summary>
    int _shownSeconds = -1;

    public override EUI GetKey() => EUI.ShowAutoRevive;

    protected override void OnBeforeShow()
    {
        // Forces the first number of this showing to be written, even if it equals the last one of
        // the showing before.
        _shownSeconds = -1;
        var hero = GameCtrl.Ins?.hero;
        var killer = hero?.total?.killer;
        // A killer that is not a hero, or no killer at all, hides the whole row instead of naming
        // someone.
        if (killer is Role_Hero kh && kh)
        {
            int idx = kh.skin;
            // An index outside the table is only logged: the loop below then matches no head and
            // turns them all off, and the row still appears with the name.
            bool inTable = idx >= 0 && idx < killerHeads.Length;
            if (!inTable) Log.WarningFormat("[UI_ShowAutoRevive] killer hero {0} has no portrait ({1} there), skipped", idx, killerHeads.Length);
            for (int i = 0; i < killerHeads.Length; i++)
                if (killerHeads[i]) killerHeads[i]!.SetActive(i == idx);
            txtKillerName?.SetText(HeroName(idx));
            if (ndKiller) ndKiller!.SetActive(true);
        }
        else if (ndKiller) ndKiller!.SetActive(false);
        // Reads the row's switch, so it must come after the branches above that set it. The row
        // and the time need 14 + 56 + 64 + 12 = 146 of the 150; the time alone needs 76 of the 88.
        if (band != null) band.sizeDelta = new(band.sizeDelta.X, ndKiller && ndKiller!.activeSelf ? 150 : 88);
        Music.Play(Music.INDEX.ef27_hero_dead);
        // Written before the first update, so the banner does not open with an old number.
        ShowTime(Remaining());
    }

    /// <summary>
    /// A missing controller or hero counts as no time left, which makes the next running update
    /// close the banner.
    /// </summary>
    static float Remaining() => GameCtrl.Ins?.hero is { } hero ? MathF.Max(hero.GetTime_ReviveRemaining(), 0f) : 0f;

    protected override void UpdateShow(float dt)
    {
        if (GameRun.PauseGame) return;
        // Opening counts too, because the wait can end before the banner is fully open. In other
        // states the time is left alone and closing is not asked for again.
        if (state is not (EUIState.Opening or EUIState.Opened)) return;
        float left = Remaining();
        // The time is still written after the close call, so the label ends on 0 while the banner
        // leaves.
        if (left <= 0) SetClose(true, 0);
        ShowTime(left);
    }

    void ShowTime(float left)
    {
        // Drops the fraction: 3.9 shows as 3, and the last second shows as 0. The label is touched
        // only when the whole second changes.
        int s = (int)left;
        if (s == _shownSeconds) return;
        _shownSeconds = s;
        txtReviveTime?.SetNumber(s);
    }

    public static UI_ShowAutoRevive Build(World w)
    {
        var s = KitScreen.Build(w, "UI_ShowAutoRevive", sortingOrder: Order_Banner, motion: ScreenMotion.Banner, stopTouch: false);
        var ui = s.root.AddComponent<UI_ShowAutoRevive>();
        ui.aniShow = s.animator;
        var bandImg = Kit.Panel(s.content.transform, C(0, 110, 560, 150), name: "Band");
        ui.band = bandImg.rectTransform;
        var band = bandImg.transform;
        var killer = RectTransform.Create(w, "Killer", band).Set(Anchor.Top, Anchor.Top, Anchor.Top, new(0, -14), new(520, 56));
        ui.ndKiller = killer.gameObject;
        Kit.Label(killer.transform, TL(0, 0, 200, 56), key: "autorevive_killer", size: KitStyle.Body, color: KitStyle.TextDim, align: TextAnchor.MiddleRight, wrap: false);
        // An empty hero table still yields one head.
        int heroes = Math.Max(GameData.GetDataCnt_PropHero(), 1);
        ui.killerHeads = new GameObject?[heroes];
        for (int i = 0; i < heroes; i++)
        {
            // The heads all share one spot, so at most one may be active; the choice is made
            // before each showing. Each portrait is set once here and later only switched on or
            // off.
            var head = PartHeroHead.Build(killer.transform, TL(212, 2, 52, 52), name: "Head" + i);
            head.SetShow(i);
            ui.killerHeads[i] = head.gameObject;
        }
        ui.txtKillerName = Kit.Label(killer.transform, TL(276, 0, 240, 56), text: "", size: KitStyle.Heading, bold: true, align: TextAnchor.MiddleLeft, wrap: false, name: "KillerName");
        ui.txtReviveTime = Kit.Label(band, Place.At(Anchor.Bottom, pos: new(0, 12), size: new(520, 64)), key: "autorevive_count", size: KitStyle.Heading, bold: true, outline: true, wrap: false, name: "ReviveTime");
        s.root.SetActive(false);
        return ui;
    }
}

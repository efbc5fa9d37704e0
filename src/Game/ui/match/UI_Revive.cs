using Teskal.Engine;
using static Teskal.MatchUi;

namespace Teskal;

/// <summary>
/// Offered when the hero died in a level, buff or teaching match (the match is paused). Give up: code 0, the
/// match is lost. Revive: a rewarded advert; watched, it adds one of each item to the stock, saves, and closes
/// with code 1 (the hero comes back); not watched, the tip says so and the screen stays.
/// </summary>
public sealed class UI_Revive : UIAdvertScreen
{
    public KitButton? btnClose;
    public KitButton? btnOk;

    public override EUI GetKey() => EUI.Revive;

    public void OnClick_Close()
    {
        if (!CanAct) return;
        Click();
        SetClose(true, 0);
    }

    public void OnClick_Ok()
    {
        if (!CanAct) return;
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
        GameSave_Base.AddMoney(EMoney.BloodBox, 1);
        GameSave_Base.AddMoney(EMoney.Call, 1);
        GameSave_Base.AddMoney(EMoney.Shield, 1);
        MatchSaves.Save(GameSave_Base.Save);
        Music.Play(Music.INDEX.ef29_revive);
        SetClose(true, 1);
    }

    protected override void OnBeforeShow() => Music.Play(Music.INDEX.ef27_hero_dead);

    public static UI_Revive Build(World w)
    {
        var s = KitScreen.Build(w, "UI_Revive", sortingOrder: Order_Dialog, motion: ScreenMotion.Pop, dim: true);
        var ui = s.root.AddComponent<UI_Revive>();
        ui.aniShow = s.animator;
        ui.ndStopTouch = s.stopTouch;
        ui.hasBack = true;

        var panel = Kit.Panel(s.content.transform, Place.Center(new(640, 400)), blocksTouches: true).transform;
        Kit.Ribbon(panel, Place.OnTopEdge(new(340, KitStyle.RibbonHeight)), tone: RibbonTone.Loss, key: "revive_title");
        Kit.Label(panel, C(0, 96, 560, 84), key: "revive_desc", size: KitStyle.Body);
        // The three items the advert brings, one of each.
        EMoney[] items = { EMoney.BloodBox, EMoney.Call, EMoney.Shield };
        for (int i = 0; i < items.Length; i++)
        {
            float x = (i - 1) * 150;
            Kit.Icon(panel, C(x - 22, 6, 64, 64), items[i], name: "Item" + i);
            Kit.Label(panel, C(x + 34, 6, 56, 40), text: "+1", size: KitStyle.Heading, bold: true, outline: true, wrap: false);
        }
        ui.btnClose = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(-140, 32), size: new(240, KitStyle.ButtonHeight)),
            kind: ButtonKind.Secondary, key: "revive_giveup", onClick: ui.OnClick_Close, name: "GiveUp");
        ui.btnOk = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(140, 32), size: new(240, KitStyle.ButtonHeight)),
            key: "revive_ok", icon: EMoney.BloodBox, onClick: ui.OnClick_Ok, name: "Revive");
        ui.mainAction = ui.btnOk.button;
        s.root.SetActive(false);
        return ui;
    }
}

using Teskal.Engine;
using Teskal.Engine.UI;
using static Teskal.MatchUi;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// Before every floor of a buff stage: up to three buff cards drawn by the run, the first already selected.
/// Confirming records the buff for the match, applies it to the hero and closes with the buff's table index
/// (-1 when there was nothing to choose). Every third floor the host also shows a full-screen advert.
/// </summary>
public sealed class UI_Buff : UIBase
{
    public PartBuffInfo?[] buffInfos = Array.Empty<PartBuffInfo?>();
    public List<int> showBuffs = new();
    public int selectIdx = -1;
    public KitButton? btnOk;
    public KitLabel? txtFloor;
    public GameObject? ndNone;

    public override EUI GetKey() => EUI.Buff;

    protected override void OnBeforeShow()
    {
        foreach (var c in buffInfos) if (c) c!.gameObject.SetActive(false);
        selectIdx = -1;
        showBuffs.Clear();
        // An offer outside the table is logged and left out, so cards and offers stay in step.
        foreach (var i in GameRun.GetBuffList_show(3))
            if (TryBuff(i, out _)) showBuffs.Add(i);
        int n = Math.Min(showBuffs.Count, buffInfos.Length);
        for (int i = 0; i < n; i++) buffInfos[i]?.SetShow(showBuffs[i]);
        if (n > 0) SetSelect(0);
        if (ndNone) ndNone!.SetActive(n == 0);
        txtFloor?.SetText(GameData.GetLocalization("total_floor") + " " + Num(GameRun.round + 1));
        if (GameRun.round > 0 && GameRun.round % 3 == 0) SdkCtrl.PlayAds_Screen();
        Music.Play(Music.INDEX.ef03_popup);
    }

    public void SetSelect(int index)
    {
        selectIdx = index;
        for (int i = 0; i < buffInfos.Length; i++) buffInfos[i]?.SetSelect(i == index);
    }

    public void OnClick_Buff(int index)
    {
        if (state != EUIState.Opened || index == selectIdx) return;
        if (index < 0 || index >= Math.Min(showBuffs.Count, buffInfos.Length)) return;
        Click();
        SetSelect(index);
    }

    public void OnClick_Ok()
    {
        if (state != EUIState.Opened) return;
        Click();
        int code = -1;
        if (selectIdx >= 0 && selectIdx < showBuffs.Count)
        {
            code = showBuffs[selectIdx];
            GameRun.AddBuff_Used(code);
            var hero = GameCtrl.Ins?.hero;
            hero?.prop?.Update_Buff(GameRun.skinLv, code);
            Music.Play(Music.INDEX.ef31_upgrade);
        }
        SetClose(true, code);
    }

    public static UI_Buff Build(World w)
    {
        var s = KitScreen.Build(w, "UI_Buff", sortingOrder: Order_Buff, motion: ScreenMotion.Pop, dim: true);
        var ui = s.root.AddComponent<UI_Buff>();
        ui.aniShow = s.animator;
        ui.ndStopTouch = s.stopTouch;
        var c = s.content.transform;
        Kit.Ribbon(c, C(0, 292, 460, KitStyle.RibbonHeight), key: "buff_title");
        ui.txtFloor = Kit.Label(c, C(0, 236, 300, 36), text: "", size: KitStyle.Body, color: KitStyle.TextDim, wrap: false, name: "Floor");
        ui.buffInfos = new PartBuffInfo?[3];
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            ui.buffInfos[i] = PartBuffInfo.Build(c, C((i - 1) * 330, 10, 300, 380), () => ui.OnClick_Buff(index), name: "Card" + i);
        }
        ui.ndNone = Kit.Label(c, C(0, 10, 640, 80), key: "buff_none", size: KitStyle.Heading, name: "None").gameObject;
        ui.btnOk = Kit.Button(c, C(0, -270, 300, KitStyle.ButtonHeight), key: "buff_ok", onClick: ui.OnClick_Ok, name: "Ok");
        ui.mainAction = ui.btnOk.button;
        s.root.SetActive(false);
        return ui;
    }
}

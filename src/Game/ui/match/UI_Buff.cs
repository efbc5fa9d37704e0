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

/// <summary>A buff card: background by level, the sign of its type, its level line, name and description, and a selection frame.</summary>
public sealed class PartBuffInfo : Component
{
    /// <summary>Card colours by buff level, 1 to 4.</summary>
    static readonly Color[] LevelColors =
    {
        Color.FromBytes(48, 70, 104), Color.FromBytes(36, 104, 84), Color.FromBytes(92, 58, 136), Color.FromBytes(150, 104, 30),
    };

    public GameObject?[] ndBgs = Array.Empty<GameObject?>();
    public GameObject?[] ndIcons = Array.Empty<GameObject?>();
    public GameObject? ndSelect;
    public KitLabel? txtLv;
    public KitLabel? txtName;
    public KitLabel? txtDesc;
    int buffIdx = -1;
    string strBase_lv = "";

    public int GetIndex() => buffIdx;

    public void SetShow(int index)
    {
        if (strBase_lv.Length == 0 && txtLv != null) strBase_lv = txtLv.baseText;
        if (!MatchUi.TryBuff(index, out var b))
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        buffIdx = index;
        if (b.type != (int)EBuffType.Exclusive)
        {
            if (txtLv != null)
            {
                txtLv.gameObject.SetActive(true);
                txtLv.SetText(strBase_lv.Replace(KitLabel.Placeholder, MatchUi.Num(b.lv), StringComparison.Ordinal));
            }
            txtName?.SetText(b.name);
            txtDesc?.SetText(b.desc);
        }
        else
        {
            txtLv?.gameObject.SetActive(false);
            bool known = MatchUi.TryHero(GameRun.skin, out var d);
            txtName?.SetText(known ? d.strengthen_name : b.name);
            txtDesc?.SetText(known ? d.strengthen_desc : b.desc);
        }
        for (int i = 0; i < ndBgs.Length; i++) if (ndBgs[i]) ndBgs[i]!.SetActive(b.lv == i + 1);
        for (int i = 0; i < ndIcons.Length; i++) if (ndIcons[i]) ndIcons[i]!.SetActive(i == b.type);
    }

    public void SetSelect(bool sel)
    {
        if (ndSelect) ndSelect!.SetActive(sel);
    }

    public static PartBuffInfo Build(Transform parent, Place place, Action onClick, string name = "Card")
    {
        var w = parent.gameObject.world;
        var card = Kit.Panel(parent, place, name: name, blocksTouches: true);
        var go = card.gameObject;
        var info = go.AddComponent<PartBuffInfo>();
        var b = go.AddComponent<Button>();
        b.targetGraphic = card;
        b.pressedScale = KitStyle.PressedScale;
        b.onClick.AddListener(onClick);

        info.ndBgs = new GameObject?[LevelColors.Length];
        for (int i = 0; i < LevelColors.Length; i++)
        {
            var bg = Kit.Panel(card.transform, Place.Fill(inset: 6), name: "Bg" + (i + 1));
            bg.color = LevelColors[i];
            bg.borderWidth = 0;
            info.ndBgs[i] = bg.gameObject;
        }
        // A darker well behind the sign.
        var well = Kit.Panel(card.transform, MatchUi.C(0, 96, 120, 120), name: "Well");
        well.color = new Color(0, 0, 0, 0.28f);
        well.cornerRadius = 60;
        well.borderWidth = 0;
        info.ndIcons = new GameObject?[5];
        for (int t = 0; t < 5; t++)
            info.ndIcons[t] = PartGlyph.Build(card.transform, MatchUi.C(0, 96, 88, 88), PartGlyph.OfBuff(t), name: "Icon" + t).gameObject;

        info.txtLv = Kit.Label(card.transform, MatchUi.C(0, 12, 260, 32), key: "buff_lv", size: KitStyle.Small, color: KitStyle.TextDim, wrap: false, name: "Lv");
        info.txtName = Kit.Label(card.transform, MatchUi.C(0, -26, 270, 40), text: "", size: KitStyle.Heading, bold: true, outline: true, wrap: false, name: "Name");
        info.txtDesc = Kit.Label(card.transform, MatchUi.C(0, -110, 260, 120), text: "", size: KitStyle.Small, name: "Desc");

        var frame = RectTransform.Create(w, "Select", card.transform).Stretch(-6).gameObject.AddComponent<Image>();
        frame.color = new Color(0, 0, 0, 0);
        frame.cornerRadius = KitStyle.PanelRadius + 6;
        frame.borderWidth = 5;
        frame.borderColor = KitStyle.Primary;
        frame.raycastTarget = false;
        info.ndSelect = frame.gameObject;
        frame.gameObject.SetActive(false);
        return info;
    }
}

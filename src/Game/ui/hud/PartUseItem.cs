using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

public enum EUseItemType { BloodBox = 0, Call = 1, Shield = 2 }

/// <summary>
/// One item button of the match HUD (blood box, call, shield): the stock ("x3"), and while the item cools down a
/// sweep and the whole seconds left. A press spends one item from the saved stock only when its effect takes place;
/// with none left the match pauses and the gift screen offers that item. The item's bound keys and pad button (by
/// default 1, 2, 3 and the pad's LB, RB, Y) press the same handler.
/// </summary>
public sealed class PartUseItem : Component
{
    public EUseItemType type;
    public Button? btnMain;
    public Image? imgCD;
    public KitLabel? txtCD;
    public KitLabel? txtCnt;
    /// <summary>The player's control that presses this button (keys and pad button from the bindings).</summary>
    public EAction action = EAction.Item1;
    public KitLabel? txtKey;
    Bindings? _hintFor;

    int _shownCnt = -1, _shownSec = -1;
    readonly Action<EUIState, int> _giftCb;

    public PartUseItem() => _giftCb = (state, code) => { if (state == EUIState.Closed) GameRun.SetPauseGame(false); };

    public static EMoney MoneyOf(EUseItemType t) => t switch
    {
        EUseItemType.BloodBox => EMoney.BloodBox,
        EUseItemType.Call => EMoney.Call,
        _ => EMoney.Shield,
    };

    public static EGift GiftOf(EUseItemType t) => t switch
    {
        EUseItemType.BloodBox => EGift.BloodBox,
        EUseItemType.Call => EGift.Call,
        _ => EGift.Shield,
    };

    protected override void Start()
    {
        if (imgCD) imgCD!.gameObject.SetActive(false);
        if (btnMain) btnMain!.onClick.AddListener(OnClick);
    }

    static Role_Hero? Hero => GameCtrl.Ins is { } c && c.hero is { } h && h.IsRun() ? h : null;

    /// <summary>Seconds and share of the cool-down left, by item; (0, 0) when none or no hero runs.</summary>
    public (int seconds, float rate) CoolDown()
    {
        var h = Hero;
        if (h == null) return (0, 0);
        switch (type)
        {
            case EUseItemType.Shield:
                return h.buffSheild ? (h.buffSheild!.GetCD(), h.buffSheild.GetCDRate()) : (0, 0);
            case EUseItemType.Call:
            {
                var t = h.callTmr;
                if (t == null) return (0, 0);
                int sec = (int)Math.Clamp(t.tm - t.t, 0, MathF.Max(t.tm, 0));
                float rate = t.tm > 0 ? 1f - t.GetRate() : 0f;
                return (sec, rate);
            }
            default:
                return h.buffRecover ? (h.buffRecover!.GetCD_BloodBox(), h.buffRecover.GetCDRate_BloodBox()) : (0, 0);
        }
    }

    // Every frame, also while paused: the stock and the cool-down as they are.
    protected override void Update()
    {
        var (seconds, rate) = CoolDown();
        int count = Hero != null ? GameSave_Base.GetMoney(MoneyOf(type)) : 0;
        if (count != _shownCnt && txtCnt) { _shownCnt = count; txtCnt!.SetText("x" + count); }
        if (rate > 0)
        {
            if (btnMain && btnMain!.interactable) btnMain.interactable = false;
            if (imgCD && !imgCD!.gameObject.activeSelf) imgCD.gameObject.SetActive(true);
            if (imgCD) imgCD!.fillAmount = rate;
            if (seconds != _shownSec && txtCD) { _shownSec = seconds; txtCD!.SetText(seconds.ToString()); }
        }
        else if (imgCD && imgCD!.gameObject.activeSelf)
        {
            if (btnMain && !btnMain!.interactable) btnMain.interactable = true;
            imgCD.gameObject.SetActive(false);
            _shownSec = -1;
        }
        var input = world.Input;
        var bound = Bindings.Active;
        if (bound != _hintFor && txtKey) { _hintFor = bound; txtKey!.SetText(bound.KeyLabel(action)); }
        if (bound.KeyDown(input, action) || bound.PadDown(input, action)) OnClick();
    }

    /// <summary>The one handler of the button, its key and its pad button.</summary>
    public void OnClick()
    {
        if (GameRun.PauseGame || GameRun.runState != ERunState.Run || Hero == null) return;
        // Cooling down: the press is refused and nothing is spent (the gift dialog is for an empty stock only).
        if (CoolDown().rate > 0) return;
        if (!DoUse()) ShowBuy();
    }

    /// <summary>Uses one item: false when the stock is short; the stock is taken only when the effect takes place.</summary>
    public bool DoUse()
    {
        var h = Hero;
        var k = MoneyOf(type);
        if (GameSave_Base.IsMoneyless(k, 1)) return false;
        if (h == null || !CanTakeEffect(h)) return true; // refused, nothing spent
        GameSave_Base.UseMoney(k, 1);
        GameSave_Base.Save();
        switch (type)
        {
            case EUseItemType.BloodBox: h.DoUseItem_BloodBox(0); Music.Play(Music.INDEX.ef05_bloodbox); break;
            case EUseItemType.Call: h.DoUseItem_Call(5); Music.Play(Music.INDEX.ef21_strike_call); break;
            default: h.DoUseItem_Shield(15, 15); Music.Play(Music.INDEX.ef18_shield_on); break;
        }
        return true;
    }

    bool CanTakeEffect(Role_Hero h) => type switch
    {
        EUseItemType.BloodBox => h.buffRecover && h.buffRecover!.GetCDRate_BloodBox() <= 0,
        EUseItemType.Call => h.callTmr == null || h.callTmr.IsOver(),
        _ => h.buffSheild && h.buffSheild!.GetCDRate() <= 0,
    };

    public void ShowBuy()
    {
        GameRun.SetPauseGame(true);
        if (!UIMgr.ShowUI(EUI.Gift, true, _giftCb, new UIShowParam_Gift(GiftOf(type))))
        {
            Log.Info("[PartUseItem] the gift did not open; play goes on");
            GameRun.SetPauseGame(false);
        }
    }

    // ---- the button in the kit's look ----

    static readonly Color Plate = new(0.09f, 0.12f, 0.16f, 0.8f);
    static readonly Color Rim = new(1, 1, 1, 0.35f);
    static readonly Color Shade = new(0, 0, 0, 0.55f);

    /// <summary>A round button filling <paramref name="spot"/>: the item's icon, its stock below, its key hint beside.</summary>
    public static PartUseItem Build(Transform spot, EUseItemType type, EAction action)
    {
        var w = spot.gameObject.world;
        float d = spot.GetComponent<RectTransform>() is { } srt ? srt.size.X : 88;
        var plate = RectTransform.Create(w, "Button", spot).Stretch();
        var bg = plate.gameObject.AddComponent<Image>();
        bg.color = Plate;
        bg.cornerRadius = d * 0.5f;
        bg.borderColor = Rim;
        bg.borderWidth = 2;
        var btn = plate.gameObject.AddComponent<Button>();
        btn.targetGraphic = bg;
        btn.pressedScale = KitStyle.PressedScale;
        Kit.Icon(plate.transform, Place.At(Anchor.Center, pos: new(0, 4), size: new(d * 0.56f, d * 0.56f)), MoneyOf(type), name: "Icon");

        var cd = RectTransform.Create(w, "CoolDown", plate.transform).Stretch();
        var sweep = cd.gameObject.AddComponent<Image>();
        sweep.color = Shade;
        sweep.cornerRadius = d * 0.5f;
        sweep.raycastTarget = false;
        sweep.type = ImageType.Filled;
        sweep.fillMethod = FillMethod.Radial360;
        sweep.fillOrigin = FillOrigin.RadialTop;
        sweep.fillClockwise = false;
        var sec = Kit.Label(cd.transform, Place.Fill(), text: "0", size: KitStyle.Heading, bold: true, outline: true, wrap: false, name: "Seconds");

        var cnt = Kit.Label(plate.transform, Place.At(Anchor.Bottom, pos: new(d * 0.3f, -6), size: new(56, 26)), text: "x0",
            size: KitStyle.Small, bold: true, outline: true, wrap: false, name: "Count");
        var hint = Kit.Label(plate.transform, Place.At(Anchor.Top, pos: new(-d * 0.36f, 4), size: new(30, 24)), text: Bindings.Active.KeyLabel(action),
            size: KitStyle.Small, color: KitStyle.TextDim, outline: true, wrap: false, name: "Key");

        var p = spot.gameObject.AddComponent<PartUseItem>();
        p.type = type;
        p.btnMain = btn;
        p.imgCD = sweep;
        p.txtCD = sec;
        p.txtCnt = cnt;
        p.action = action;
        p.txtKey = hint;
        return p;
    }
}

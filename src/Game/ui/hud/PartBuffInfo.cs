/*
 * Turns a buff index into something visible, either as a small round icon or as a full card that
 * can be clicked. Both components come from a static Build, which creates the child objects in
 * code and stores them in the component's fields; SetShow then looks the index up with
 * MatchUi.TryBuff and switches those children on or off. Nothing is created after Build, so the
 * same icon or card can be given another index later. The sign arrays are indexed by buff type and
 * the card backgrounds by level minus one, so the order in which Build fills them must match the
 * buff data.
 */
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>The icon of one buff in use: its type's sign, and its level except for the exclusive buff.</summary>
public sealed class PartBuffIconShow : Component
{
    /// <summary>One per <see cref="EBuffType"/>: 0 exclusive, 1 attack, 2 speed, 3 critical, 4 health.</summary>
    public GameObject?[] icons = Array.Empty<GameObject?>();
    public KitLabel? txtLv;
    /// <summary>
    /// Last index passed to SetShow. It starts at int.MinValue rather than -1 so that a first call
    /// with -1 still gets past the equality check and hides the icon.
    /// </summary>
    int _shown = int.MinValue;

    public void SetShow(int buffIdx)
    {
        // Repeated calls with the same index cost only this comparison, so a caller may pass the
        // current buff as often as it likes.
        if (buffIdx == _shown) return;
        _shown = buffIdx;
        if (!MatchUi.TryBuff(buffIdx, out var b))
        {
            gameObject.SetActive(false);
            return;
        }
        // At most one sign stays on: type 2 leaves only icons[2] active. Empty slots are skipped,
        // and a type outside the array turns every sign off.
        for (int i = 0; i < icons.Length; i++)
            if (icons[i]) icons[i]!.SetActive(i == b.type);
        bool lv = b.type != (int)EBuffType.Exclusive;
        if (txtLv)
        {
            txtLv!.gameObject.SetActive(lv);
            if (lv) txtLv.SetText(MatchUi.Num(b.lv));
        }
    }

    /// <summary>A round slot of <paramref name="place"/>'s size: the five signs, the level in its lower right corner.</summary>
    public static PartBuffIconShow Build(Transform parent, Place place, string name = "Buff")
    {
        var slot = Kit.Panel(parent, place, name: name);
        // Half the shorter side makes the ends fully round: a 40 by 40 slot gets radius 20 and
        // becomes a circle.
        slot.cornerRadius = MathF.Min(slot.rectTransform.size.X, slot.rectTransform.size.Y) * 0.5f;
        var icon = slot.gameObject.AddComponent<PartBuffIconShow>();
        // Position k must hold the sign of buff type k, because SetShow compares the array
        // position with the type.
        icon.icons = new GameObject?[5];
        for (int k = 0; k < 5; k++)
        {
            var g = PartGlyph.Build(slot.transform, Place.Fill(inset: 6), PartGlyph.OfBuff(k), name: "Icon" + k);
            g.color = PartGlyph.ColorOf(g.kind);
            icon.icons[k] = g.gameObject;
        }
        icon.txtLv = Kit.Label(slot.transform, Place.At(Anchor.BottomRight, pos: new(6, -6), size: new(22, 22)), text: "",
            size: KitStyle.MinReadable, bold: true, outline: true, wrap: false, name: "Lv");
        return icon;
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
    /// <summary>
    /// The level line's text as it was before any number went in, with its placeholder still there.
    /// </summary>
    string strBase_lv = "";

    /// <summary>
    /// The index of the last buff shown successfully, or -1 before there has been one.
    /// </summary>
    public int GetIndex() => buffIdx;

    public void SetShow(int index)
    {
        // Taken before the label is first written. Each level is put into this kept text, since
        // the label itself loses its placeholder once a number replaces it.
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
            // The exclusive buff has no level line, and its name and description come from the
            // strengthen texts of the hero in GameRun.skin. If that hero is not found, the buff's
            // own texts are used.
            txtLv?.gameObject.SetActive(false);
            bool known = MatchUi.TryHero(GameRun.skin, out var d);
            txtName?.SetText(known ? d.strengthen_name : b.name);
            txtDesc?.SetText(known ? d.strengthen_desc : b.desc);
        }
        // Levels count from 1 and the array from 0, so level 3 turns on only ndBgs[2]. A level
        // outside 1 to 4 leaves a card from Build without a coloured background.
        for (int i = 0; i < ndBgs.Length; i++) if (ndBgs[i]) ndBgs[i]!.SetActive(b.lv == i + 1);
        for (int i = 0; i < ndIcons.Length; i++) if (ndIcons[i]) ndIcons[i]!.SetActive(i == b.type);
    }

    /// <summary>
    /// SetShow does not touch the selection, so a card given another buff keeps its frame until the
    /// caller changes it here.
    /// </summary>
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

        // Sized from LevelColors, so adding a colour there also adds the background for the next
        // level.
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
        // The fill is fully transparent so that only the border is drawn and the card stays
        // visible inside it.
        frame.color = new Color(0, 0, 0, 0);
        frame.cornerRadius = KitStyle.PanelRadius + 6;
        frame.borderWidth = 5;
        frame.borderColor = KitStyle.Primary;
        // The frame must not catch touches, or it would lie between the pointer and the card's
        // button while selected.
        frame.raycastTarget = false;
        info.ndSelect = frame.gameObject;
        frame.gameObject.SetActive(false);
        return info;
    }
}

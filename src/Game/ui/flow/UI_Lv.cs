using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// A plain level list until the level-select screens come: one card per level with its number and stars,
/// passed and open levels playable, later ones locked, and one whose file did not read or check never playable;
/// a card starts its level. Back (or Escape) returns to the menu.
/// </summary>
public sealed class UI_Lv : UIBase
{
    public static readonly Color StarOn = Color.FromBytes(255, 206, 60);
    public static readonly Color StarOff = Color.FromBytes(70, 80, 100);

    public KitButton?[] btnLvs = Array.Empty<KitButton?>();
    /// <summary>Per level, its three star marks.</summary>
    public Image?[][] imgStars = Array.Empty<Image?[]>();
    public KitLabel? txtStarCnt;

    public override EUI GetKey() => EUI.Lv;

    public UI_Lv() => hasBack = true;

    protected override void OnBeforeShow()
    {
        int passed = GameSave_Lv.GetPassedCnt();
        for (int i = 0; i < btnLvs.Length; i++)
        {
            if (btnLvs[i] is not { } b) continue;
            b.interactable = i <= passed && LevelCatalog.IsOffered(EGameMode.Lv, i);
            b.label.SetNumber(i + 1);
            if (i < imgStars.Length)
                for (int p = 0; p < imgStars[i].Length; p++)
                    if (imgStars[i][p] is { } star) star.color = GameSave_Lv.IsStarGot(i, p) ? StarOn : StarOff;
        }
        // The focus starts on the level to play next.
        int next = Math.Min(passed, btnLvs.Length - 1);
        mainAction = next >= 0 ? btnLvs[next]?.button : null;
        txtStarCnt?.SetNumber(GameSave_Lv.GetStarCnt_Total());
    }

    /// <summary>A level card was pressed: that level starts.</summary>
    public void OnClick_Level(int lv)
    {
        if (state != EUIState.Opened) return;
        if (lv > GameSave_Lv.GetPassedCnt() || !LevelCatalog.IsOffered(EGameMode.Lv, lv)) return;
        MatchEntry.Enter(EGameMode.Lv, lv);
        SetClose(true, 1);
    }

    public void OnClick_Back()
    {
        if (state != EUIState.Opened) return;
        UIMgr.ShowConvertScene(SceneRegistry.Menu);
        SetClose(true, 0);
    }

    public override bool OnBackKey()
    {
        OnClick_Back();
        return true;
    }
}

using Teskal.Engine;

namespace Teskal;

/// <summary>
/// A plain main menu until the menu screens come: the selected hero turning on its pedestal with its name and
/// level, the gold, and one card per mode. The campaign goes to the level list; every other mode starts its
/// match at once (buff and boss at their first stage and boss). The menu has no way back: Escape reaches the
/// host's quit dialog.
/// </summary>
public sealed class UI_Menu : UIBase
{
    /// <summary>The mode cards in the order they stand, top to bottom.</summary>
    public static readonly EGameMode[] Modes =
        { EGameMode.Lv, EGameMode.Vs_Kill, EGameMode.Vs_Resource, EGameMode.Vs_Badge, EGameMode.Buff, EGameMode.Boss, EGameMode.Teach };

    public KitMoney? txtGold;
    public KitLabel? txtHeroName;
    public KitLabel? txtHeroLv;
    public PartRoleShow? roleShow;
    public KitButton?[] btnModes = Array.Empty<KitButton?>();

    public override EUI GetKey() => EUI.Menu;

    protected override void OnBeforeShow()
    {
        int skin = GameSave_Role.GetIndex();
        roleShow?.Show(skin);
        if (txtHeroName != null)
        {
            if (skin >= 0 && skin < GameData.GetDataCnt_PropHero()) txtHeroName.SetText(GameData.GetData_PropHero(skin).name);
            else { Log.WarningFormat("[UI_Menu] selected hero {0} is not in the hero table", skin); txtHeroName.SetText(""); }
        }
        txtHeroLv?.SetNumber(GameSave_Role.GetLv(-1) + 1);
        ShowGold();
    }

    protected override void UpdateShow(float dt) => ShowGold();

    void ShowGold()
    {
        if (txtGold == null) return;
        int g = GameSave_Base.GetMoney(EMoney.Gold);
        if (txtGold.target != g) txtGold.Set(g);
    }

    /// <summary>A mode card was pressed.</summary>
    public void OnClick_Mode(EGameMode mode)
    {
        // A second press while the menu leaves would start a second scene change.
        if (state != EUIState.Opened) return;
        SetClose(true, 0);
        if (mode == EGameMode.Lv)
        {
            GameRun.mode = EGameMode.Lv;
            GameRun.Reset();
            UIMgr.ShowConvertScene(SceneRegistry.Level);
            return;
        }
        MatchEntry.Enter(mode, 0);
    }
}

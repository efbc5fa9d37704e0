using Teskal.Engine;
using static Teskal.MatchUi;

namespace Teskal;

/// <summary>
/// The pause dialog over a paused match: carry on (code 0) or leave the match (code 1). Escape and pad B
/// carry on. A second press while it closes does nothing.
/// </summary>
public sealed class UI_Pause : UIBase
{
    public KitButton? btnBack;
    public KitButton? btnMenu;

    public override EUI GetKey() => EUI.Pause;

    public void OnClick_Back()
    {
        if (state != EUIState.Opened) return;
        Click();
        SetClose(true, 0);
    }

    public void OnClick_Menu()
    {
        if (state != EUIState.Opened) return;
        Click();
        SetClose(true, 1);
    }

    protected override void OnBeforeShow() => Music.Play(Music.INDEX.ef03_popup);

    public static UI_Pause Build(World w)
    {
        var s = KitScreen.Build(w, "UI_Pause", sortingOrder: Order_Dialog, motion: ScreenMotion.Pop, dim: true);
        var ui = s.root.AddComponent<UI_Pause>();
        ui.aniShow = s.animator;
        ui.ndStopTouch = s.stopTouch;
        ui.hasBack = true;

        var panel = Kit.Panel(s.content.transform, Place.Center(new(560, 330)), blocksTouches: true).transform;
        Kit.Ribbon(panel, Place.OnTopEdge(new(340, KitStyle.RibbonHeight)), key: "pause_title");
        Kit.Label(panel, C(0, 62, 480, 40), key: "mode_lv", size: KitStyle.Body, color: KitStyle.TextDim, wrap: false, name: "Mode")
            .gameObject.AddComponent<PartModeName>();
        ui.btnBack = Kit.Button(panel, C(0, -10, 360, KitStyle.ButtonHeight), key: "pause_continue", onClick: ui.OnClick_Back, name: "Continue");
        ui.btnMenu = Kit.Button(panel, C(0, -100, 360, KitStyle.ButtonHeight), kind: ButtonKind.Secondary, key: "pause_menu", onClick: ui.OnClick_Menu, name: "Leave");
        ui.mainAction = ui.btnBack.button;
        ReplayButton.Add(s.content.transform);
        s.root.SetActive(false);
        return ui;
    }
}

/// <summary>Shows the name of the mode being played on the label it sits on, each time the label is shown.</summary>
public sealed class PartModeName : Component
{
    protected override void OnEnable()
    {
        var l = GetComponent<KitLabel>();
        if (l != null) l.key = KeyOf(GameRun.mode);
    }

    public static string KeyOf(EGameMode mode) => mode switch
    {
        EGameMode.Vs_Kill => "mode_vs_kill",
        EGameMode.Vs_Badge => "mode_vs_badge",
        EGameMode.Vs_Resource => "mode_vs_resource",
        EGameMode.Buff => "mode_buff",
        EGameMode.Boss => "mode_boss",
        EGameMode.Teach => "mode_teach",
        _ => "mode_lv",
    };
}

/*
 * Shows a single teaching page and closes on any touch. Build creates all the pages in advance,
 * stacked in one panel; OnBeforeShow reads the wanted page from showParam and activates only that
 * one. OnClick, reached by touch or back key, closes the screen with code 0, and the opener learns
 * of it through the callback it passed to ShowUI.
 */
using Teskal.Engine;
using Teskal.Engine.UI;
using static Teskal.MatchUi;

namespace Teskal;

/// <summary>One page of the teaching match over a paused match; a touch anywhere (or Enter, Escape) closes it.</summary>
public sealed class UI_Teach : UIBase
{
    /// <summary>
    /// The order must follow ETeachPage: Build uses the index of a key as the page's enum value for
    /// the picture, and OnBeforeShow uses the enum value as the index of the page to show.
    /// </summary>
    static readonly string[] PageKeys = { "teach_start", "teach_move", "teach_attack", "teach_skill", "teach_item1", "teach_item2", "teach_item3", "teach_over" };

    public GameObject?[] ndPages = Array.Empty<GameObject?>();

    public override EUI GetKey() => EUI.Teach;

    protected override void OnBeforeShow()
    {
        // A missing or different parameter gives -1, which hides all pages. The screen still opens
        // and can be closed, so the opener gets its callback.
        int page = showParam is UIShowParam_Teach p ? (int)p.page : -1;
        if (page < 0 || page >= ndPages.Length)
            Log.WarningFormat("[UI_Teach] page {0} is not one of the {1} pages, none shown", page, ndPages.Length);
        for (int i = 0; i < ndPages.Length; i++)
            if (ndPages[i]) ndPages[i]!.SetActive(i == page);
        Music.Play(Music.INDEX.ef03_popup);
    }

    public void OnClick()
    {
        // Only a fully opened screen reacts, so a second touch during the closing is ignored.
        if (state != EUIState.Opened) return;
        Click();
        SetClose(true, 0);
    }

    public override bool OnBackKey()
    {
        OnClick();
        return true;
    }

    public static UI_Teach Build(World w)
    {
        var s = KitScreen.Build(w, "UI_Teach", sortingOrder: Order_Teach, motion: ScreenMotion.Pop, dim: true);
        var ui = s.root.AddComponent<UI_Teach>();
        ui.aniShow = s.animator;
        ui.ndStopTouch = s.stopTouch;

        // The whole screen is the button: a touch anywhere goes on.
        var touch = Kit.Blocker(s.content.transform, dim: 0, name: "TouchAnywhere");
        var b = touch.gameObject.AddComponent<Button>();
        b.targetGraphic = touch;
        // A scale of 1 keeps the screen-sized button from changing size when it is pressed or
        // selected.
        b.pressedScale = 1f;
        b.selectedScale = 1f;
        b.onClick.AddListener(ui.OnClick);
        ui.mainAction = b;

        var panel = Kit.Panel(s.content.transform, Place.Center(new(680, 330)), name: "Page").transform;
        Kit.Ribbon(panel, Place.OnTopEdge(new(340, KitStyle.RibbonHeight)), key: "mode_teach");
        ui.ndPages = new GameObject?[PageKeys.Length];
        for (int i = 0; i < PageKeys.Length; i++)
        {
            // Each page is stretched over the same panel, so they overlap and only one may be
            // active.
            var page = RectTransform.Create(w, "Page" + i, panel).Stretch().gameObject;
            Picture(page.transform, (ETeachPage)i);
            Kit.Label(page.transform, C(0, -40, 600, 110), key: PageKeys[i], size: KitStyle.Body, name: "Text");
            ui.ndPages[i] = page;
        }
        Kit.Label(panel, Place.At(Anchor.Bottom, pos: new(0, 16), size: new(600, 32)), key: "teach_tap", size: KitStyle.Small, color: KitStyle.TextDim, wrap: false, name: "Tap");
        s.root.SetActive(false);
        return ui;
    }

    // A small picture of what the page teaches: a stick, a skill ring, an item, a star.
    static void Picture(Transform page, ETeachPage p)
    {
        var at = C(0, 70, 96, 96);
        switch (p)
        {
            case ETeachPage.Item1: Kit.Icon(page, at, EMoney.BloodBox); break;
            case ETeachPage.Item2: Kit.Icon(page, at, EMoney.Call); break;
            case ETeachPage.Item3: Kit.Icon(page, at, EMoney.Shield); break;
            case ETeachPage.Start:
            case ETeachPage.Over:
                Kit.Icon(page, at, EMoney.Gold);
                break;
            default:
                var ring = Kit.Panel(page, at, name: "Stick");
                // Half of the ring's 96 makes it a circle, as 20 does for the knob of 40.
                ring.cornerRadius = 48;
                ring.borderWidth = 4;
                ring.borderColor = new Color(1, 1, 1, 0.8f);
                // Skill and Attack have their own tint; any other page that gets here, such as
                // Move, takes the last one.
                ring.color = p == ETeachPage.Skill ? new Color(0.6f, 0.4f, 1f, 0.5f) : p == ETeachPage.Attack ? new Color(1f, 0.45f, 0.3f, 0.5f) : new Color(0.3f, 0.8f, 1f, 0.5f);
                var knob = Kit.Panel(ring.transform, Place.Center(new(40, 40)), name: "Knob");
                knob.cornerRadius = 20;
                knob.color = Color.white;
                break;
        }
    }
}

/*
 * Builds in code the object trees of the five scenes before a match, and the cover shown between
 * scenes. Each SceneDef pairs a path with a builder, which lays the backdrop, builds the screens,
 * adds the music and ends by giving the finished screens to Manager; the menu and level builders
 * leave this to MenuScenes. The public screen builders make the widgets and store them in fields
 * of their UI component, which relies on those fields and their array indexes. PulseDots animates
 * the cover's dots frame by frame.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using static Teskal.FlowUi;

namespace Teskal;

/// <summary>
/// The scenes a player walks through before a match: start (splash), loading, menu, level list and match loading.
/// Each holds its screens, its screen manager and its music. Every screen that leaves by a scene change has the
/// scene-change cover beside it (<see cref="BuildConvertScene"/>, which the match scenes use too).
/// </summary>
public static class FlowScenes
{
    /// <summary>
    /// SceneRegistry.All reads these fields, so a new scene needs a line there as well or it is not
    /// registered. The paths are constants, so setting up these fields does not in turn start
    /// SceneRegistry's own static set-up, which would read them too early.
    /// </summary>
    public static readonly SceneDef StartScene = new(SceneRegistry.Start, BuildStart);
    public static readonly SceneDef LoadingScene = new(SceneRegistry.Loading, BuildLoading);
    public static readonly SceneDef MenuScene = new(SceneRegistry.Menu, BuildMenu);
    public static readonly SceneDef LevelScene = new(SceneRegistry.Level, BuildLevel);
    public static readonly SceneDef LoadingGameScene = new(SceneRegistry.Loading_game, BuildLoadingGame);

    /// <summary>The scene's screen manager holding <paramref name="screens"/>.</summary>
    public static UIMgr Manager(World w, EScene kind, params UIBase[] screens)
    {
        var mgr = new GameObject(w, "UIMgr").AddComponent<UIMgr>();
        mgr.scene = kind;
        mgr.uiViews = screens;
        return mgr;
    }

    // ---- Scenes/Start ----

    static void BuildStart(World w, Scene s)
    {
        Backdrop(w);
        var start = BuildStartScreen(w);
        var cover = BuildConvertScene(w);
        // After the screens: its start-up runs before the manager opens the splash.
        new GameObject(w, "GameStart").AddComponent<GameStart>();
        SceneMusic(w, EBgm.Menu);
        Manager(w, EScene.Start, start, cover);
    }

    /// <summary>
    /// Builds two full-size pages under one screen, the logo page (ndLoge) and the advice page
    /// (ndAdvice). Neither is hidden here; both are handed to UI_Start, so a widget belongs under
    /// the page it must appear and vanish with.
    /// </summary>
    public static UI_Start BuildStartScreen(World w)
    {
        var (ui, ks) = Screen<UI_Start>(w, "UI_Start", OrderPage);
        var c = ks.content.transform;

        var loge = RectTransform.Create(w, "ndLoge", c).Stretch();
        Logo(loge.transform, Place.Center(new(720, 320), pos: new(0, 40)));
        Keyed(Kit.Label(loge.transform, Place.At(Anchor.Bottom, pos: new(0, 40), size: new(900, 30)), text: "",
            size: KitStyle.Small, color: KitStyle.TextDim, wrap: false), "start_notice");

        var advice = RectTransform.Create(w, "ndAdvice", c).Stretch();
        Logo(advice.transform, TL(280, 28, 720, 320));
        var panel = Kit.Panel(advice.transform, Place.At(Anchor.Top, pos: new(0, -404), size: new(860, 210))).transform;
        Keyed(Kit.Ribbon(panel, Place.OnTopEdge(new(360, 56)), text: "", fontSize: KitStyle.Heading).title, "start_advice_title");
        Keyed(Kit.Label(panel, Place.Fill(inset: 36) with { pos = new(0, -8) }, text: "", size: KitStyle.Heading, name: "Advice"), "start_advice");
        ui.ndRightInfos = new GameObject?[2];
        for (int i = 0; i < ui.ndRightInfos.Length; i++)
        {
            // Both lines get the same place and size, so they would overlap if shown together. The
            // index ties object to text: ndRightInfos[0] takes "start_info_0", ndRightInfos[1]
            // takes "start_info_1".
            var info = Keyed(Kit.Label(advice.transform, Place.At(Anchor.BottomRight, pos: new(-KitStyle.SafeMargin, KitStyle.SafeMargin), size: new(560, 52)),
                text: "", size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.LowerRight, name: "Info" + i), "start_info_" + i);
            ui.ndRightInfos[i] = info.gameObject;
        }
        ui.ndLoge = loge.gameObject;
        ui.ndAdvice = advice.gameObject;
        return ui;
    }

    // ---- Scenes/Loading ----

    static void BuildLoading(World w, Scene s)
    {
        Backdrop(w);
        var loading = BuildLoadingScreen(w);
        var ageTip = BuildAgeTip(w);
        // The way on to the menu goes behind the cover like every other scene change.
        var cover = BuildConvertScene(w);
        SceneMusic(w, EBgm.Menu);
        Manager(w, EScene.Loading, loading, ageTip, cover);
    }

    public static UI_Loading BuildLoadingScreen(World w)
    {
        var (ui, ks) = Screen<UI_Loading>(w, "UI_Loading", OrderPage);
        var c = ks.content.transform;

        // The two logos share one place and differ only in their variant, which equals their
        // index; nothing here hides either.
        ui.ndLogos = new GameObject?[2];
        for (int i = 0; i < ui.ndLogos.Length; i++)
            ui.ndLogos[i] = Logo(c, Place.Center(new(720, 320), pos: new(0, 90)), variant: i, name: "Logo" + i).gameObject;

        // The bar and the enter button further down share one strip of the screen: 104 to 188
        // above the bottom edge for the bar, 108 to 188 for the button. Each has its own
        // CanvasGroup and its own field in UI_Loading, so one can be treated as a whole without
        // the other. Moving one means moving both.
        var prog = Place.At(Anchor.Bottom, pos: new(0, 104), size: new(820, 84)).ApplyTo(RectTransform.Create(w, "ndProg", c));
        prog.gameObject.AddComponent<CanvasGroup>();
        var percent = Kit.Label(prog.transform, Place.At(Anchor.Top, pos: Vector2.Zero, size: new(820, 40)), key: "loading_prog",
            size: KitStyle.Heading, bold: true, outline: true, wrap: false, name: "txtProgVal");
        ui.txtProgVal = percent.label;
        ui.imgProgBar = ProgressBar(prog.transform, Place.At(Anchor.Bottom, pos: new(0, 6), size: new(780, 26)));
        ui.ndProg = prog.gameObject;

        var enter = Button(c, Place.At(Anchor.Bottom, pos: new(0, 108), size: new(400, 80)), key: "loading_enter", fontSize: KitStyle.Heading,
            onClick: ui.OnClick_Enter, name: "ndBtn_enter");
        enter.gameObject.AddComponent<CanvasGroup>();
        ui.ndBtn_enter = enter.gameObject;
        ui.mainAction = enter.button;

        var age = Button(c, Place.At(Anchor.TopRight, pos: new(-KitStyle.SafeMargin, -KitStyle.SafeMargin), size: new(220, 56)),
            kind: ButtonKind.Secondary, key: "loading_age_tip", onClick: ui.OnClick_AgeTip, name: "ndBnt_ageTip");
        ui.ndBnt_ageTip = age.gameObject;

        Kit.Label(c, Place.At(Anchor.Bottom, pos: new(0, 36), size: new(1000, 30)), key: "loading_tip",
            size: KitStyle.Small, color: KitStyle.TextDim, wrap: false);
        return ui;
    }

    public static UI_AgeTip BuildAgeTip(World w)
    {
        var (ui, ks) = Screen<UI_AgeTip>(w, "UI_AgeTip", OrderDialog, dim: true);
        var panel = Kit.Panel(ks.content.transform, Place.Center(new(700, 380)), blocksTouches: true).transform;
        Kit.Ribbon(panel, Place.OnTopEdge(new(360, KitStyle.RibbonHeight)), key: "agetip_title");
        var badge = Box(panel, new(-232, 24), new(140, 140), Color.FromBytes(46, 160, 80), 20, "Badge");
        badge.borderWidth = 3;
        badge.borderColor = Color.FromBytes(255, 255, 255, 200);
        Kit.Label(badge.transform, Place.Fill(), text: "8+", size: 64, bold: true, outline: true, wrap: false, name: "Age");
        // The text is 410 wide around x = 88, so it runs from -117 to 293 in a panel that reaches
        // 350 either way; the space to its left is the badge's.
        Kit.Label(panel, Place.Center(new(410, 200), pos: new(88, 24)), key: "agetip_text", align: TextAnchor.MiddleLeft, name: "Text");
        // The one button is marked as the back action and is also the main action, so both lead to
        // OnClick_Close.
        var close = Button(panel, Place.At(Anchor.Bottom, pos: new(0, 28), size: new(240, 64)), key: "btn_close", back: true, onClick: ui.OnClick_Close);
        ui.mainAction = close.button;
        return ui;
    }

    // ---- the scene-change cover ----

    /// <summary>The scene-change cover: an opaque page over every screen with a "loading" line, fading in over 0.25 s.</summary>
    public static UI_ConvertScene BuildConvertScene(World w)
    {
        var (ui, ks) = Screen<UI_ConvertScene>(w, "UI_ConvertScene", OrderCover, dim: true);
        // The dim asked for above is repainted in the backdrop's colour, which makes it the
        // cover's page instead of a mere darkening. It is nullable, hence the check.
        if (ks.dim != null) ks.dim.color = BackdropBottom;
        var c = ks.content.transform;
        var row = RectTransform.Create(w, "Loading", c).Set(Anchor.BottomRight, Anchor.BottomRight, Anchor.BottomRight,
            new(-KitStyle.SafeMargin - 8, KitStyle.SafeMargin + 8), new(420, 48));
        // Leaves room for the dots: the row is 420 wide, and taking 90 off the width while
        // shifting by -45 makes the label run from -210 to 120 around the row's middle.
        Keyed(Kit.Label(row.transform, Place.Fill() with { size = new(-90, 0), pos = new(-45, 0) }, text: "", size: KitStyle.Heading,
            bold: true, align: TextAnchor.MiddleRight, wrap: false), "convert_loading");
        // The component brings its own array of three empty slots, filled here. The dots' x values
        // are 144, 166 and 188, right of the label's end at 120 and inside the row's edge at 210.
        var dots = row.gameObject.AddComponent<PulseDots>();
        for (int i = 0; i < dots.dots.Length; i++)
            dots.dots[i] = Disc(row.transform, new(210 - 66 + i * 22, 0), 14, KitStyle.Primary, "Dot" + i);
        return ui;
    }

    // ---- Scenes/Menu and Scenes/Level: the menu screens (ui/menu), with the scene-change cover ----

    static void BuildMenu(World w, Scene s) => MenuScenes.BuildMenu(w, BuildConvertScene(w));

    /// <summary>
    /// The argument is evaluated first, so the cover's objects exist before MenuScenes starts on
    /// its screens. Its place on top must therefore come from OrderCover, not from the order of
    /// creation.
    /// </summary>
    static void BuildLevel(World w, Scene s) => MenuScenes.BuildLevel(w, BuildConvertScene(w));

    // ---- Scenes/Loading_game ----

    static void BuildLoadingGame(World w, Scene s)
    {
        Backdrop(w);
        var loading = BuildLoadingGameScreen(w);
        var cover = BuildConvertScene(w);
        // The match track is used from here on, not the menu's; the match scenes ask for the same
        // one, except the boss scene, which has its own.
        SceneMusic(w, EBgm.Match);
        Manager(w, EScene.Loading_Game, loading, cover);
    }

    /// <summary>
    /// Builds the line-up of both sides, one card per slot, with the progress below. Slot i must
    /// mean the same card in ndSlots, ndWaits, imgSides, txtRoleLvs, roleShows and txtRoleNames,
    /// since the screen gets them as separate collections.
    /// </summary>
    public static UI_Loading_Game BuildLoadingGameScreen(World w)
    {
        var (ui, ks) = Screen<UI_Loading_Game>(w, "UI_Loading_Game", OrderPage);
        var c = ks.content.transform;

        var ribbon = Kit.Ribbon(c, Place.At(Anchor.Top, pos: new(0, -36), size: new(440, 64)), key: "mode_lv", fontSize: KitStyle.Title);
        ui.txtMode = ribbon.title;
        ui.txtModeInfo = Kit.Label(c, Place.At(Anchor.Top, pos: new(0, -108), size: new(640, 38)), text: "", size: KitStyle.Heading,
            color: KitStyle.TextDim, wrap: false, name: "txtModeInfo");
        // The two headings mirror each other around the middle: 540 wide at x = -336 and 336, they
        // span -606 to -66 and 66 to 606, so they do not meet.
        ui.ndTeamHero = Kit.Label(c, Place.Center(new(540, 36), pos: new(-336, 182)), key: "total_team_hero", size: KitStyle.Heading, bold: true,
            color: SideHero, outline: true, wrap: false, name: "TeamHero").gameObject;
        ui.ndTeamEnemy = Kit.Label(c, Place.Center(new(540, 36), pos: new(336, 182)), key: "total_team_enemy", size: KitStyle.Heading, bold: true,
            color: SideEnemy, outline: true, wrap: false, name: "TeamEnemy").gameObject;
        ui.ndVs = Kit.Label(c, Place.Center(new(120, 80), pos: new(0, 10)), key: "loading_game_vs", size: KitStyle.Title, bold: true, outline: true,
            wrap: false, gradient: (Color.FromBytes(255, 236, 170), KitStyle.Primary), name: "Vs").gameObject;

        int slots = UI_Loading_Game.Slots;
        // These arrays are sized up front and filled by index, while roleShows and txtRoleNames
        // grow by Add. One Add to each per pass, in slot order, keeps the lists in step; skipping
        // a slot would shift the later entries.
        ui.ndSlots = new RectTransform?[slots];
        ui.ndWaits = new GameObject?[slots];
        ui.txtRoleLvs = new Text?[slots];
        ui.imgSides = new Engine.UI.Image?[slots];
        for (int i = 0; i < slots; i++)
        {
            // Slots 0 to 2 are the hero side and those from 3 on the enemy side. This decides the
            // colour of the strip and the name, and the way the figure is turned.
            bool enemy = i >= 3;
            // Every card is built at the same central place, one upon another; ndSlots carries
            // their rectangles so that they can be set apart.
            var card = Kit.Panel(c, Place.Center(new(176, 300)), name: "Slot" + i);
            var rt = card.rectTransform;
            ui.ndSlots[i] = rt;
            // Anchored along the card's top edge, so the size is relative in width only: 176 - 40
            // = 136 wide, 5 high, 8 below the edge. The corner radius of 2.5 is half the height,
            // which rounds the ends fully.
            var strip = Kit.Panel(card.transform, new Place { anchorMin = new(0, 1), anchorMax = new(1, 1), pivot = new(0.5f, 1), pos = new(0, -8), size = new(-40, 5) }, name: "Side");
            strip.borderWidth = 0;
            strip.cornerRadius = 2.5f;
            strip.color = enemy ? SideEnemy : SideHero;
            ui.imgSides[i] = strip;
            // The question mark and the figure built next cover nearly the same upper part of the
            // card, so they are kept as separate objects, ndWaits[i] and roleShows[i].
            ui.ndWaits[i] = Kit.Label(card.transform, new Place { anchorMin = new(0, 0.3f), anchorMax = new(1, 1), pivot = Anchor.Center, size = new(0, -20) },
                text: "?", size: 64, bold: true, color: Color.FromBytes(80, 92, 112), wrap: false, name: "Wait").gameObject;
            // The yaws lie 30 degrees either side of 180 (150 and 210), so the two sides stand as
            // mirror images. The lower anchor, 0.26, is the name's upper one: at a card height of
            // 300 both meet at 78.
            var show = PartRoleShow.Build(card.transform, new Place { anchorMin = new(0, 0.26f), anchorMax = new(1, 1), pivot = Anchor.Center, size = new(-12, -22) },
                startYaw: enemy ? 150f : 210f, name: "RoleShow" + i);
            ui.roleShows.Add(show);
            var name = Kit.Label(card.transform, new Place { anchorMin = new(0, 0.1f), anchorMax = new(1, 0.26f), pivot = Anchor.Center, size = new(-16, 0) },
                text: "", size: KitStyle.Body, bold: true, color: enemy ? SideEnemy : SideHero, outline: true, wrap: false, name: "Name" + i);
            ui.txtRoleNames.Add(name.label);
            // The level takes the bottom 0.11 of the card, 33 units, raised by 6. Its box reaches
            // a little into the name's, which starts at 30, so a larger text here could touch the
            // name.
            var lv = Kit.Label(card.transform, new Place { anchorMin = new(0, 0), anchorMax = new(1, 0.11f), pivot = Anchor.Center, size = new(-16, 0), pos = new(0, 6) },
                key: "loading_game_lv", size: KitStyle.Small, color: KitStyle.TextDim, wrap: false, name: "Lv" + i);
            ui.txtRoleLvs[i] = lv.label;
        }

        var prog = Kit.Label(c, Place.At(Anchor.Bottom, pos: new(0, 64), size: new(760, 36)), key: "loading_game_prog", size: KitStyle.Heading,
            bold: true, outline: true, wrap: false, name: "txtProgVal");
        ui.txtProgVal = prog.label;
        ui.imgProgBar = ProgressBar(c, Place.At(Anchor.Bottom, pos: new(0, 34), size: new(720, 20)));
        return ui;
    }
}

/// <summary>Three dots that pulse one after another on unscaled time (the cover shows while a match is paused).</summary>
public sealed class PulseDots : Component
{
    /// <summary>
    /// Filled from outside after the component is added; Update passes over slots still empty.
    /// </summary>
    public readonly Engine.UI.Image?[] dots = new Engine.UI.Image?[3];

    protected override void Update()
    {
        // The factor is radians per second, so one full pulse takes 2π / 2.5, about 2.5 seconds.
        float t = Time.unscaledTime * 2.5f;
        for (int i = 0; i < dots.Length; i++)
        {
            if (dots[i] is not { } d) continue;
            // Each dot trails the one before by 0.9 radians, about 0.36 seconds. The sine is
            // brought from -1..1 to 0..1, and the alpha below to 0.25..1, so a dot never vanishes:
            // a sine of 0 gives k = 0.5 and an alpha of 0.625.
            float k = 0.5f + 0.5f * MathF.Sin(t - i * 0.9f);
            var c = d.color;
            float a = 0.25f + 0.75f * k;
            // Leaves the image alone for changes too small to see. The comparison is with the
            // alpha last written, so small steps add up: from 0.50, a target of 0.51 is skipped
            // and 0.53 is written.
            if (MathF.Abs(c.a - a) > 0.02f) d.color = c.WithAlpha(a);
        }
    }
}

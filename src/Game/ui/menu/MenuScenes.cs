using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The menu scene and the level-select scene: their 3D stage and music, and every screen each of them can open,
/// registered with the scene's screen manager. <see cref="Links"/> says which screen opens which, so a test can
/// check that no path of a scene reaches a screen the scene does not have.
/// </summary>
public static class MenuScenes
{
    /// <summary>The screens each screen of these scenes opens (the scene change screen comes with the scene flow).</summary>
    public static readonly IReadOnlyDictionary<EUI, EUI[]> Links = new Dictionary<EUI, EUI[]>
    {
        [EUI.Menu] = new[] { EUI.Skin, EUI.Task, EUI.Sign, EUI.Gift, EUI.Gift_Pay, EUI.BuffMode, EUI.BossMode, EUI.SkinLvup, EUI.ExpRwd, EUI.Settings, EUI.ConvertScene },
        [EUI.Skin] = new[] { EUI.Menu, EUI.Gift, EUI.ShowSkinLvup, EUI.ShowGet_Role, EUI.Sign, EUI.ExpRwd },
        [EUI.Task] = new[] { EUI.ShowGet },
        [EUI.Sign] = new[] { EUI.ShowGet, EUI.ShowGet_Role },
        [EUI.Gift] = new[] { EUI.ShowGet },
        [EUI.Gift_Pay] = new[] { EUI.ShowGet },
        // Its way back opens the menu only in a scene that has one.
        [EUI.SkinLvup] = new[] { EUI.Gift, EUI.ShowSkinLvup },
        [EUI.BuffMode] = new[] { EUI.BuffModeStart },
        [EUI.BuffModeStart] = new[] { EUI.ConvertScene },
        [EUI.BossMode] = new[] { EUI.ConvertScene },
        [EUI.ExpRwd] = new[] { EUI.ShowGet, EUI.ShowGet_Role },
        [EUI.Settings] = new[] { EUI.ConvertScene },
        [EUI.Lv] = new[] { EUI.Lv_Start, EUI.Task, EUI.SkinLvup, EUI.ConvertScene },
        [EUI.Lv_Start] = new[] { EUI.ConvertScene },
        [EUI.RoleStrengthen] = Array.Empty<EUI>(),
        // The match scene: what its HUD and its controller open (the HUD's gold and item buttons open the gift, its
        // strengthen button the strengthening), and the way out behind the cover.
        [EUI.Game] = new[] { EUI.Pause, EUI.Revive, EUI.ShowAutoRevive, EUI.ShowGameOver, EUI.ShowNextRound, EUI.Teach, EUI.Buff,
            EUI.Total, EUI.Total_Team, EUI.Total_Boss, EUI.Gift, EUI.RoleStrengthen, EUI.ConvertScene },
        // The scene flow's screens: the splash and the loading pages change scene behind the cover; the loading page opens the age rating.
        [EUI.Start] = new[] { EUI.ConvertScene },
        [EUI.Loading] = new[] { EUI.AgeTip, EUI.ConvertScene },
        [EUI.Loading_Game] = new[] { EUI.ConvertScene },
        // The level editor changes scene to the menu and, to play the level, to the match loading.
        [EUI.Editor] = new[] { EUI.ConvertScene },
        [EUI.ShowGet] = Array.Empty<EUI>(),
        [EUI.ShowGet_Role] = Array.Empty<EUI>(),
        [EUI.ShowSkinLvup] = Array.Empty<EUI>(),
    };

    /// <summary>The screens reachable from <paramref name="first"/> through <see cref="Links"/> (and <paramref name="more"/>), the first included.</summary>
    public static List<EUI> Reachable(EUI first, IReadOnlyDictionary<EUI, EUI[]>? more = null)
    {
        var seen = new List<EUI> { first };
        for (int i = 0; i < seen.Count; i++)
        {
            var ui = seen[i];
            foreach (var table in new[] { Links, more })
            {
                if (table == null || !table.TryGetValue(ui, out var next)) continue;
                foreach (var n in next) if (!seen.Contains(n)) seen.Add(n);
            }
        }
        return seen;
    }

    // ---- the menu scene ----

    /// <summary>
    /// The menu scene's content: the stage with the heroes on their pedestal, the menu music, and every screen
    /// the menu's paths open. <paramref name="extra"/> are screens of others (the scene change); the manager opens the menu.
    /// </summary>
    public static UIMgr BuildMenu(World w, params UIBase[] extra)
    {
        GameCalendar.Attach(w);
        HeroLook.Prime(w);
        BuildBackdrop(w);
        SoundBank.CreateMusicObject(w, EBgm.Menu);
        var screens = new List<UIBase>
        {
            UI_Menu.Create(w), UI_Skin.Create(w), UI_Task.Create(w), UI_Sign.Create(w), UI_Gift.Create(w), UI_Gift_Pay.Create(w),
            UI_ShowGet.Create(w), UI_ShowGet_Role.Create(w), UI_SkinLvup.Create(w), UI_ShowSkinLvup.Create(w), UI_BuffMode.Create(w),
            UI_BuffModeStart.Create(w), UI_BossMode.Create(w), UI_ExpRwd.Create(w), UI_Settings.Create(w),
        };
        screens.AddRange(extra);
        return Manager(w, EScene.Menu, screens);
    }

    /// <summary>The level-select scene's content: a backdrop, the menu music, the level screens and what they open.</summary>
    public static UIMgr BuildLevel(World w, params UIBase[] extra)
    {
        GameCalendar.Attach(w);
        HeroLook.Prime(w);
        Camera(w, Color.FromBytes(28, 40, 56));
        SoundBank.CreateMusicObject(w, EBgm.Menu);
        var screens = new List<UIBase>
        {
            UI_Lv.Create(w, LevelList.Count()), UI_LvStart.Create(w), UI_Task.Create(w), UI_ShowGet.Create(w),
            UI_SkinLvup.Create(w), UI_ShowSkinLvup.Create(w), UI_Gift.Create(w),
        };
        screens.AddRange(extra);
        return Manager(w, EScene.Lv, screens);
    }

    /// <summary>The menu screens a match scene opens: the gift (gold and item buttons) with its announcement, and the strengthening.</summary>
    public static UIBase[] ForMatch(World w)
    {
        HeroLook.Prime(w);
        return new UIBase[] { UI_Gift.Create(w), UI_ShowGet.Create(w), UI_RoleStrengthen.Create(w) };
    }

    static UIMgr Manager(World w, EScene kind, List<UIBase> screens)
    {
        var mgr = new GameObject(w, "UIMgr").AddComponent<UIMgr>();
        mgr.scene = kind;
        mgr.uiViews = screens.ToArray();
        return mgr;
    }

    static Camera Camera(World w, Color background)
    {
        var go = w.CreateObject("Main Camera");
        go.tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = background;
        cam.fieldOfView = 38;
        go.transform.position = new Vector3(0, 5.6f, -10.5f);
        go.transform.LookAt(new Vector3(0, 0.7f, 0));
        return cam;
    }

    /// <summary>Camera, sun and a wide floor fading into the fog: the room the menu's hero displays stand in.</summary>
    public static void BuildBackdrop(World w)
    {
        Camera(w, Color.FromBytes(30, 38, 52));
        var sun = w.CreateObject("Sun");
        sun.transform.rotation = MathX.LookRotation(new Vector3(0.55f, -0.9f, 0.45f));
        var light = sun.AddComponent<Light>();
        light.ambientColor = Color.FromBytes(104, 116, 140);
        light.fog = true;
        light.fogColor = Color.FromBytes(30, 38, 52);
        light.fogStart = 12;
        light.fogDensity = 0.08f;
        var floor = w.CreateObject("Floor");
        var fr = floor.AddComponent<MeshRenderer>();
        fr.mesh = Primitives.Cylinder(30f, 0.1f, 48);
        fr.sharedMaterial = new Material("floor", Color.FromBytes(38, 47, 62));
        floor.transform.position = new Vector3(0, -0.56f, 6);
    }
}

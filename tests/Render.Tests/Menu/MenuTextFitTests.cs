/*
 * Builds the real menu in a hidden window, opens the roster and then each listed dialog, and
 * gathers a line for each label that overflows. The order of the setup matters: static stores are
 * reset, saves are pointed at a temporary folder, fonts are installed, tables and saves are
 * loaded, and only then is the scene built. Frames lets a screen settle before CutOff measures it.
 * Calls that show, close or change a screen run inside w.Enter(), which ends before the next
 * frames tick. Findings are asserted once at the end, so one run lists them all.
 */
using System.Runtime.CompilerServices;
using Teskal.Engine;
using Teskal.Engine.Raylib.UI;
using Teskal.Engine.UI;

namespace Teskal.Render.Tests.Menu;

/// <summary>
/// Every text of every menu screen lies inside its box when measured with the game's own fonts, in both languages:
/// the roster with each hero in view, and each dialog the menu scene opens. A label that shrinks to fit counts as
/// fitting; one still too long at its smallest size is cut off on screen.
/// </summary>
[Collection("Raylib window")]
public class MenuTextFitTests
{
    /// <summary>
    /// The clock's step: 30 frames stand for half a second of game time, however fast the test
    /// runs.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// Walks up from this source file until a folder holds content/fonts. Asking for the fonts as
    /// well keeps it from stopping at some other folder called content. Past the drive's root the
    /// parent is null and the search throws.
    /// </summary>
    static string ContentRoot([CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "fonts"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/fonts not found");
    }

    static void Frames(World w, int n) { for (int i = 0; i < n; i++) { w.Input.BeginFrame(); w.Tick(); } }

    /// <summary>The texts on show under <paramref name="root"/> that do not fit their boxes, with their size.</summary>
    static IEnumerable<string> CutOff(GameObject root)
    {
        // The results are produced lazily, so callers must read them while the screen is still
        // open; AddRange below does so at once.
        foreach (var l in root.GetComponentsInChildren<KitLabel>())
        {
            var t = l.label;
            // Hidden and empty labels cannot be cut off on screen, and labels with fit switched
            // off are left out whatever their size.
            if (t == null || !t.gameObject.activeInHierarchy || t.text.Length == 0 || !l.fit) continue;
            if (!KitFit.Fits(t)) yield return $"{Where(t.transform)} \"{t.text}\" at {t.fontSize} in {t.rectTransform.rect.width}x{t.rectTransform.rect.height}";
        }
    }

    /// <summary>
    /// Builds the path from the root down by recursing to the parent first, for example
    /// "Menu/Panel/Title" for Title inside Panel inside Menu.
    /// </summary>
    static string Where(Transform t) => t.parent == null ? t.gameObject.name : Where(t.parent) + "/" + t.gameObject.name;

    [SkippableTheory]
    [InlineData(0)]   // Chinese
    [InlineData(1)]   // English
    public void Every_text_of_the_menu_screens_fits_its_box(int language)
    {
        Skip.If(!Teskal.Engine.Raylib.DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        Assert.True(Teskal.Engine.Raylib.Window.OpenHidden(1280, 720, "fit"), "no window");
        // The unique name keeps the two language runs apart. The folder is not created here.
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "teskal-fit-" + Guid.NewGuid().ToString("N"));
        // Declared outside the try so that the finally block can dispose it, or skip it if loading
        // was not reached.
        UiFonts? fonts = null;
        try
        {
            GameReset.All();
            // Has to precede GameSave.Load, so that the test works on its own folder.
            DataFolder.Path = dir;
            var content = ContentRoot();
            var w = new World(new ManualClock(Dt), contentRoot: content);
            w.Log.Echo = false;
            w.Input.screenSize = new System.Numerics.Vector2(1280, 720);
            fonts = UiFonts.Load(content);
            fonts.InstallOn(w);
            EventSystem.Attach(w);
            GameRes.Init(w.Templates);
            CombatTemplates.Register(w);
            GameData.Init(w.Content, language);
            // The hero loops below take their count from these tables, so a failed load must stop
            // the test here.
            Assert.Null(GameData.LoadError);
            GameSave.Load();
            GameSave_Base.data.signDate = Utils.GetDate();   // the sign-in does not open by itself
            GameSave_Base.data.signTimes = 1;
            w.Build(() => MenuScenes.BuildMenu(w));
            Frames(w, 30);

            var cut = new List<string>();
            var skin = (UI_Skin)UIMgr.uis[EUI.Skin];
            using (w.Enter()) UIMgr.ShowUI(EUI.Skin, false);
            Frames(w, 30);
            for (int i = 0; i < GameData.GetDataCnt_PropHero(); i++)
            {
                // The roster is already open, so each hero gets two frames instead of the thirty
                // given after opening.
                using (w.Enter()) skin.DoSelectHead(i);
                Frames(w, 2);
                cut.AddRange(CutOff(skin.gameObject).Select(s => $"hero {i}: {s}"));
            }
            using (w.Enter()) UIMgr.CloseUI(EUI.Skin, false, 0);
            Frames(w, 30);

            foreach (var ui in new[] { EUI.Menu, EUI.Task, EUI.Sign, EUI.Gift, EUI.Gift_Pay, EUI.BuffMode, EUI.BuffModeStart, EUI.BossMode,
                         EUI.SkinLvup, EUI.ExpRwd, EUI.Settings, EUI.ShowGet, EUI.ShowGet_Role, EUI.ShowSkinLvup })
            {
                // The menu itself is already showing, so it is measured as it stands, neither
                // opened nor closed.
                if (ui != EUI.Menu) using (w.Enter()) Assert.True(UIMgr.ShowUI(ui, false), ui + " did not open");
                Frames(w, 30);
                cut.AddRange(CutOff(UIMgr.uis[ui].gameObject).Select(s => $"{ui}: {s}"));
                if (ui != EUI.Menu) using (w.Enter()) UIMgr.CloseUI(ui, false, 0);
                Frames(w, 30);
            }
            // The dialogs that show one hero, with each hero.
            for (int i = 0; i < GameData.GetDataCnt_PropHero(); i++)
                foreach (var (ui, param) in new (EUI, IUIShowParam)[]
                         {
                             (EUI.ShowGet_Role, new UIShowParam_ShowGet_Role(i)), (EUI.ShowSkinLvup, new UIShowParam_ShowSkinLvup(i)),
                             (EUI.BuffModeStart, new UIShowParam_BuffModeStart(i)),
                         })
                {
                    // The parameter carries the hero's index; the loop above opened these same
                    // three dialogs without one.
                    using (w.Enter()) Assert.True(UIMgr.ShowUI(ui, false, null, param), ui + " did not open");
                    Frames(w, 20);
                    cut.AddRange(CutOff(UIMgr.uis[ui].gameObject).Select(s => $"{ui} hero {i}: {s}"));
                    using (w.Enter()) UIMgr.CloseUI(ui, false, 0);
                    Frames(w, 20);
                }
            Assert.True(cut.Count == 0, string.Join("\n", cut));
        }
        finally
        {
            // Fonts are released while the window and its graphics context still exist.
            fonts?.Dispose();
            GameReset.All();
            Raylib_cs.Raylib.CloseWindow();
            // If nothing was ever saved the folder may not exist, which is no reason to fail.
            try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }
}

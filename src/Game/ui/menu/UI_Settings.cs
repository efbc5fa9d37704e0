/*
 * Gives the menu one live settings object and the dialog that edits it. GameSettings finds that
 * object, in the desktop host or in a copy loaded once, and writes it to the data folder. In the
 * dialog, switches and volume buttons go through Change, which edits the object, applies the
 * audio, saves and redraws. A language change first reloads the game's tables and texts, and
 * reaches Change if that worked. The dialog has two pages, of which ShowControls keeps one
 * visible, and leaving the controls page cancels a binding that waits for a key.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>The window the game runs in, where there is one: the desktop hangs it on the world for the settings dialog.</summary>
public interface IGameWindow : IEngineSystem
{
    bool fullscreen { get; set; }
}

/// <summary>
/// The player's settings while the game runs: those of the desktop host when there is one, else read from the data
/// folder once. Every change is written to "settings.json" at once (never to a save file).
/// </summary>
public static class GameSettings
{
    /// <summary>
    /// Used where the world has no desktop host. It stays null until first asked for, and later
    /// callers share the same object.
    /// </summary>
    static Settings? _loose;

    public static Settings Of(World w)
    {
        // The host is asked on every call, so its settings win even if a loose copy was loaded
        // earlier. Callers get the live object: a change to it counts at once, before Save is
        // called.
        if (w.GetSystem<DesktopSdkHost>() is { } host) return host.settings;
        return _loose ??= Settings.Load(DataFolder.Path, out _);
    }

    public static bool Save(World w) => Of(w).Save(DataFolder.Path);

    /// <summary>
    /// Makes the next Of read the file again where there is no host. The host's own settings are
    /// not touched.
    /// </summary>
    public static void Reset() => _loose = null;
}

/// <summary>
/// Settings from the menu: music and sound effects on or off with their volumes, the language, full screen.
/// Each change is heard or seen at once and written to "settings.json"; a new language reloads the menu in it.
/// </summary>
public sealed class UI_Settings : MenuScreen
{
    public const int VolumeStep = 10;

    public KitButton? btnMusic, btnSound, btnFull, btnEn, btnCn;
    public KitLabel? txtMusicVol, txtSoundVol;
    /// <summary>The settings' two pages: the switches, and the controls (<see cref="BindingsPage"/>).</summary>
    public GameObject? pageMain, pageControls;
    public BindingsPage? controls;
    public KitButton? btnControls;

    public override EUI GetKey() => EUI.Settings;

    protected override void OnBeforeShow()
    {
        // The dialog may have been left on the controls page, so each show goes back to the
        // switches.
        ShowControls(false);
        Refresh();
    }

    public void OnClick_Controls() { if (CanAct()) ShowControls(true); }

    void ShowControls(bool on)
    {
        // Cancelling comes first in both directions, so a binding waiting for a key does not
        // outlast a change of page.
        controls?.Cancel();
        MenuKit.Show(pageMain, !on);
        MenuKit.Show(pageControls, on);
        if (on) controls?.Refresh();
    }

    /// <summary>The back key stops a binding waiting for its key first, then leaves the controls page, then closes.</summary>
    public override bool OnBackKey()
    {
        if (controls != null && controls.Cancel()) return true;
        if (pageControls != null && pageControls.activeSelf) { ShowControls(false); return true; }
        return base.OnBackKey();
    }

    void Refresh()
    {
        var s = GameSettings.Of(world);
        Toggle(btnMusic, s.music);
        Toggle(btnSound, s.sound);
        txtMusicVol?.SetText(MenuKit.Num(s.musicVolume) + "%");
        txtSoundVol?.SetText(MenuKit.Num(s.soundVolume) + "%");
        // Where there is a window, its real state is shown and not the saved flag, since the two
        // can differ. Without one the button shows the flag but cannot be pressed.
        bool full = world.GetSystem<IGameWindow>() is { } win ? win.fullscreen : s.fullscreen;
        Toggle(btnFull, full);
        if (btnFull != null) btnFull.interactable = world.GetSystem<IGameWindow>() != null;
        // Any language other than "en" highlights the Chinese button.
        bool en = GameData.language == "en";
        Choice(btnEn, en);
        Choice(btnCn, !en);
    }

    static void Toggle(KitButton? b, bool on)
    {
        if (b == null) return;
        b.label.key = on ? "settings_on" : "settings_off";
        b.background.color = on ? Color.FromBytes(40, 160, 90) : KitStyle.Secondary;
    }

    static void Choice(KitButton? b, bool on)
    {
        if (b == null) return;
        b.background.color = on ? KitStyle.Primary : KitStyle.Secondary;
    }

    /// <summary>
    /// If writing fails, the tip appears but the change is not undone: the live settings keep it
    /// and Refresh shows it, while the file lacks it.
    /// </summary>
    void Change(Action<Settings> change)
    {
        if (!CanAct()) return;
        var s = GameSettings.Of(world);
        change(s);
        s.ApplyAudio();
        if (!GameSettings.Save(world)) MenuTip.Show("tip_settings_fail");
        Refresh();
    }

    public void OnClick_Music() => Change(s => s.music = !s.music);
    public void OnClick_Sound() => Change(s => s.sound = !s.sound);
    /// <summary>
    /// The volume stays within 0 to 100. From 95, a step of 10 up gives 100, and a step down then
    /// gives 90, not 95.
    /// </summary>
    public void OnClick_MusicVol(int step) => Change(s => s.musicVolume = Math.Clamp(s.musicVolume + step, 0, 100));
    public void OnClick_SoundVol(int step) => Change(s => s.soundVolume = Math.Clamp(s.soundVolume + step, 0, 100));

    public void OnClick_Fullscreen()
    {
        if (world.GetSystem<IGameWindow>() is not { } win) return;
        // The window is switched inside the change, so the CanAct test in Change guards it too.
        // The flag is read back from the window, so what is saved is the state the window reports,
        // not the one asked for.
        Change(s =>
        {
            win.fullscreen = !win.fullscreen;
            s.fullscreen = win.fullscreen;
        });
    }

    /// <summary>Switches the texts and tables to <paramref name="lang"/> ("en" or "cn") and shows the menu again in it.</summary>
    public void OnClick_Language(string lang)
    {
        if (!CanAct() || GameData.language == lang) return;
        int type = lang == "en" ? 1 : 0;
        // The texts are loaded before the setting is touched, so a language that cannot be read is
        // not saved and the dialog stays open.
        if (!ReloadTexts(world, type)) { MenuTip.Show("tip_language_fail"); return; }
        Change(s => s.language = lang);
        if (world.GetSystem<DesktopSdkHost>() is { } host) host.languageType = type;
        CloseSelf(0);
        UIMgr.ShowConvertScene(SceneNames.Menu);
    }

    /// <summary>Reads the tables and texts of another language; on failure the current ones stay.</summary>
    internal static bool ReloadTexts(World w, int languageType)
    {
        // Keeps what a failed load has to give back. The texts are copied into a new dictionary,
        // because another reference to the same one would lose its entries when that one is
        // emptied.
        var (lang, root, texts) = (GameData.language, GameData.dataRoot, new Dictionary<string, string>(GameData.localization));
        GameData.Reset();
        GameData.Init(w.Content, languageType);
        // Success needs both: no reported error and a table root in place.
        if (GameData.LoadError == null && GameData.dataRoot != null) return true;
        Log.Error("[Settings] the texts of language type " + languageType + " could not be read: " + GameData.LoadError);
        // Drops whatever was read of the new language before the old state returns. The error is
        // logged ahead of this, while LoadError still belongs to the failed load. The texts go
        // back last, so they overwrite entries with the same key.
        GameData.Reset();
        GameData.language = lang;
        if (root != null) GameData.Use(root);
        foreach (var kv in texts) GameData.localization[kv.Key] = kv.Value;
        return false;
    }

    public void OnClick_Back()
    {
        if (!CanAct()) return;
        // Both pages use this handler for their close button, so on the controls page it returns
        // to the switches and does not close the dialog.
        if (pageControls != null && pageControls.activeSelf) { ShowControls(false); return; }
        CloseSelf(0);
    }

    public static UI_Settings Create(World w)
    {
        var (ui, panel, _, _) = MenuKit.Dialog<UI_Settings>(w, "UI_Settings", 10, new(720, 500), "settings_title", 360, u => u.OnClick_Back);

        // Draws the plate, icon and caption. The buttons are placed on the panel separately, 10
        // below the row's y, so a row and its buttons have to be moved together: the row at 56 has
        // buttons at 66, which are 64 high and leave 10 above and below in a plate of 84.
        void Row(float y, Glyph g, string key)
        {
            var row = MenuKit.Shape(panel, MenuKit.TL(36, y, 648, 84), new Color(0, 0, 0, 0.25f), 12, name: key).transform;
            MenuKit.Picture(row, MenuKit.At(40, 42, 40, 40), g, KitStyle.TextDim);
            Kit.Label(row, MenuKit.TL(72, 0, 180, 84), key: key, size: KitStyle.Body, bold: true, align: TextAnchor.MiddleLeft, wrap: false);
        }

        Row(56, Glyph.Speaker, "settings_music");
        ui.btnMusic = Kit.Button(panel, MenuKit.TL(290, 66, 120, 64), key: "settings_on", onClick: MenuKit.Click(ui.OnClick_Music), name: "Music");
        Kit.Button(panel, MenuKit.TL(430, 66, 64, 64), kind: ButtonKind.Secondary, text: "-", fontSize: KitStyle.Heading, onClick: MenuKit.Click(() => ui.OnClick_MusicVol(-VolumeStep)), name: "MusicDown");
        ui.txtMusicVol = Kit.Label(panel, MenuKit.TL(494, 66, 100, 64), text: "", size: KitStyle.Heading, bold: true, wrap: false, name: "MusicVol");
        Kit.Button(panel, MenuKit.TL(594, 66, 64, 64), kind: ButtonKind.Secondary, text: "+", fontSize: KitStyle.Heading, onClick: MenuKit.Click(() => ui.OnClick_MusicVol(VolumeStep)), name: "MusicUp");

        Row(152, Glyph.Speaker, "settings_sound");
        ui.btnSound = Kit.Button(panel, MenuKit.TL(290, 162, 120, 64), key: "settings_on", onClick: MenuKit.Click(ui.OnClick_Sound), name: "Sound");
        Kit.Button(panel, MenuKit.TL(430, 162, 64, 64), kind: ButtonKind.Secondary, text: "-", fontSize: KitStyle.Heading, onClick: MenuKit.Click(() => ui.OnClick_SoundVol(-VolumeStep)), name: "SoundDown");
        ui.txtSoundVol = Kit.Label(panel, MenuKit.TL(494, 162, 100, 64), text: "", size: KitStyle.Heading, bold: true, wrap: false, name: "SoundVol");
        Kit.Button(panel, MenuKit.TL(594, 162, 64, 64), kind: ButtonKind.Secondary, text: "+", fontSize: KitStyle.Heading, onClick: MenuKit.Click(() => ui.OnClick_SoundVol(VolumeStep)), name: "SoundUp");

        Row(248, Glyph.Globe, "settings_language");
        ui.btnEn = Kit.Button(panel, MenuKit.TL(290, 258, 180, 64), text: "English", onClick: MenuKit.Click(() => ui.OnClick_Language("en")), name: "English");
        ui.btnCn = Kit.Button(panel, MenuKit.TL(478, 258, 180, 64), key: "settings_chinese", onClick: MenuKit.Click(() => ui.OnClick_Language("cn")), name: "Chinese");

        Row(344, Glyph.Screen, "settings_fullscreen");
        ui.btnFull = Kit.Button(panel, MenuKit.TL(290, 354, 120, 64), key: "settings_off", onClick: MenuKit.Click(ui.OnClick_Fullscreen), name: "Fullscreen");
        ui.btnControls = Kit.Button(panel, MenuKit.TL(430, 354, 228, 64), kind: ButtonKind.Secondary, key: "settings_controls", onClick: MenuKit.Click(ui.OnClick_Controls), name: "Controls");
        Kit.Label(panel, MenuKit.TL(36, 440, 648, 40), key: "settings_saved", size: KitStyle.Small, color: KitStyle.TextDim, wrap: false);
        ui.mainAction = ui.btnMusic.button;
        ui.pageMain = panel.gameObject;

        const float cw = 1160, ch = 650;
        // Hung beside the main panel, not inside it: ShowControls switches the main panel off, and
        // a child would disappear with it.
        var cp = Kit.Panel(panel.parent!, Place.Center(new(cw, ch)), name: "ControlsPanel", blocksTouches: true).transform;
        Kit.Ribbon(cp, Place.OnTopEdge(new(360, KitStyle.RibbonHeight)), key: "settings_controls");
        MenuKit.CloseButton(cp, new(cw - 14, 14), ui.OnClick_Back);
        ui.controls = BindingsPage.Build(cp, cw, ui.OnClick_Back);
        ui.pageControls = cp.gameObject;
        cp.gameObject.SetActive(false);
        return ui;
    }
}

using System.Collections;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// The loading page: loads the menu (or, on the very first start, the teaching match's loading scene) with a
/// progress bar that climbs one point a frame, then fades in the enter button; entering lets the scene in.
/// </summary>
public sealed class UI_Loading : UIBase
{
    /// <summary>Seconds the progress fades out and the enter button fades in.</summary>
    public const float FadeSeconds = 0.3f;
    public const int Step_Start = 0, Step_Load = 1, Step_HideProg = 2, Step_ShowEnter = 3, Step_Wait = 100, Step_Entered = 101;

    public sealed class AsyncLoadInfo
    {
        public int prog;
        public AsyncOperation? async;
    }

    /// <summary>Logo objects, one per logo index.</summary>
    public GameObject?[] ndLogos = Array.Empty<GameObject?>();
    public GameObject? ndProg;
    public Image? imgProgBar;
    public Text? txtProgVal;
    public GameObject? ndBnt_ageTip;
    public GameObject? ndBtn_enter;

    public string progStrBase = "";
    public int loadStep = -1;
    public float loadTimer;
    public int progVal;
    public readonly List<AsyncLoadInfo> asyncs = new();

    CanvasGroup? _progGroup, _enterGroup;

    public override EUI GetKey() => EUI.Loading;

    protected override void OnBeforeShow()
    {
        progStrBase = txtProgVal != null ? LocalizationCtrl.BaseText(txtProgVal) : "";
        var kitLabel = txtProgVal?.GetComponent<KitLabel>();
        if (kitLabel != null) progStrBase = kitLabel.baseText;
        loadStep = Step_Start;
        loadTimer = 0f;
        int logo = SdkCtrl.GetLogoIdx();
        if (logo < 0 || logo >= ndLogos.Length) Log.WarningFormat("[UI_Loading] logo index {0} has no logo", logo);
        for (int i = 0; i < ndLogos.Length; i++)
            if (ndLogos[i] is { } l) l.SetActive(i == logo);
        _progGroup = ndProg?.GetComponent<CanvasGroup>();
        _enterGroup = ndBtn_enter?.GetComponent<CanvasGroup>();
        if (ndProg != null) ndProg.SetActive(true);
        if (_progGroup != null) _progGroup.alpha = 1f;
        if (ndBtn_enter != null) ndBtn_enter.SetActive(false);
        if (ndBnt_ageTip != null) ndBnt_ageTip.SetActive(SdkCtrl.IsShowAgeTip());
        SetProg(0);
        TellResetSaves();
    }

    /// <summary>
    /// A save file that could not be read was started afresh at start-up: the player hears of it once, with where the
    /// old file was kept, before anything else.
    /// </summary>
    void TellResetSaves()
    {
        var resets = GameSave.TakeResetFiles();
        if (resets.Count == 0) return;
        var lines = new System.Text.StringBuilder();
        foreach (var r in resets)
        {
            var line = GameData.GetLocalization(r.copy != null ? "save_reset_kept" : "save_reset_lost");
            line = line.Replace("xx", r.file, StringComparison.Ordinal).Replace("yy", r.copy ?? "", StringComparison.Ordinal);
            if (lines.Length > 0) lines.Append('\n');
            lines.Append(line);
            Log.WarningFormat("[UI_Loading] save file reset: {0}, copy: {1}", r.file, r.copy ?? "none");
        }
        world.GetSystem<DesktopSdkHost>()?.ShowNotice("save_reset_title", lines.ToString());
    }

    void SetProg(int p)
    {
        progVal = FlowUi.ShowProgress(p, imgProgBar, txtProgVal, progStrBase);
    }

    protected override void UpdateShow(float dt)
    {
        switch (loadStep)
        {
            case Step_Start:
                loadStep = Step_Load;
                StartCoroutine(LoadRoutine());
                break;
            case Step_Load:
                {
                    int target = 0;
                    if (asyncs.Count > 0)
                    {
                        int sum = 0;
                        foreach (var a in asyncs) sum += a.prog;
                        target = sum / asyncs.Count;
                    }
                    if (progVal >= 100) { loadStep = Step_HideProg; loadTimer = 0f; }
                    else if (progVal < target) SetProg(progVal + 1);
                    break;
                }
            case Step_HideProg:
                // 100 % stays up a moment before the enter button takes its place.
                loadTimer += dt;
                if (_progGroup == null || loadTimer >= FadeSeconds)
                {
                    if (ndProg != null) ndProg.SetActive(false);
                    loadStep = Step_ShowEnter;
                    loadTimer = 0f;
                }
                break;
            case Step_ShowEnter:
                loadTimer += dt;
                if (ndBtn_enter != null && !ndBtn_enter.activeSelf) ndBtn_enter.SetActive(true);
                if (_enterGroup != null && loadTimer < FadeSeconds) _enterGroup.alpha = loadTimer / FadeSeconds;
                else
                {
                    if (_enterGroup != null) _enterGroup.alpha = 1f;
                    loadStep = Step_Wait;
                    loadTimer = 0f;
                }
                break;
        }
    }

    IEnumerator LoadRoutine()
    {
        var scenes = new List<string> { SceneRegistry.Menu };
        if (!GameSave_Base.IsTeachShown())
        {
            // The very first start plays the teaching match; from the next start on, the menu.
            GameSave_Base.SetTeachShown();
            GameSave_Base.Save();
            GameRun.teachStep = ETeachStep.Start;
            GameRun.mode = EGameMode.Teach;
            GameRun.lv = 0;
            GameRun.Reset();
            scenes[0] = SceneRegistry.Loading_game;
        }
        asyncs.Clear();
        foreach (var path in scenes)
        {
            var info = new AsyncLoadInfo { prog = 0 };
            asyncs.Add(info);
            info.async = world.Scenes.LoadSceneAsync(path, allowActivation: false);
            if (info.async.failed)
            {
                // A scene that cannot load must not hold the page at 0 % for good.
                Log.ErrorFormat("[UI_Loading] {0}", info.async.error);
                info.prog = 100;
                continue;
            }
            while (info.async.progress < UI_Start.LoadedProgress && !info.async.isDone)
            {
                info.prog = (int)(info.async.progress * 100);
                yield return null;
            }
            info.prog = 100;
        }
    }

    public void OnClick_Enter()
    {
        if (loadStep != Step_Wait) return;
        loadStep = Step_Entered;
        bool any = false;
        foreach (var a in asyncs)
        {
            if (a.async is not { failed: false } op) continue;
            op.allowSceneActivation = true;
            any = true;
        }
        if (!any)
        {
            Log.Error("[UI_Loading] nothing loaded to enter; going to the menu");
            UIMgr.ShowConvertScene(SceneRegistry.Menu);
        }
    }

    public void OnClick_AgeTip() => SdkCtrl.OpenUrl(EUrl.AgeTip);

    // The loading page has no way back: Escape goes on to the bridge (the quit dialog).
}

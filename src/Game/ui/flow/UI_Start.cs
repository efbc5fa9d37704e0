using System.Collections;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// The splash: the logo page, or (Chinese, when the host asks for it) the healthy-gaming advice page with the
/// host's information panel. It stays at least <see cref="ShowSeconds"/> after it has opened while the loading
/// scene loads behind it, then lets that scene in.
/// </summary>
public sealed class UI_Start : UIBase
{
    public const float ShowSeconds = 3f;
    /// <summary>The engine reports this progress once all but the activation is done.</summary>
    public const float LoadedProgress = 0.9f;

    public GameObject? ndAdvice;
    public GameObject? ndLoge;
    /// <summary>Information panels of the advice page, one per logo index; entries may be empty.</summary>
    public GameObject?[] ndRightInfos = Array.Empty<GameObject?>();

    public float showTimer;
    public AsyncOperation? async;
    public bool loadReady;

    public override EUI GetKey() => EUI.Start;

    protected override void OnBeforeShow()
    {
        bool advice = SdkCtrl.GetLanguageType() == 0 && SdkCtrl.IsShowAdvice();
        if (ndAdvice != null) ndAdvice.SetActive(advice);
        if (ndLoge != null) ndLoge.SetActive(!advice);
        if (advice)
        {
            int logo = SdkCtrl.GetLogoIdx();
            if (logo < 0 || logo >= ndRightInfos.Length) Log.WarningFormat("[UI_Start] logo index {0} has no information panel", logo);
            for (int i = 0; i < ndRightInfos.Length; i++)
                if (ndRightInfos[i] is { } info) info.SetActive(i == logo);
        }
        showTimer = 0f;
        loadReady = false;
        async = null;
        StartCoroutine(LoadRoutine());
    }

    IEnumerator LoadRoutine()
    {
        // The loading scene reads the saves: it starts once the start-up has them. A --start match leaves from here instead.
        while (!GameStart.ready)
        {
            if (GameStart.failed) yield break;
            yield return null;
        }
        if (GameStart.enteringMatch) yield break;
        async = world.Scenes.LoadSceneAsync(SceneRegistry.Loading, allowActivation: false);
        if (async.failed)
        {
            // Nothing to go on to: the menu is better than a splash that never ends.
            Log.ErrorFormat("[UI_Start] {0}; going to the menu", async.error);
            UIMgr.ShowConvertScene(SceneRegistry.Menu);
            yield break;
        }
        while (async.progress < LoadedProgress && !async.isDone) yield return null;
        loadReady = true;
    }

    protected override void UpdateShow(float dt)
    {
        if (state != EUIState.Opened) return;
        showTimer += dt;
        if (showTimer >= ShowSeconds && loadReady && async is { allowSceneActivation: false } a) a.allowSceneActivation = true;
    }

    // The splash has no way back: Escape waits rather than asking to quit before the game is up.
    public override bool OnBackKey() => true;
}

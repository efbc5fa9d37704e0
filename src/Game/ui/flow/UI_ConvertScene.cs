using System.Collections;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The scene-change cover. Opened with the scene to go to, it loads that scene behind its opening animation and
/// lets it in only once the cover is fully open and the load is ready; the pause is lifted first so the next
/// scene does not start with time stopped. A scene that cannot load sends the player to the menu; when even
/// the menu cannot load, the cover takes itself away, so it never hangs over the game.
/// </summary>
public sealed class UI_ConvertScene : UIBase
{
    public AsyncOperation? async;

    public override EUI GetKey() => EUI.ConvertScene;

    /// <summary>The scene this cover is taking the player to.</summary>
    public string? target { get; private set; }

    protected override void OnBeforeShow()
    {
        async = null;
        target = showParam is UIShowParam_ConvertScene p && !string.IsNullOrEmpty(p.name) ? p.name : null;
        if (target == null)
        {
            Log.Error("[UI_ConvertScene] opened without a scene to go to; going to the menu");
            target = SceneRegistry.Menu;
        }
        StartCoroutine(LoadRoutine());
    }

    IEnumerator LoadRoutine()
    {
        var op = world.Scenes.LoadSceneAsync(target!, allowActivation: false);
        if (op.failed && target != SceneRegistry.Menu)
        {
            Log.ErrorFormat("[UI_ConvertScene] {0}; going to the menu", op.error);
            target = SceneRegistry.Menu;
            op = world.Scenes.LoadSceneAsync(target, allowActivation: false);
        }
        if (op.failed)
        {
            Log.ErrorFormat("[UI_ConvertScene] {0}; staying here", op.error);
            // Not from inside the opening: the cover closes once it has begun to show.
            yield return null;
            GameRun.SetPauseGame(false);
            SetClose(true, 0);
            yield break;
        }
        async = op;
        if (Log.debug) Log.Info("[UI_ConvertScene] loading " + target);
        while (!op.isDone)
        {
            if (!op.allowSceneActivation && op.progress >= UI_Start.LoadedProgress && state == EUIState.Opened)
            {
                GameRun.SetPauseGame(false);
                op.allowSceneActivation = true;
            }
            yield return null;
        }
    }

    // Nothing to go back to mid-change: the key waits until the next scene is in.
    public override bool OnBackKey() => true;
}

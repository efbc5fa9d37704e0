using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// A kill-streak banner: shows when the hero's kills since its last revival reach <see cref="needKillCnt"/>
/// (and again every <see cref="addKillCnt"/> kills beyond it when that is above 0), for <see cref="lifeTime"/>
/// seconds of play. Without an animator it pops in on its own and simply goes.
/// </summary>
public sealed class PartTipKill : Component
{
    public Animator? aniShow;
    public int needKillCnt = 1;
    public int addKillCnt;
    public float lifeTime = 3;
    float showTmr;

    public void SetShow()
    {
        showTmr = 0;
        gameObject.SetActive(true);
        if (aniShow != null)
        {
            aniShow.Rebind();
            aniShow.Play(UIBase.Ani_Appear, 0, 0);
        }
        else KitTween.Scale(owner: this, target: transform, from: 0.6f, to: 1, seconds: 0.25f, ease: KitEase.OutBack);
    }

    /// <summary>Whether the streak moving from <paramref name="from"/> to <paramref name="to"/> kills shows this tip.</summary>
    public bool ShowsFor(int from, int to) =>
        (addKillCnt > 0 && to > needKillCnt && (to - needKillCnt) % addKillCnt == 0)
        || (from < needKillCnt && needKillCnt <= to);

    /// <summary>
    /// The kill-tip rule of the HUD: with <paramref name="shown"/> the kills already considered and
    /// <paramref name="kills"/> the hero's kills since its revival, shows each hidden tip the step reaches.
    /// After a revival the count starts again from 0, and so does what was considered, so streaks count anew.
    /// </summary>
    public static void Apply(PartTipKill?[] tips, ref int shown, int kills)
    {
        if (kills < shown) { shown = kills; return; }
        if (kills == shown) return;
        int from = shown;
        shown = kills;
        foreach (var t in tips)
            if (t && !t!.gameObject.activeSelf && t.ShowsFor(from, kills)) t.SetShow();
    }

    protected override void Update()
    {
        if (GameRun.PauseGame) return;
        showTmr += Time.deltaTime;
        if (showTmr < lifeTime) return;
        if (aniShow != null)
        {
            var st = aniShow.GetCurrentAnimatorStateInfo(0);
            if (!st.IsName(UIBase.Ani_Disappear))
            {
                aniShow.Rebind();
                aniShow.Play(UIBase.Ani_Disappear, 0, 0);
                return;
            }
            if (st.normalizedTime < 1) return;
        }
        gameObject.SetActive(false);
    }
}

/// <summary>
/// The last-seconds warning of a timed match: appears, holds, and goes (0 appearing, 1 going, 2 done).
/// Without an animator the two phases take <see cref="appearSeconds"/> and <see cref="disappearSeconds"/> of play.
/// </summary>
public sealed class PartTipTime : Component
{
    public Animator? aniShow;
    public float appearSeconds = 1.6f, disappearSeconds = 0.4f;
    public int show_s { get; private set; } = 2;
    float _t;
    CanvasGroup? _group;

    public void SetShow()
    {
        show_s = 0;
        _t = 0;
        gameObject.SetActive(true);
        _group ??= GetComponent<CanvasGroup>();
        if (_group != null) _group.alpha = 1;
        if (aniShow != null)
        {
            aniShow.Rebind();
            aniShow.Play(UIBase.Ani_Appear, 0, 0);
        }
        else KitTween.Scale(owner: this, target: transform, from: 1.4f, to: 1, seconds: 0.3f, ease: KitEase.OutBack);
    }

    float Progress(float seconds)
    {
        if (aniShow != null) return aniShow.GetCurrentAnimatorStateInfo(0).normalizedTime;
        _t += Time.deltaTime;
        return seconds > 0 ? _t / seconds : 1;
    }

    protected override void Update()
    {
        if (GameRun.PauseGame) return;
        if (show_s == 0)
        {
            if (Progress(appearSeconds) < 1) return;
            show_s = 1;
            _t = 0;
            if (aniShow != null)
            {
                aniShow.Rebind();
                aniShow.Play(UIBase.Ani_Disappear, 0, 0);
            }
        }
        else if (show_s == 1)
        {
            float k = Progress(disappearSeconds);
            if (aniShow == null && _group != null) _group.alpha = Math.Clamp(1 - k, 0, 1);
            if (k < 1) return;
            show_s = 2;
            gameObject.SetActive(false);
        }
    }
}

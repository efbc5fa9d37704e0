/*
 * Measures the per-frame cost of UI motion in two scenarios. Each setup builds its own world on a
 * clock that steps 1/60 s, sets the time scale to zero once the screens exist, and returns the
 * work of one frame. In the tween scenario a component looks at its tweens in Update, inside the
 * world step, and starts again those that have ended. In the animator scenario the returned action
 * does that itself before it steps the world, so the check is part of the measured time.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.Bench;

public static partial class Scenarios
{
    static partial void AddUiKit(List<Scenario> list)
    {
        list.Add(new Scenario("ui/kit-tweens", new[] { 100, 500 }, KitTweens));
        list.Add(new Scenario("ui/kit-screen-motion", new[] { 10, 50 }, KitScreens));
    }

    /// <summary>Starts tweens again as they end, as result screens and tips do.</summary>
    sealed class TweenLoop : Component
    {
        public Transform star = null!;
        public CanvasGroup tip = null!;
        public RectTransform banner = null!;
        /// <summary>
        /// Null until the first Update; the "is not { isPlaying: true }" pattern matches null as
        /// well as an ended tween, so one test covers first start and restart.
        /// </summary>
        KitTween? _s, _a, _m;

        protected override void Update()
        {
            if (_s is not { isPlaying: true }) _s = KitTween.Scale(this, star, from: 0, to: 1, seconds: 0.3f, ease: KitEase.OutBack);
            if (_a is not { isPlaying: true }) _a = KitTween.Fade(this, tip, from: 1, to: 0, seconds: 0.5f, delay: 0.2f);
            if (_m is not { isPlaying: true }) _m = KitTween.Move(this, banner, from: new(-900, 0), to: new(900, 0), seconds: 0.7f);
        }
    }

    /// <summary>n owners, each running a scale, a canvas-group fade and a move on a paused game (time scale 0).</summary>
    static Action KitTweens(int n)
    {
        var w = new World(new ManualClock(1f / 60f), contentRoot: null);
        w.Log.Echo = false;
        var screen = KitScreen.Build(w, "UI_Bench", sortingOrder: 0, motion: ScreenMotion.None);
        for (int i = 0; i < n; i++)
        {
            var star = Kit.Icon(screen.content.transform, Place.Center(new(40, 40)), EMoney.Gold);
            var tip = Kit.Panel(screen.content.transform, Place.Center(new(300, 60)));
            var loop = new GameObject(w, "owner").AddComponent<TweenLoop>();
            loop.star = star.transform;
            loop.tip = tip.gameObject.AddComponent<CanvasGroup>();
            // The fade and the move act on the same panel, so n owners drive 2n elements with 3n
            // tweens: 1500 for n = 500.
            loop.banner = tip.rectTransform;
        }
        w.Time.timeScale = 0;
        return () => w.Tick();
    }

    /// <summary>n pop screens and n banners playing "appear" and "disappear" in turn on unscaled time.</summary>
    static Action KitScreens(int n)
    {
        var w = new World(new ManualClock(1f / 60f), contentRoot: null);
        w.Log.Echo = false;
        var anims = new List<Animator>();
        for (int i = 0; i < n; i++)
        {
            anims.Add(KitScreen.Build(w, "UI_Pop", sortingOrder: i, motion: ScreenMotion.Pop).animator!);
            anims.Add(KitScreen.Build(w, "UI_Banner", sortingOrder: i, motion: ScreenMotion.Banner).animator!);
        }
        w.Time.timeScale = 0;
        return () =>
        {
            foreach (var a in anims)
            {
                var s = a.GetCurrentAnimatorStateInfo(0);
                // A normalized time of 1 or more means the state has played through; passing 0 as
                // the start time makes the other state begin at its first frame.
                if (s.normalizedTime >= 1) a.Play(s.IsName(KitScreen.Appear) ? KitScreen.Disappear : KitScreen.Appear, 0, 0f);
            }
            w.Tick();
        };
    }
}

using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>How a screen shows and hides.</summary>
public enum ScreenMotion
{
    /// <summary>No animator: the screen is shown and hidden at once.</summary>
    None,
    /// <summary>"appear": 0.25 s from 0.85 scale and transparent to full size and opaque; "disappear": 0.2 s back out.</summary>
    Pop,
    /// <summary>"appear" slides the content in across the centre from the left while fading in; "disappear" slides it out to the right.</summary>
    Banner,
}

/// <summary>
/// The scene object of one screen, made by <see cref="Build"/>:
/// <code>
/// UI_Name      Canvas (1280x720 reference, the screen's sorting order), CanvasGroup (fades), Animator ("appear", "disappear")
///   Dim        optional full-screen dim that stops touches reaching the screens below
///   Content    stretched over the canvas; put the screen's widgets here (the pop scales it, the banner slides it)
///   StopTouch  optional invisible touch blocker over everything, hidden at first: the screen's ndStopTouch
/// </code>
/// The animator runs on unscaled time, so screens open and close while the game is paused. It works the way
/// the screen framework drives it: <c>Rebind()</c>, then <c>Play("appear" or "disappear", 0, normalizedTime)</c>,
/// then the normalized time of layer 0 reaches 1 when the motion is over; "appear" played at 1 shows the end pose.
/// A pose asked for outside Update shows on the next frame's animation step; <c>animator.Update(0)</c> applies it at once.
/// </summary>
public sealed class KitScreen
{
    public const string Appear = "appear", Disappear = "disappear";
    /// <summary>Path of the content object under the root, as the motion clips name it.</summary>
    public const string ContentPath = "Content";

    public GameObject root { get; }
    public Canvas canvas { get; }
    public CanvasGroup group { get; }
    public RectTransform content { get; }
    /// <summary>The screen's show animation (its <c>aniShow</c>); null for <see cref="ScreenMotion.None"/>.</summary>
    public Animator? animator { get; }
    public Image? dim { get; }
    /// <summary>The touch blocker (its <c>ndStopTouch</c>), hidden; null when not asked for.</summary>
    public GameObject? stopTouch { get; }

    KitScreen(GameObject root, Canvas canvas, CanvasGroup group, RectTransform content, Animator? animator, Image? dim, GameObject? stopTouch)
    {
        this.root = root; this.canvas = canvas; this.group = group; this.content = content;
        this.animator = animator; this.dim = dim; this.stopTouch = stopTouch;
    }

    /// <summary>
    /// Makes a screen's root object. Higher <paramref name="sortingOrder"/> draws on top and takes touches first.
    /// <paramref name="parent"/> must not lie under another canvas (the screen would draw inside it, ignoring its order).
    /// </summary>
    public static KitScreen Build(World world, string name, int sortingOrder, ScreenMotion motion = ScreenMotion.Pop,
        bool dim = false, bool stopTouch = true, Transform? parent = null)
    {
        if (parent != null && parent.gameObject.GetComponentInParent<Canvas>() != null)
            world.Log.Warning($"Screen '{name}' is built under a canvas: it will not stack by its own sorting order.");
        var go = new GameObject(world, name, parent);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = KitStyle.Reference;
        canvas.sortingOrder = sortingOrder;
        var group = go.AddComponent<CanvasGroup>();

        var dimImage = dim ? Kit.Blocker(go.transform, KitStyle.Dim.a, "Dim") : null;
        var content = RectTransform.Create(world, ContentPath, go.transform).Stretch();
        GameObject? blocker = null;
        if (stopTouch)
        {
            blocker = Kit.Blocker(go.transform, 0, "StopTouch").gameObject;
            blocker.SetActive(false);
        }

        Animator? anim = null;
        if (motion != ScreenMotion.None)
        {
            anim = go.AddComponent<Animator>();
            anim.updateMode = AnimatorUpdateMode.UnscaledTime;
            anim.controller = KitMotion.Controller(motion);
            // Bind now, so the rest pose that Rebind puts back is the pose as built (full size, opaque).
            anim.HasState(0, Appear);
        }
        return new KitScreen(go, canvas, group, content, anim, dimImage, blocker);
    }
}

/// <summary>The shared show animations (one controller per motion, shared by every screen's animator).</summary>
public static class KitMotion
{
    static readonly AnimatorController PopController = BuildPop();
    static readonly AnimatorController BannerController = BuildBanner();

    public static AnimatorController Controller(ScreenMotion motion) => motion switch
    {
        ScreenMotion.Banner => BannerController,
        ScreenMotion.Pop => PopController,
        _ => throw new ArgumentOutOfRangeException(nameof(motion), motion, "This motion has no animation."),
    };

    // Ease-out: leaves at twice the average speed and arrives at rest; ease-in is its mirror.
    static AnimationCurve EaseOut(float t1, float from, float to) =>
        new(new Keyframe(0, from, 0, 2 * (to - from) / t1), new Keyframe(t1, to, 0, 0));

    static AnimationCurve EaseIn(float t1, float from, float to) =>
        new(new Keyframe(0, from, 0, 0), new Keyframe(t1, to, 2 * (to - from) / t1, 0));

    static AnimatorController BuildPop()
    {
        float tin = KitStyle.AppearSeconds, tout = KitStyle.DisappearSeconds, s0 = KitStyle.AppearFromScale;
        var appear = new AnimationClip(KitScreen.Appear, tin)
            .SetCurve(KitScreen.ContentPath, AnimProperty.Scale, EaseOut(tin, s0, 1))
            .SetCurve("", AnimProperty.Alpha, EaseOut(tin, 0, 1));
        var disappear = new AnimationClip(KitScreen.Disappear, tout)
            .SetCurve(KitScreen.ContentPath, AnimProperty.Scale, EaseIn(tout, 1, s0))
            .SetCurve("", AnimProperty.Alpha, AnimationCurve.Linear(0, 1, tout, 0));
        return Controller("screen pop", appear, disappear);
    }

    static AnimatorController BuildBanner()
    {
        float tin = KitStyle.BannerInSeconds, tout = KitStyle.BannerOutSeconds, d = KitStyle.BannerTravel;
        var appear = new AnimationClip(KitScreen.Appear, tin)
            .SetCurve(KitScreen.ContentPath, AnimProperty.PositionX, EaseOut(tin, -d, 0))
            .SetKeys("", AnimProperty.Alpha, (0, 0), (tin * 0.4f, 1), (tin, 1));
        var disappear = new AnimationClip(KitScreen.Disappear, tout)
            .SetCurve(KitScreen.ContentPath, AnimProperty.PositionX, EaseIn(tout, 0, d))
            .SetKeys("", AnimProperty.Alpha, (0, 1), (tout * 0.6f, 1), (tout, 0));
        return Controller("banner slide", appear, disappear);
    }

    static AnimatorController Controller(string name, AnimationClip appear, AnimationClip disappear)
    {
        var c = new AnimatorController(name);
        // "appear" first: the default state, so a screen shown without the framework still fades in.
        c.AddState(KitScreen.Appear, appear);
        c.AddState(KitScreen.Disappear, disappear);
        return c;
    }
}

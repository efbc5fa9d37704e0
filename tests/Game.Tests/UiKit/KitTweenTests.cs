/*
 * Checks KitTween, which moves a scale, alpha or position from one value to another over time on
 * behalf of an owner component. Start begins one of four kinds of tween and Progress reads the
 * matching property back as a share from 0 to 1, so one test body serves them all. The world is
 * paused in the constructor and stepped at 1/60 s, so progress can be foretold by counting frames.
 * Callbacks are assigned after the tween is created, and the tests check that they run once, or
 * not at all when the tween is stopped or replaced.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal.Tests.UiKit;

public class KitTweenTests
{
    readonly KitFixture f = new();
    readonly TweenOwner owner;
    readonly Image target;
    readonly CanvasGroup group;

    public KitTweenTests()
    {
        // The owner sits on a different object from the target, so a test can switch off or
        // destroy one and leave the other as it is.
        owner = new GameObject(f.world, "Screen").AddComponent<TweenOwner>();
        target = Kit.Panel(f.root, Place.Center(new(100, 100)), name: "Star");
        group = target.gameObject.AddComponent<CanvasGroup>();
        f.world.Time.timeScale = 0; // every tween here runs on a paused game
    }

    public enum Prop { Scale, GroupAlpha, GraphicAlpha, Position }

    /// <summary>
    /// The default half second is 30 frames. Scale runs to 2 and position from -40 to 60, so a
    /// property left at its usual value does not pass for a finished tween.
    /// </summary>
    KitTween Start(Prop p, float seconds = 0.5f, float delay = 0) => p switch
    {
        Prop.Scale => KitTween.Scale(owner, target.transform, from: 0, to: 2, seconds: seconds, delay: delay, ease: KitEase.Linear),
        Prop.GroupAlpha => KitTween.Fade(owner, group, from: 0, to: 1, seconds: seconds, delay: delay),
        Prop.GraphicAlpha => KitTween.Fade(owner, target, from: 0, to: 1, seconds: seconds, delay: delay),
        _ => KitTween.Move(owner, target.rectTransform, from: new(0, -40), to: new(0, 60), seconds: seconds, delay: delay, ease: KitEase.Linear),
    };

    // The property as a share of the way from start to end.
    float Progress(Prop p) => p switch
    {
        Prop.Scale => target.transform.localScale.X / 2,
        Prop.GroupAlpha => group.alpha,
        Prop.GraphicAlpha => target.color.a,
        _ => (target.rectTransform.anchoredPosition.Y + 40) / 100,
    };

    [Theory]
    [InlineData(Prop.Scale)]
    [InlineData(Prop.GroupAlpha)]
    [InlineData(Prop.GraphicAlpha)]
    [InlineData(Prop.Position)]
    public void Shows_its_start_at_once_moves_from_the_next_frame_and_ends_once_on_unscaled_time(Prop p)
    {
        var log = new List<string>();
        var t = Start(p);
        t.onComplete = () => log.Add("done@" + f.world.Time.frameCount);
        Assert.Equal(0f, Progress(p), 4);
        // Half of the 30 frames: the position, for example, is then at y = 10, and (10 + 40) / 100
        // = 0.5.
        f.Frames(15);
        Assert.Equal(0.5f, Progress(p), 2);
        f.Frames(15);
        Assert.Equal(1f, Progress(p), 4);
        Assert.False(t.isPlaying);
        // Frames past the end, which would reveal a second completion.
        f.Frames(5);
        Assert.Equal(new[] { "done@29" }, log); // the 30th frame of 1/60 s, counting from 0
    }

    public enum Ending { OwnerDisabled, OwnerDestroyed, OwnerObjectOff, TargetOff, Stopped }

    [Theory]
    [InlineData(Ending.OwnerDisabled)]
    [InlineData(Ending.OwnerDestroyed)]
    [InlineData(Ending.OwnerObjectOff)]
    [InlineData(Ending.TargetOff)]
    [InlineData(Ending.Stopped)]
    public void Stops_where_it_is_without_completing_when_its_owner_or_target_goes(Ending how)
    {
        bool done = false;
        var t = Start(Prop.Position);
        t.onComplete = () => done = true;
        // A third of the way, leaving 20 frames of motion that must not take place.
        f.Frames(10);
        float at = Progress(Prop.Position);
        switch (how)
        {
            case Ending.OwnerDisabled: owner.enabled = false; break;
            case Ending.OwnerDestroyed: Component.Destroy(owner.gameObject); break;
            case Ending.OwnerObjectOff: owner.gameObject.SetActive(false); break;
            case Ending.TargetOff: target.gameObject.SetActive(false); break;
            case Ending.Stopped: t.Stop(); break;
        }
        f.Frames(40);
        // The target comes back on and 40 more frames run, longer than the motion that was left. A
        // tween that had only paused would resume here and change the position.
        if (how == Ending.TargetOff) target.gameObject.SetActive(true);
        f.Frames(40);
        Assert.False(t.isPlaying);
        Assert.False(done);
        Assert.Equal(at, Progress(Prop.Position), 4);
    }

    [Fact]
    public void A_delay_holds_the_start_value_then_the_motion_takes_its_full_length()
    {
        // The delay takes 30 frames and the motion 15. After 38 frames it is about 8/15 of the
        // way, and after 45 it is at the end.
        Start(Prop.Scale, seconds: 0.25f, delay: 0.5f);
        f.Frames(30);
        Assert.Equal(0f, Progress(Prop.Scale), 4);
        f.Frames(8);
        Assert.InRange(Progress(Prop.Scale), 0.1f, 0.9f);
        f.Frames(7);
        Assert.Equal(1f, Progress(Prop.Scale), 4);
    }

    [Fact]
    public void A_new_tween_of_the_same_kind_replaces_the_old_one_and_the_old_one_never_completes()
    {
        var log = new List<string>();
        var first = Start(Prop.Scale);
        first.onComplete = () => log.Add("first");
        f.Frames(10);
        // The running tween is restarted and returned, so "first" and "second" are one object. The
        // old callback must not survive the restart, and the assignment below sets the new one.
        var second = KitTween.Scale(owner, target.transform, from: 1, to: 1.5f, seconds: 0.1f);
        second.onComplete = () => log.Add("second");
        var fade = Start(Prop.GroupAlpha, seconds: 0.1f); // another kind runs beside it
        // Both short tweens need only 6 frames; 20 is also enough for the replaced one to have
        // ended had it kept running.
        f.Frames(20);
        Assert.Same(first, second);
        Assert.NotSame(second, fade);
        Assert.Equal(new[] { "second" }, log);
        Assert.Equal(1.5f, target.transform.localScale.X, 4);
        Assert.Equal(1f, group.alpha, 4);
    }

    [Fact]
    public void Stop_with_complete_jumps_to_the_end_and_a_callback_may_start_the_next_tween()
    {
        var log = new List<string>();
        var t = Start(Prop.Scale);
        t.onComplete = () =>
        {
            log.Add("grown");
            // Re-entrant: the same tween object starts over inside its own completion.
            KitTween.Scale(owner, target.transform, from: 2, to: 1, seconds: 0.1f).onComplete = () => log.Add("settled");
        };
        f.Frames(3);
        // Completion runs inside this call, so "grown" is logged before any frame. The scale is
        // still 2 afterwards because the tween started in the callback shows its own start value,
        // also 2.
        t.Stop(complete: true);
        Assert.Equal(new[] { "grown" }, log);
        Assert.Equal(2f, target.transform.localScale.X, 4);
        // The second tween lasts 6 frames. It reaches "settled" only if the first run is over
        // before its callback is called; ending it afterwards would cancel the new run.
        f.Frames(10);
        Assert.Equal(new[] { "grown", "settled" }, log);
        Assert.Equal(1f, target.transform.localScale.X, 4);
    }

    [Fact]
    public void A_tween_of_no_length_shows_its_end_at_once_and_completes_on_the_next_frame()
    {
        bool done = false;
        // The callback can be assigned only after this call returns, so completing on the next
        // frame gives the caller time to set it; completing at once would go unheard.
        var t = Start(Prop.Position, seconds: 0);
        t.onComplete = () => done = true;
        Assert.Equal(1f, Progress(Prop.Position), 4);
        f.Frames(1);
        Assert.True(done);
    }

    [Fact]
    public void Out_back_overshoots_and_settles_and_every_ease_starts_at_0_and_ends_at_1()
    {
        // Walks through the values of the enum, so an ease added later is checked as well.
        foreach (var e in Enum.GetValues<KitEase>())
        {
            Assert.Equal(0f, KitTween.Eval(e, 0), 4);
            Assert.Equal(1f, KitTween.Eval(e, 1), 4);
        }
        // At 70% of the time the value is already more than 5% past its target, yet the loop above
        // shows that it still ends at 1.
        Assert.True(KitTween.Eval(KitEase.OutBack, 0.7f) > 1.05f);
    }
}

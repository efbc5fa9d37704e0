/*
 * Checks the widgets that the `Kit` factory methods build: buttons, ribbons, money counters and
 * item icons. Each test places widgets under `f.root`, changes them through their public members,
 * steps the world with `f.Frames` or touches it with `f.Tap`, and then reads the resulting parts.
 * xUnit creates a new instance of the class for each test, so no widget or frame count carries
 * over from one test to the next. Where a test steps a frame between a change and its check, the
 * widget is given that frame to take the change up; where it does not, the change has to show at
 * once.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.Tests.UiKit;

public class KitWidgetTests
{
    readonly KitFixture f = new();

    /// <summary>
    /// 40 is raised to the floor of 56, 56 is the boundary itself and 72 stays as asked, so the
    /// floor raises low heights without capping high ones.
    /// </summary>
    [Theory]
    [InlineData(40, 56)]
    [InlineData(56, 56)]
    [InlineData(72, 72)]
    public void A_button_is_never_lower_than_a_finger_needs(float asked, float height)
    {
        var b = Kit.Button(f.root, Place.Center(new(200, asked)), text: "Go");
        Assert.Equal(height, b.background.rectTransform.size.Y);
    }

    [Fact]
    public void A_tap_presses_an_enabled_button_and_a_disabled_one_greys_its_icon_and_label_and_ignores_taps()
    {
        int clicks = 0;
        var b = Kit.Button(f.root, Place.Center(new(260, 64)), kind: ButtonKind.Secondary, text: "Free", icon: EMoney.Gold, onClick: () => clicks++);
        f.Frames(1);
        f.Tap(640, 360);
        Assert.Equal(1, clicks);
        Assert.False(b.icon!.desaturate);

        b.interactable = false;
        // The grey look is read after one stepped frame, not straight after the flag is set.
        f.Frames(1);
        Assert.True(b.icon.desaturate);
        Assert.True(b.background.desaturate);
        Assert.NotEqual(Color.white, b.label.label!.tintColor);
        f.Tap(640, 360);
        Assert.Equal(1, clicks);

        b.interactable = true;
        f.Frames(1);
        Assert.False(b.icon.desaturate);
        Assert.Equal(Color.white, b.label.label.tintColor);
    }

    [Fact]
    public void The_label_sits_beside_the_icon_and_the_red_dot_waits_hidden_on_the_corner()
    {
        var plain = Kit.Button(f.root, Place.Center(new(240, 64)), text: "OK");
        var withIcon = Kit.Button(f.root, Place.Center(new(240, 64), pos: new(0, 100)), text: "OK", icon: EMoney.Shield);
        Assert.Null(plain.icon);
        Assert.False(plain.showDot);
        // Both rectangles are measured in the space of the button's background, so their edges can
        // be compared directly.
        var iconRect = withIcon.icon!.rectTransform.BoundsIn(withIcon.background.rectTransform);
        var labelRect = withIcon.label.label!.rectTransform.BoundsIn(withIcon.background.rectTransform);
        Assert.True(iconRect.xMax <= labelRect.xMin, $"icon {iconRect} label {labelRect}");
        Assert.True(labelRect.width < plain.label.label!.rectTransform.rect.width);

        withIcon.showDot = true;
        var dot = withIcon.redDot.rectTransform.BoundsIn(withIcon.background.rectTransform);
        Assert.Equal(KitStyle.RedDotSize, dot.width, 3);
        // The button is 240 by 64, so measured from its centre the corner lies at (120, 32). The
        // dot's centre may sit up to 20 units in from the side and 12 from the top.
        Assert.InRange(dot.center.X, 100, 120);
        Assert.InRange(dot.center.Y, 20, 32);
        // The dot must not be a touch target itself, or it could take a tap meant for the button
        // beneath it.
        Assert.False(withIcon.redDot.raycastTarget);
    }

    [Fact]
    public void A_label_too_long_for_the_room_beside_the_icon_shrinks_into_it()
    {
        // Room: 200 - 2 x 12 padding - (40 icon + 8 gap) = 128; "Double reward" is 13 glyphs of half the size.
        var b = Kit.Button(f.root, Place.Center(new(200, 64)), text: "Double reward", icon: EMoney.Gold);
        Assert.Equal(128, b.label.label!.rectTransform.rect.width, 3);
        // At size 19 the text is 13 x 9.5 = 123.5 wide and fits in 128; at 20 it would be 130, so
        // 19 is the largest whole size that fits.
        Assert.Equal(19, b.label.label.fontSize);
        Assert.True(KitFit.Fits(b.label.label));
    }

    [Fact]
    public void A_new_label_text_centres_icon_and_label_again_on_the_next_frame()
    {
        var b = Kit.Button(f.root, Place.Center(new(400, 64)), text: "OK", icon: EMoney.Gold);
        float shortAt = b.icon!.rectTransform.anchoredPosition.X;
        b.label.SetText("Double reward");
        f.Frames(1);
        float longAt = b.icon.rectTransform.anchoredPosition.X;
        // The icon and label are centred as a pair, so a longer label widens the pair and moves
        // the icon left, but no further than the padding.
        Assert.True(longAt < shortAt, $"icon at {shortAt} for a short label, {longAt} for a long one");
        Assert.True(longAt >= KitStyle.ButtonPadding);
        var label = b.label.label!.rectTransform.BoundsIn(b.background.rectTransform);
        Assert.True(b.icon.rectTransform.BoundsIn(b.background.rectTransform).xMax <= label.xMin);
    }

    [Theory]
    [InlineData(RibbonTone.Win)]
    [InlineData(RibbonTone.Loss)]
    [InlineData(RibbonTone.Neutral)]
    public void A_ribbon_takes_the_colour_of_its_tone_and_darker_tails(RibbonTone tone)
    {
        var r = Kit.Ribbon(f.root, Place.Center(new(400, 60)), text: "Victory");
        r.tone = tone;
        Assert.Equal(KitRibbon.ColorOf(tone), r.band.color);
        // Red may stay equal but green has to drop, which lets a tone with no red to lose still
        // pass as darker.
        Assert.True(r.leftTail.color.r <= r.band.color.r && r.leftTail.color.g < r.band.color.g);
        Assert.Equal(r.leftTail.color, r.rightTail.color);
    }

    [Fact]
    public void Tones_are_told_apart()
    {
        // The 3 is written out, so a fourth tone with its own colour fails here until the count is
        // raised.
        Assert.Equal(3, Enum.GetValues<RibbonTone>().Select(KitRibbon.ColorOf).Distinct().Count());
    }

    [Fact]
    public void Money_counts_up_on_real_time_while_paused_and_lands_exactly_on_the_target()
    {
        var m = Kit.Money(f.root, Place.Center(new(220, 56)), value: 100);
        Assert.Equal("100", m.number.text);
        // With the time scale at 0, scaled time stands still, so the count can only advance on
        // unscaled time.
        f.world.Time.timeScale = 0;
        m.CountTo(12480, seconds: 0.5f);
        var seen = new List<int>();
        for (int i = 0; i < 40; i++) { f.Frames(1); seen.Add(m.value); }
        // Comparing the list with its sorted self proves that the value never steps back; equal
        // neighbours are allowed.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Contains(seen, v => v > 100 && v < 12480);
        Assert.Equal(12480, m.value);
        Assert.Equal("12,480", m.number.text);
        Assert.False(m.isCounting);
        // The index plus one is the number of the frame that first shows the target: 0.5 seconds
        // at 60 frames a second is 30. The ten frames after it show that the value stays there.
        Assert.Equal(30, seen.IndexOf(12480) + 1);
    }

    [Fact]
    public void Money_switched_off_mid_count_shows_the_target_when_it_comes_back_and_set_is_at_once()
    {
        var m = Kit.Money(f.root, Place.Center(new(220, 56)));
        m.CountTo(500);
        f.Frames(5);
        m.gameObject.SetActive(false);
        m.gameObject.SetActive(true);
        // No frame is stepped after the switch back on, so the target has to be in the text
        // already and not arrive with a later update.
        Assert.Equal("500", m.number.text);
        m.CountTo(50);
        f.Frames(2);
        // This count runs downwards from 500 to 50, and after two frames it must be strictly
        // between the two.
        Assert.InRange(m.value, 51, 499);
        // Set also has to end the running count, otherwise the next five frames would overwrite
        // the 7.
        m.Set(7);
        f.Frames(5);
        Assert.Equal("7", m.number.text);
    }

    [Fact]
    public void Item_icons_take_touches_only_inside_their_circle()
    {
        var icon = Kit.Icon(f.root, Place.Center(new(100, 100)), EMoney.BloodBox);
        icon.raycastTarget = true;
        Assert.True(icon.Raycast(new Vector2(0, 45)));
        // The icon is 100 wide, so its radius is 50. (0, 45) is 45 from the centre and inside;
        // (45, 45) is about 64 away and outside, though still within the square.
        Assert.False(icon.Raycast(new Vector2(45, 45)));
        foreach (var kind in Enum.GetValues<EMoney>())
        {
            icon.kind = kind;
            // Looping over the enum covers a newly added kind too, and the message names the one
            // that draws nothing.
            Assert.True(icon.GetMesh().currentIndexCount > 0, kind.ToString());
        }
    }
}

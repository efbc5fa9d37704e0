/*
 * Checks how labels choose their text and how text is made to fit its box. KitLabelTests loads
 * small documents into the static GameData, builds labels by key or literal text, and steps a
 * frame when a label has to pick up newly loaded texts. KitFitTests works with fixed glyph widths,
 * so the font sizes it expects can be worked out by hand. As GameData is shared by the whole
 * process, KitLabelTests resets it before and after each test and joins the "GameState"
 * collection.
 */
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.Tests.UiKit;

[Collection("GameState")]
public class KitLabelTests : IDisposable
{
    readonly KitFixture f = new();

    public KitLabelTests()
    {
        GameData.Reset();
        Load("en", "lv_num = Level xx\nbtn_ok = OK\nrevive_desc = Watch an advert to revive at once");
    }

    public void Dispose() => GameData.Reset();

    static void Load(string lang, string doc)
    {
        // Clearing first matters because the documents do not hold the same keys: the Chinese one
        // has no revive_desc, and the English sentence would otherwise remain.
        GameData.localization.Clear();
        GameData.language = lang;
        GameData.AddLocalization(doc);
    }

    KitLabel Label(string? key = null, string? text = null, float width = 600, bool wrap = false) =>
        Kit.Label(f.root, Place.Center(new(width, 40)), key: key, text: text, wrap: wrap);

    [Fact]
    public void A_keyed_label_shows_its_text_and_follows_a_change_of_language_keeping_its_number()
    {
        var lv = Label(key: "lv_num");
        var ok = Label(key: "btn_ok");
        Assert.Equal("Level xx", lv.label!.text);
        lv.SetNumber(3);
        Assert.Equal("Level 3", lv.label.text);

        // The label has to put the number 3 into the new base text by itself, since SetNumber is
        // not called again. The base keeps its "xx", which makes this possible.
        Load("cn", "lv_num = 第xx关\nbtn_ok = 确定");
        f.Frames(1);
        Assert.Equal("第3关", lv.label.text);
        Assert.Equal("确定", ok.label!.text);
        Assert.Equal("第xx关", lv.baseText);
    }

    [Fact]
    public void Texts_loaded_after_the_label_was_built_reach_it_on_the_next_frame()
    {
        // Undoes the load done in the constructor, so the key has no text yet and the label starts
        // empty.
        GameData.Reset();
        var ok = Label(key: "btn_ok");
        Assert.Equal("", ok.label!.text);
        Load("en", "btn_ok = OK");
        f.Frames(1);
        Assert.Equal("OK", ok.label.text);
    }

    /// <summary>
    /// Each "xx" in the sentence is replaced, not just the first; a sentence without one, or an
    /// empty one, is shown unchanged.
    /// </summary>
    [Theory]
    [InlineData("xx seconds", 5, "5 seconds")]
    [InlineData("Loading xx%", 100, "Loading 100%")]
    [InlineData("xx / xx", 7, "7 / 7")]
    [InlineData("No number", 9, "No number")]
    [InlineData("", 9, "")]
    public void A_literal_sentence_gets_its_placeholder_replaced(string sentence, long n, string shown)
    {
        var l = Label(text: sentence);
        l.SetNumber(n);
        Assert.Equal(shown, l.label!.text);
    }

    [Fact]
    public void Without_a_key_the_base_is_the_text_the_label_was_given_before_the_first_number()
    {
        var rt = RectTransform.Create(f.world, "Designed", f.root);
        var text = rt.gameObject.AddComponent<Text>();
        text.text = "Day xx";
        // The component is added to a Text that already holds its sentence. It must remember "Day
        // xx" at the first number: working from the shown "Day 2" would leave no placeholder for
        // the 3.
        var l = rt.gameObject.AddComponent<KitLabel>();
        l.SetNumber(2);
        l.SetNumber(3);
        Assert.Equal("Day 3", text.text);
        Assert.Equal("Day xx", l.baseText);
    }

    [Fact]
    public void The_same_number_again_writes_nothing_and_builds_no_string_but_a_text_changed_behind_its_back_is_put_right()
    {
        var l = Label(key: "lv_num");
        l.SetNumber(12);
        var shown = l.label!.text;
        // The counter belongs to the current thread, so work on other threads does not disturb it.
        // The first SetNumber is made before the reading because it does have to build a string.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) l.SetNumber(12);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Same(shown, l.label.text);

        // Shows that the shortcut for an equal number must also compare the text on display;
        // comparing numbers alone would leave "tampered" in place.
        l.label.text = "tampered";
        l.SetNumber(12);
        Assert.Equal("Level 12", l.label.text);
    }

    [Fact]
    public void A_missing_key_shows_the_empty_text()
    {
        var l = Label(key: "no_such_key");
        // A number does not bring out the key or a bare "4"; with no base text there is nothing to
        // put it in.
        l.SetNumber(4);
        Assert.Equal("", l.label!.text);
    }
}

public class KitFitTests
{
    // The fixed measurer: a Latin glyph is half the font size wide, a Chinese one the full size; a line is the font size high.
    const string English = "Watch an advert to revive at once"; // 33 glyphs: 16.5 x size
    const string Chinese = "观看广告立即复活";                    // 8 glyphs: 8 x size

    readonly KitFixture f = new();

    /// <summary>
    /// The box has a fixed size, so whether the text fits depends only on its length, font size and
    /// wrapping.
    /// </summary>
    Text Box(string text, float width, float height = 40, float size = 22, bool wrap = false)
    {
        var rt = RectTransform.Create(f.world, "Box", f.root).Set(Anchor.Center, Anchor.Center, Anchor.Center, default, new(width, height));
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.wrap = wrap;
        return t;
    }

    [Theory]
    [InlineData(English, 300, 40, false, 18, true)]   // 16.5 x 22 = 363 is too wide; 16.5 x 18 = 297 fits
    [InlineData(Chinese, 300, 40, false, 22, true)]   // 176 fits as designed
    [InlineData(English, 120, 40, false, 14, false)]  // nothing down to 14 fits: 231 wide
    [InlineData(English, 200, 40, true, 20, true)]    // wrapped: two lines of 20 fit 40 high; at 21 they take 42
    public void Shrink_takes_the_largest_whole_size_that_fits_or_the_smallest_allowed(string text, float width, float height, bool wrap, float size, bool fits)
    {
        var t = Box(text, width, height, wrap: wrap);
        // When no size fits, the result is false but the text is still left at the minimum: the
        // third row ends at 14.
        Assert.Equal(fits, KitFit.Shrink(t, maxSize: 22, minSize: 14));
        Assert.Equal(size, t.fontSize);
        Assert.Equal(fits, KitFit.Fits(t));
    }

    [Theory]
    [InlineData(Chinese, 260, true)]   // 176 x 1.4 = 246.4 leaves room for English
    [InlineData(Chinese, 220, false)]  // fits as it is, but English would not
    [InlineData(English, 520, true)]   // 363 x 1.4 = 508.2
    public void A_layout_check_asks_for_forty_percent_of_spare_width(string text, float width, bool room) =>
        Assert.Equal(room, KitFit.HasRoomToGrow(Box(text, width)));

    [Fact]
    public void A_fitting_label_shrinks_for_the_long_english_sentence_and_grows_back_for_chinese()
    {
        var l = Kit.Label(f.root, Place.Center(new(300, 40)), text: Chinese, wrap: false);
        Assert.Equal(22, l.label!.fontSize);
        // At 19 the sentence would be 313.5 wide in a box of 300, at 18 it is 297. Going back to
        // Chinese must start from the designed 22 again, not from the 18 now set, or the label
        // could only ever shrink.
        l.SetText(English);
        Assert.Equal(18, l.label.fontSize);
        l.SetText(Chinese);
        Assert.Equal(22, l.label.fontSize);
    }
}

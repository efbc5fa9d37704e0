/*
 * Checks how the Text widget breaks, measures, scales and aligns its characters. Label builds a
 * fresh fixture and hangs one Text of a given rect and font size under its canvas; the tests then
 * change properties and read back lines, preferred width or mesh vertices. At the default size of
 * 20 a Latin glyph is 10 wide and a Chinese one 20, and the expected numbers follow from that.
 */
using System.Numerics;
using Teskal.Engine.UI;

namespace Teskal.Engine.Tests.UI;

// The fixed measurer: Latin glyphs are half the size wide, CJK glyphs the full size.
public class TextTests
{
    static Text Label(string s, float w, float h, float size = 20)
    {
        var f = new UiFixture();
        var t = RectTransform.Create(f.world, "t", f.canvas.transform).gameObject.AddComponent<Text>();
        t.rectTransform.sizeDelta = new(w, h);
        t.fontSize = size;
        t.text = s;
        return t;
    }

    [Theory]
    [InlineData("Start the game now", 100f, new[] { "Start the", "game now" })]
    [InlineData("Unbreakablewordhere", 100f, new[] { "Unbreakabl", "ewordhere" })]
    [InlineData("开始游戏吧", 60f, new[] { "开始游", "戏吧" })]
    [InlineData("金币不足。", 80f, new[] { "金币不", "足。" })]   // the full stop never starts a line
    [InlineData("Gold 金币 x2", 90f, new[] { "Gold 金币", "x2" })]
    [InlineData("a\nb", 500f, new[] { "a", "b" })]
    public void Lines_wrap_at_spaces_and_between_chinese_characters(string s, float width, string[] lines)
    {
        // A line that fits exactly stays whole: "Gold 金币" is 4 x 10 + 10 + 2 x 20 = 90 in a width
        // of 90.
        var t = Label(s, width, 200);
        Assert.Equal(lines, Enumerable.Range(0, t.lineCount).Select(t.GetLine));
    }

    [Fact]
    public void A_shorter_text_after_a_longer_one_lays_out_only_its_own_characters()
    {
        var t = Label("-12345", 500, 200);
        Assert.Equal("-12345", t.GetLine(0));
        // The same widget is reused on purpose, since glyphs left from the longer text would show
        // up here as extra characters or lines.
        t.text = "+7";
        Assert.Equal((1, "+7"), (t.lineCount, t.GetLine(0)));
        t.text = "";
        Assert.Equal(0, t.lineCount);
    }

    [Fact]
    public void Characters_set_in_place_read_back_as_the_text_and_lay_out_as_it()
    {
        var t = Label("old text", 500, 200);
        t.SetChars("1234/5678".AsSpan());
        Assert.Equal(("1234/5678", "1234/5678"), (t.text, t.GetLine(0)));
        t.SetChars("金币 x2".AsSpan());
        Assert.Equal("金币 x2", t.text);
        t.text = "金币 x2";
        t.SetChars("".AsSpan());
        Assert.Equal((0, ""), (t.lineCount, t.text));
    }

    [Fact]
    public void Without_wrap_a_line_runs_past_the_rect()
    {
        var t = Label("Start the game now", 100, 200);
        t.wrap = false;
        Assert.Equal(1, t.lineCount);
        // 18 characters, spaces included, at 10 each.
        Assert.Equal(180f, t.preferredWidth, 3);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits()
    {
        var t = Label("ABCDEFGHIJ", 100, 30);
        t.wrap = false;
        t.bestFit = true;
        t.minSize = 8; t.maxSize = 40;
        // The size is read after GetMesh, so each change has been laid out first.
        t.GetMesh();
        // Ten Latin glyphs are 5 x size wide, so the width of 100 allows 20. "AB" is only 1 x size
        // wide, and there the height of 30 is the limit, below maxSize. A hundred glyphs would
        // need size 2, so minSize holds and the text overflows.
        Assert.Equal(20f, t.renderedFontSize);
        t.text = "AB";
        t.GetMesh();
        Assert.Equal(30f, t.renderedFontSize);
        t.text = new string('A', 100);
        t.GetMesh();
        Assert.Equal(8f, t.renderedFontSize);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -20f, 10f)]
    [InlineData(TextAnchor.LowerRight, 60f, -30f)]
    public void Alignment_places_the_text_block(TextAnchor a, float left, float top)
    {
        var t = Label("ABCD", 200, 100);
        t.alignment = a;
        var v = t.GetMesh().vertices;
        // Coordinates run from the rect's centre, y up. The block is 40 wide and 20 high, so
        // LowerRight starts at 100 - 40 = 60 with its top at -50 + 20 = -30.
        Assert.Equal(left, v.Min(p => p.position.X), 3);
        Assert.Equal(top, v.Max(p => p.position.Y), 3);
    }
}

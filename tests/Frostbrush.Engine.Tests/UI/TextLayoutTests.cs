/*
 * Checks how styled runs are broken into lines and placed in a box. Text goes through the rich
 * text parser and then the layout builder, with a measurer whose character widths are fixed, so
 * the expected positions can be worked out by hand. The result is a list of lines, each pointing
 * at a stretch of segments, and each segment points back at part of a run. The last test goes
 * through a text component instead and checks when it reuses its layout.
 */
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.UI;

public class TextLayoutTests
{
    private static readonly FixedAdvanceMeasurer Measurer = new();

    // At size 20 every character is 10 wide and a line is 25 high.
    private static TextLayout Lay(string text, float width, bool wrap = true, TextAlignment alignment = TextAlignment.UpperLeft, float height = 100f) =>
        TextLayout.Build(RichText.Parse(text, Color.White, 20f), Measurer, width, height, 1f, wrap, alignment);

    /// <summary>
    /// Rebuilds each line's text from its segments. The text must be the same one the layout was
    /// built from, since it is parsed again here and the segments refer to runs by index.
    /// </summary>
    private static string[] LinesOf(TextLayout layout, string text)
    {
        var runs = RichText.Parse(text, Color.White, 20f);
        var lines = new string[layout.Lines.Count];
        for (var l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            var content = "";
            // A line owns SegmentCount consecutive segments from FirstSegment on; an empty line
            // has no characters to add and yields "".
            for (var s = line.FirstSegment; s < line.FirstSegment + line.SegmentCount; s++)
            {
                var segment = layout.Segments[s];
                content += runs[segment.Run].Text.Substring(segment.Start, segment.Length);
            }

            lines[l] = content;
        }

        return lines;
    }

    /// <summary>
    /// Seven characters need 70, so 70 holds "aaa bbb" and 69 does not. In the two-colour case "aaa
    /// con" would fit into 85, but the word goes on to 120, so it moves down whole.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 70f, new[] { "aaa bbb", "ccc" })] // exactly fits
    [InlineData("aaa bbb ccc", 69f, new[] { "aaa", "bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 0f, new[] { "aaa bbb ccc" })] // no width to wrap to
    [InlineData("aaa con<color=red>trols</color>", 85f, new[] { "aaa", "controls" })] // one word across two colours
    [InlineData("abcdefghij", 35f, new[] { "abc", "def", "ghi", "j" })] // longer than a line
    [InlineData("aa abcdefghij", 35f, new[] { "aa", "abc", "def", "ghi", "j" })]
    [InlineData("a\n\nb", 100f, new[] { "a", "", "b" })]
    [InlineData("a\r\nb", 100f, new[] { "a", "b" })]
    [InlineData("  aa bb", 45f, new[] { "  aa", "bb" })] // a paragraph's leading spaces stay
    [InlineData("aa    bb", 45f, new[] { "aa", "bb" })] // the spaces where it wraps go
    [InlineData("aa\u00A0bb cc", 55f, new[] { "aa\u00A0bb", "cc" })] // no-break space holds
    public void Lines_break_at_newlines_and_between_words_at_the_edge(string text, float width, string[] expected) =>
        Assert.Equal(expected, LinesOf(Lay(text, width), text));

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        const string text = "aaa bbb ccc\nd";
        var layout = Lay(text, 30f, wrap: false);

        Assert.Equal(["aaa bbb ccc", "d"], LinesOf(layout, text));
        // Eleven characters at 10 each: the width is that of the longest line, though the box is
        // only 30 wide.
        Assert.Equal(110f, layout.Width);
    }

    /// <summary>
    /// The block "ab" is 20 x 25 in a box of 100 x 100, which leaves 80 and 75 to share out: all of
    /// it for right and lower, half for centre and middle.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.UpperRight, 80f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 40f, 37.5f)]
    [InlineData(TextAlignment.LowerCenter, 40f, 75f)]
    [InlineData(TextAlignment.LowerRight, 80f, 75f)]
    public void Alignment_places_the_block_in_the_box(TextAlignment alignment, float x, float top)
    {
        var segment = Assert.Single(Lay("ab", 100f, alignment: alignment).Segments);

        Assert.Equal(x, segment.X, 3);
        Assert.Equal(top, segment.Y, 3);
    }

    [Fact]
    public void Centred_lines_are_centred_one_by_one_without_their_wrapping_spaces()
    {
        var layout = Lay("aaaa bb", 50f, alignment: TextAlignment.UpperCenter);

        // "aaaa" is 40 wide and leaves 5 on each side; counting the space it wrapped at would make
        // it 50 and put it at 0. "bb" leaves 15.
        Assert.Equal([5f, 15f], layout.Lines.Select(l => l.X));
        Assert.Equal([0f, 25f], layout.Lines.Select(l => l.Y));
        Assert.Equal(50f, layout.Height);
    }

    [Fact]
    public void Sizes_on_one_line_share_a_baseline()
    {
        var layout = Lay("a<size=40>B</size>c", 500f);

        var line = Assert.Single(layout.Lines);
        Assert.Equal(32f, line.Baseline); // the larger ascent
        Assert.Equal(50f, line.Height); // ascent 32 plus the larger descent, 18
        // The small letters have an ascent of 16, so they start 32 - 16 = 16 down to stand on the
        // same baseline.
        Assert.Equal([16f, 0f, 16f], layout.Segments.Select(s => s.Y));
        Assert.Equal([0f, 10f, 30f], layout.Segments.Select(s => s.X));
    }

    [Fact]
    public void Canvas_scale_multiplies_font_sizes()
    {
        var layout = TextLayout.Build(RichText.Parse("ab cd", Color.White, 20f), Measurer, 70f, 100f, pixelsPerUnit: 1.5f);

        Assert.Equal(2, layout.Lines.Count); // 15 per character, so "ab cd" (75) does not fit in 70
        // Segments carry the scaled size, 20 * 1.5, not the font size the text was given.
        Assert.Equal(30f, layout.Segments[0].Size);
    }

    [Fact]
    public void A_text_keeps_its_layout_until_something_it_depends_on_changes()
    {
        var scene = new UiScene();
        var text = scene.World.CreateObject("label").AddComponent<Text>(t => { t.Value = "aaa bbb"; t.FontSize = 20f; });

        var first = text.GetLayout(Measurer, 50f, 100f, 1f);
        Assert.Equal(2, first.Lines.Count);
        // Equal arguments on an unchanged text must return the same object, not merely an equal
        // one.
        Assert.Same(first, text.GetLayout(Measurer, 50f, 100f, 1f));

        // "aaa" takes 30 of the 50, so a single line proves the old two-line layout was dropped.
        text.Value = "aaa";
        Assert.Single(text.GetLayout(Measurer, 50f, 100f, 1f).Lines);

        text.Value = "a <color=white>b</color>";
        Assert.Single(text.GetLayout(Measurer, 50f, 100f, 1f).Segments); // the tag's colour is the text's own: one run
        // Only the colour changes, yet the tagged "b" now differs from the rest, so both the runs
        // and the layout that indexes them have to be rebuilt.
        text.Color = Color.Red;
        Assert.Equal(2, text.Runs.Count);
        var segments = text.GetLayout(Measurer, 50f, 100f, 1f).Segments;
        Assert.Equal([0, 1], segments.Select(s => s.Run));
    }
}

/*
 * Checks how marked-up text is parsed into styled runs and how colour names are looked up. The two
 * table tests parse a string against a white base colour and a base size of 20, flatten the runs
 * into one line through Describe and compare that line with the expected one, so a single string
 * covers the text, the places where runs split and the style of each run. One table holds markup
 * that takes effect, the other markup that has to stay in the text as typed. The remaining tests
 * compare colour values directly.
 */
using System.Globalization;
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Both the size handed to the parser and the size Describe leaves unmentioned, so the expected
    /// strings depend on it; &lt;size=150%&gt; is 150% of it, giving 30.
    /// </summary>
    private const float BaseSize = 20f;

    /// <summary>Runs as "text" in the base style, or "text{#RRGGBB,size,b}" listing only what differs from it.</summary>
    private static string Describe(IReadOnlyList<TextRun> runs, Color baseColor)
    {
        var parts = new List<string>();
        foreach (var run in runs)
        {
            var style = new List<string>();
            if (run.Color != baseColor)
            {
                style.Add(Hex(run.Color));
            }

            // Exact comparison is enough here, because a run outside any size tag is expected to
            // carry the very value given to Parse.
            if (run.Size != BaseSize)
            {
                style.Add(run.Size.ToString(CultureInfo.InvariantCulture));
            }

            if (run.Bold)
            {
                style.Add("b");
            }

            // The doubled braces print one literal brace, so a blue "B" at size 40 reads
            // B{#0000FF,40}, in the fixed order colour, size, bold.
            parts.Add(style.Count == 0 ? run.Text : $"{run.Text}{{{string.Join(",", style)}}}");
        }

        return string.Join(" | ", parts);
    }

    private static string Hex(Color c)
    {
        // Rounding matters: 51 / 255 * 255 can land just under 51 in floating point, and a plain
        // cast would then print 32 instead of 33.
        static int Byte(float v) => (int)MathF.Round(v * 255f);
        // An opaque colour prints six digits; any other alpha adds two more, so #33669980 comes
        // back in full.
        var alpha = Byte(c.A) == 255 ? "" : Byte(c.A).ToString("X2", CultureInfo.InvariantCulture);
        return $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}{alpha}";
    }

    /// <summary>
    /// Neighbouring text of equal style is expected as one run: grey and gray join into "xy", and
    /// white on the white base leaves "abc" whole. A closing tag returns to the enclosing style, so
    /// the last "r" of the nested case is red at the base size again.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("", "")]
    [InlineData("a<color=red>b</color>c", "a | b{#FF0000} | c")]
    [InlineData("<color=\"yellow\">x</color>", "x{#FFEB04}")]
    [InlineData("<color='cyan'>x</color>", "x{#00FFFF}")]
    [InlineData("<COLOR=Orange>x</Color>", "x{#FFA500}")]
    [InlineData("<color=grey>x</color><color=gray>y</color>", "xy{#808080}")]
    [InlineData("<color=#336699>x</color>", "x{#336699}")]
    [InlineData("<color=#33669980>x</color>", "x{#33669980}")]
    [InlineData("<size=40>big</size> small", "big{40} |  small")]
    [InlineData("<size=\"40\">x</size>", "x{40}")]
    [InlineData("<size=150%>x</size>", "x{30}")]
    [InlineData("<b>bold</b> not", "bold{b} |  not")]
    [InlineData("<color=red>r<size=40>R<color=blue>B</color></size>r</color>", "r{#FF0000} | R{#FF0000,40} | B{#0000FF,40} | r{#FF0000}")]
    [InlineData("a<color=white>b</color>c", "abc")]
    [InlineData("a\n<color=red>b</color>", "a\n | b{#FF0000}")]
    [InlineData(
        "Use your <color=\"yellow\">controls</color> to move the machine and try to <color=\"green\">clean</color> as big area of the ice as possible",
        "Use your  | controls{#FFEB04} |  to move the machine and try to  | clean{#00FF00} |  as big area of the ice as possible")]
    public void Well_formed_tags_style_their_text(string text, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(text, Color.White, BaseSize), Color.White));

    /// <summary>
    /// Tags must close in the reverse order of opening. In the crossed case &lt;/color&gt; meets an
    /// open size tag and stays as text, which leaves &lt;color=red&gt; unclosed and so also text,
    /// while the size tag still applies to "x&lt;/color&gt;".
    /// </summary>
    [Theory]
    [InlineData("<wave>x</wave>", "<wave>x</wave>")]
    [InlineData("<color=mauve>x</color>", "<color=mauve>x</color>")]
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>")]
    [InlineData("<color=>x</color>", "<color=>x</color>")]
    [InlineData("<color>x</color>", "<color>x</color>")]
    [InlineData("<color=\"red>x</color>", "<color=\"red>x</color>")]
    [InlineData("<size=big>x</size>", "<size=big>x</size>")]
    [InlineData("<size=-4>x</size>", "<size=-4>x</size>")]
    [InlineData("<size=0>x</size>", "<size=0>x</size>")]
    [InlineData("<b=1>x</b>", "<b=1>x</b>")]
    [InlineData("<color=red>never closed", "<color=red>never closed")]
    [InlineData("stray</color> close", "stray</color> close")]
    [InlineData("a </size><size=40>b</size>", "a </size> | b{40}")]
    [InlineData("<color=red><size=40>x</color></size>", "<color=red> | x</color>{40}")]
    [InlineData("1 < 2 and <color=red>3</color>", "1 < 2 and  | 3{#FF0000}")]
    [InlineData("a <color=red", "a <color=red")]
    [InlineData("<<color=red>x</color>>", "< | x{#FF0000} | >")]
    public void Anything_not_a_well_formed_matched_tag_is_drawn_as_written(string text, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(text, Color.White, BaseSize), Color.White));

    [Fact]
    public void Tag_colours_fade_with_the_texts_own_alpha()
    {
        // Half transparent, so a tag's own alpha and the text's alpha can be told apart in the
        // product: 128/255 * 0.5 is about 0.251 for "b", and opaque green ends at 0.5.
        var faded = new Color(1f, 1f, 1f, 0.5f);

        var runs = RichText.Parse("a<color=#FF000080>b</color><color=green>c</color>", faded, BaseSize);

        Assert.Equal(faded, runs[0].Color);
        Assert.Equal(0.5f * (128f / 255f), runs[1].Color.A, 4);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), runs[2].Color);
    }

    [Fact]
    public void Named_colours_include_the_usual_names_with_yellow_and_green_as_the_engine_has_them()
    {
        foreach (var name in new[] { "white", "black", "red", "green", "blue", "yellow", "orange", "cyan", "magenta", "grey", "gray", "lime", "purple" })
        {
            // The name is passed as the assertion message, so a failure tells which colour was not
            // recognised.
            Assert.True(RichText.TryParseColor(name, out _), name);
        }

        RichText.TryParseColor("yellow", out var yellow);
        RichText.TryParseColor("green", out var green);
        // Yellow is compared to two decimals, which lets differences of byte rounding pass; green
        // has to match exactly.
        Assert.Equal(Color.Yellow.R, yellow.R, 2);
        Assert.Equal(Color.Yellow.G, yellow.G, 2);
        Assert.Equal(Color.Yellow.B, yellow.B, 2);
        Assert.Equal(Color.Green, green);
    }
}

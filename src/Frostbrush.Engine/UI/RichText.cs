using System.Collections.Frozen;
using System.Globalization;
using System.Text;

namespace Frostbrush.Engine.UI;

/// <summary>A piece of text drawn in one style.</summary>
/// <param name="Text">The characters, possibly with line breaks ('\n').</param>
/// <param name="Color">The colour, alpha included.</param>
/// <param name="Size">Font size in reference pixels (the em size).</param>
/// <param name="Bold">Drawn with the bold face.</param>
public readonly record struct TextRun(string Text, Color Color, float Size, bool Bold = false);

/// <summary>
/// Turns text with style tags into runs:
/// <c>&lt;color=yellow&gt;</c>, <c>&lt;color="yellow"&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> or
/// <c>&lt;color=#RRGGBBAA&gt;</c> up to <c>&lt;/color&gt;</c>; <c>&lt;size=40&gt;</c> (reference pixels) or
/// <c>&lt;size=150%&gt;</c> (of the size around it) up to <c>&lt;/size&gt;</c>; <c>&lt;b&gt;</c> up to
/// <c>&lt;/b&gt;</c>. Tags nest; tag names and colour names ignore case.
/// </summary>
/// <remarks>
/// A colour tag sets red, green and blue, and its alpha is multiplied by the text's own alpha, so fading a text
/// fades its coloured words too. Anything that is not a well-formed tag with its matching closing tag is drawn
/// as it was written: an unknown tag, a bad colour or size, a closing tag that does not close the innermost open
/// one, an opening tag never closed, a lone '&lt;'. Parsing never throws.
/// </remarks>
public static class RichText
{
    private static readonly FrozenDictionary<string, Color> Named = new Dictionary<string, Color>
    {
        ["white"] = Hex(0xFFFFFF),
        ["black"] = Hex(0x000000),
        ["red"] = Hex(0xFF0000),
        ["green"] = Hex(0x00FF00),
        ["lime"] = Hex(0x00FF00),
        ["blue"] = Hex(0x0000FF),
        ["yellow"] = Hex(0xFFEB04),
        ["orange"] = Hex(0xFFA500),
        ["cyan"] = Hex(0x00FFFF),
        ["magenta"] = Hex(0xFF00FF),
        ["grey"] = Hex(0x808080),
        ["gray"] = Hex(0x808080),
        ["silver"] = Hex(0xC0C0C0),
        ["purple"] = Hex(0xA020F0),
        ["brown"] = Hex(0xA52A2A),
        ["pink"] = Hex(0xFFC0CB),
        ["maroon"] = Hex(0x800000),
        ["navy"] = Hex(0x000080),
        ["teal"] = Hex(0x008080),
        ["olive"] = Hex(0x808000),
        ["lightblue"] = Hex(0xADD8E6),
        ["darkblue"] = Hex(0x0000A0),
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>The colour names the colour tag knows, with their exact values.</summary>
    public static IReadOnlyDictionary<string, Color> NamedColors => Named;

    /// <summary>Reads a colour name or a "#RRGGBB" / "#RRGGBBAA" value.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.StartsWith('#'))
        {
            return Color.TryParseHex(value, out color);
        }

        return Named.TryGetValue(value, out color);
    }

    /// <summary>The runs of <paramref name="text"/>; untagged text gets the base colour, size and weight.</summary>
    public static IReadOnlyList<TextRun> Parse(string text, Color baseColor, float baseSize, bool baseBold = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            return [];
        }

        // Plain text (a score, a clock) is one run: no tokens, no builders, the string itself reused.
        if (!text.Contains('<', StringComparison.Ordinal))
        {
            return [new TextRun(text, baseColor, baseSize, baseBold)];
        }

        var runs = new List<TextRun>();

        var tokens = Tokenize(text);
        MatchTags(tokens);

        var styles = new Stack<Style>();
        var style = new Style(baseColor, baseSize, baseBold);
        var pending = new StringBuilder();
        foreach (var token in tokens)
        {
            if (token.Kind == TokenKind.Text || !token.Matched)
            {
                pending.Append(text, token.Start, token.Length);
                continue;
            }

            var next = style;
            if (token.Kind == TokenKind.Open)
            {
                styles.Push(style);
                next = token.Tag switch
                {
                    TagKind.Color => style with { Color = token.Color with { A = token.Color.A * baseColor.A } },
                    TagKind.Size => style with { Size = token.SizeIsRelative ? style.Size * token.Size : token.Size },
                    _ => style with { Bold = true },
                };
            }
            else
            {
                next = styles.Pop();
            }

            if (next != style)
            {
                Flush(runs, pending, style);
                style = next;
            }
        }

        Flush(runs, pending, style);
        return runs;
    }

    private static void Flush(List<TextRun> runs, StringBuilder pending, Style style)
    {
        if (pending.Length == 0)
        {
            return;
        }

        // Neighbours in the same style (a tag closed and an equal one opened) make one run.
        if (runs.Count > 0 && runs[^1] is var last && last.Color == style.Color && last.Size == style.Size && last.Bold == style.Bold)
        {
            runs[^1] = last with { Text = last.Text + pending };
        }
        else
        {
            runs.Add(new TextRun(pending.ToString(), style.Color, style.Size, style.Bold));
        }

        pending.Clear();
    }

    /// <summary>Splits the text into plain stretches and things that look like tags.</summary>
    private static List<Token> Tokenize(string text)
    {
        var tokens = new List<Token>();
        var textStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }

            var close = text.IndexOf('>', i + 1);
            var reopen = text.IndexOf('<', i + 1);
            if (close < 0 || (reopen >= 0 && reopen < close) || !TryReadTag(text.AsSpan(i + 1, close - i - 1), out var tag))
            {
                i++;
                continue;
            }

            if (i > textStart)
            {
                tokens.Add(Token.Plain(textStart, i - textStart));
            }

            tokens.Add(tag with { Start = i, Length = close - i + 1 });
            i = close + 1;
            textStart = i;
        }

        if (textStart < text.Length)
        {
            tokens.Add(Token.Plain(textStart, text.Length - textStart));
        }

        return tokens;
    }

    /// <summary>Pairs every closing tag with the innermost open tag when their kinds agree; the rest stay literal.</summary>
    private static void MatchTags(List<Token> tokens)
    {
        var open = new Stack<int>();
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (token.Kind == TokenKind.Open)
            {
                open.Push(i);
            }
            else if (token.Kind == TokenKind.Close && open.Count > 0 && tokens[open.Peek()].Tag == token.Tag)
            {
                var opener = open.Pop();
                tokens[opener] = tokens[opener] with { Matched = true };
                tokens[i] = token with { Matched = true };
            }
        }
    }

    /// <summary>Reads what is between '&lt;' and '&gt;'; false for anything that is not a tag this parser knows.</summary>
    private static bool TryReadTag(ReadOnlySpan<char> body, out Token tag)
    {
        tag = default;
        body = body.Trim();
        if (body.Length > 0 && body[0] == '/')
        {
            if (!TryTagKind(body[1..].Trim(), out var closing))
            {
                return false;
            }

            tag = new Token(TokenKind.Close, 0, 0, closing);
            return true;
        }

        var equals = body.IndexOf('=');
        var name = (equals < 0 ? body : body[..equals]).Trim();
        if (!TryTagKind(name, out var kind))
        {
            return false;
        }

        if (kind == TagKind.Bold)
        {
            tag = new Token(TokenKind.Open, 0, 0, kind);
            return equals < 0;
        }

        if (equals < 0 || !TryUnquote(body[(equals + 1)..].Trim(), out var value))
        {
            return false;
        }

        if (kind == TagKind.Color)
        {
            if (!TryParseColor(value.ToString(), out var color))
            {
                return false;
            }

            tag = new Token(TokenKind.Open, 0, 0, kind) { Color = color };
            return true;
        }

        var relative = value.EndsWith('%');
        var number = relative ? value[..^1] : value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !float.IsFinite(size) || size <= 0f)
        {
            return false;
        }

        tag = new Token(TokenKind.Open, 0, 0, kind) { Size = relative ? size / 100f : size, SizeIsRelative = relative };
        return true;
    }

    private static bool TryTagKind(ReadOnlySpan<char> name, out TagKind kind)
    {
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Color;
            return true;
        }

        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Size;
            return true;
        }

        kind = TagKind.Bold;
        return name.Equals("b", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Takes off one pair of matching quotes; false for an empty value or a quote left unmatched.</summary>
    private static bool TryUnquote(ReadOnlySpan<char> value, out ReadOnlySpan<char> unquoted)
    {
        unquoted = value;
        if (value.Length > 0 && value[0] is '"' or '\'')
        {
            if (value.Length < 2 || value[^1] != value[0])
            {
                return false;
            }

            unquoted = value[1..^1].Trim();
        }

        return unquoted.Length > 0 && unquoted.IndexOfAny('"', '\'') < 0;
    }

    private static Color Hex(uint rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    private enum TokenKind
    {
        Text,
        Open,
        Close,
    }

    private enum TagKind
    {
        Color,
        Size,
        Bold,
    }

    private readonly record struct Style(Color Color, float Size, bool Bold);

    private readonly record struct Token(TokenKind Kind, int Start, int Length, TagKind Tag)
    {
        public bool Matched { get; init; }

        public Color Color { get; init; }

        public float Size { get; init; }

        public bool SizeIsRelative { get; init; }

        public static Token Plain(int start, int length) => new(TokenKind.Text, start, length, default);
    }
}

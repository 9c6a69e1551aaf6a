/*
 * Edits JSON as text rather than as a parsed tree, so it also works on input that is already
 * malformed and can produce output that no JSON writer would. Edit decodes the bytes, has Scan
 * split them into tokens, and makes one change at a token chosen by Pick. Token positions refer to
 * the scanned text, so they hold for a single change; the next edit scans again. When no token
 * fits the chosen edit, the text goes back unchanged.
 */
using System.Collections.Immutable;
using System.Text;

namespace Frostbrush.Fuzz;

/// <summary>Edits of JSON text at its tokens: type swaps, edge numbers, long or ill-formed text, duplicate or recased keys, deep nesting.</summary>
internal static class JsonEdits
{
    /// <summary>
    /// Entries are raw JSON, quotes included, because they replace whole tokens. The lone surrogate
    /// is spelled as an escape: as a real char it would turn into U+FFFD when encoded to UTF-8.
    /// </summary>
    private static readonly ImmutableArray<string> OtherTypes = ["\"5\"", "5", "-1", "0", "null", "true", "false", "[]", "{}", "\"\"", "[1,2]", "{\"a\":1}", "1.5", "\"\\u0000\"", "\"\\ud800\"", "\"CO\""];

    private static readonly ImmutableArray<string> EdgeNumbers =
    [
        "0", "-0", "-1", "1", "2147483647", "2147483648", "-2147483648", "-2147483649", "4294967296", "9223372036854775807",
        "9223372036854775808", "-9223372036854775809", "1e309", "-1e309", "1e-400", "1.5", "1E2", "0.1e1", "99999999999999999999999999", "10000", "100001",
    ];

    private enum TokenKind
    {
        String,
        /// <summary>
        /// A string followed by a colon, which in valid JSON is an object key.
        /// </summary>
        Name,
        Number,
        Literal,
        Punct,
    }

    private readonly record struct Token(int Start, int Length, TokenKind Kind);

    public static byte[] Edit(byte[] bytes, Random random)
    {
        // Ill-formed UTF-8 left by earlier byte edits becomes U+FFFD here, so the output can
        // differ from the input even when no token is changed.
        var text = Encoding.UTF8.GetString(bytes);
        var tokens = Scan(text);
        // The last case may also pick a key, which can put a non-string there: {"id":7} becomes
        // {5:7}.
        var edited = random.Next(7) switch
        {
            0 => Replace(text, Pick(tokens, random, TokenKind.String, TokenKind.Number, TokenKind.Literal), OtherTypes[random.Next(OtherTypes.Length)]),
            1 => Replace(text, Pick(tokens, random, TokenKind.Number), EdgeNumbers[random.Next(EdgeNumbers.Length)]),
            2 => Replace(text, Pick(tokens, random, TokenKind.String), LongText(random)),
            3 => EditName(text, Pick(tokens, random, TokenKind.Name), random),
            4 => GrowArray(text, tokens, random),
            5 => Nest(text, tokens, random),
            _ => Replace(text, Pick(tokens, random, TokenKind.String, TokenKind.Number, TokenKind.Literal, TokenKind.Name), OtherTypes[random.Next(OtherTypes.Length)]),
        };
        return Encoding.UTF8.GetBytes(edited);
    }

    /// <summary>
    /// Returns a complete quoted token. The third form puts the low surrogate before the high one,
    /// so the two don't make a pair.
    /// </summary>
    private static string LongText(Random random) => random.Next(5) switch
    {
        0 => "\"" + new string('a', 1 + random.Next(100_000)) + "\"",
        1 => "\"a" + string.Concat(Enumerable.Repeat("\u0301", 1 + random.Next(5_000))) + "\"",
        2 => "\"\\udc00\\ud800x\"",
        3 => "\"\\u0000\\u001f\\uFEFF\u200B\"",
        _ => "\"" + string.Concat(Enumerable.Repeat("\\\"", 1 + random.Next(2_000))) + "\"",
    };

    private static string EditName(string text, Token? name, Random random)
    {
        if (name is not { } token)
        {
            return text;
        }

        var original = text.Substring(token.Start, token.Length);
        // The name token includes its quotes but not the colon. In {"id":7} the first case gives
        // {"id":null,"id":7}. Upper-casing also reaches escapes, so a key containing \n ends up
        // with the invalid \N.
        return random.Next(3) switch
        {
            // The same key once more, before the original.
            0 => text.Insert(token.Start, original + ":" + OtherTypes[random.Next(OtherTypes.Length)] + ","),
            1 => Replace(text, token, original.ToUpperInvariant()),
            _ => Replace(text, token, "\"\""),
        };
    }

    private static string GrowArray(string text, List<Token> tokens, Random random)
    {
        // Strings are single tokens, so a bracket inside one is not mistaken for an array.
        var opens = tokens.Where(t => t.Kind == TokenKind.Punct && text[t.Start] == '[').ToList();
        if (opens.Count == 0)
        {
            return text;
        }

        var at = opens[random.Next(opens.Count)].Start + 1;
        var item = OtherTypes[random.Next(OtherTypes.Length)];
        // One draw in three can reach 200,000 items; the others stop at 100.
        var count = random.Next(3) == 0 ? 1 + random.Next(200_000) : 1 + random.Next(100);
        var grown = new StringBuilder(text.Length + (count * (item.Length + 1)));
        grown.Append(text, 0, at);
        for (var i = 0; i < count; i++)
        {
            // Each item brings its own comma, so [7] becomes [5,5,7], while an empty array ends in
            // a trailing comma: [5,5,].
            grown.Append(item).Append(',');
        }

        grown.Append(text, at, text.Length - at);
        return grown.ToString();
    }

    private static string Nest(string text, List<Token> tokens, Random random)
    {
        var value = Pick(tokens, random, TokenKind.String, TokenKind.Number, TokenKind.Literal);
        // Half the draws stay within 80 levels and half range up to 5,000. A depth of 2 gives
        // [[1]] or {"a":{"a":1}}.
        var depth = random.Next(2) == 0 ? 1 + random.Next(80) : 1 + random.Next(5_000);
        var (open, close) = random.Next(2) == 0 ? ("[", "]") : ("{\"a\":", "}");
        return Replace(text, value, string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth)));
    }

    private static Token? Pick(List<Token> tokens, Random random, params TokenKind[] kinds)
    {
        var matching = tokens.Where(t => kinds.Contains(t.Kind)).ToList();
        // Null means that no token of these kinds exists; Replace and EditName then return the
        // text as it is.
        return matching.Count == 0 ? null : matching[random.Next(matching.Count)];
    }

    private static string Replace(string text, Token? token, string with) =>
        token is { } t ? string.Concat(text.AsSpan(0, t.Start), with, text.AsSpan(t.Start + t.Length)) : text;

    // Lenient: the text may already be broken by earlier edits.
    private static List<Token> Scan(string text)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '"')
            {
                var end = i + 1;
                while (end < text.Length && text[end] != '"')
                {
                    // A backslash takes the next char with it, so an escaped quote doesn't end the
                    // string. This can step past the end of the text, which the Math.Min below
                    // corrects: for the three chars "a\ the index reaches 4 and is cut back to 3.
                    end += text[end] == '\\' ? 2 : 1;
                }

                end = Math.Min(end + 1, text.Length);
                var next = end;
                while (next < text.Length && char.IsWhiteSpace(text[next]))
                {
                    next++;
                }

                // Whitespace before the colon is looked past but left out of the token.
                tokens.Add(new Token(i, end - i, next < text.Length && text[next] == ':' ? TokenKind.Name : TokenKind.String));
                i = end;
            }
            else if (c == '-' || char.IsAsciiDigit(c))
            {
                var end = i + 1;
                // Takes any run of number characters without checking its form, so 1.2.3 or 1e5-3
                // is one token.
                while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '+' or '-'))
                {
                    end++;
                }

                tokens.Add(new Token(i, end - i, TokenKind.Number));
                i = end;
            }
            else if (char.IsAsciiLetter(c))
            {
                var end = i + 1;
                while (end < text.Length && char.IsAsciiLetter(text[end]))
                {
                    end++;
                }

                tokens.Add(new Token(i, end - i, TokenKind.Literal));
                i = end;
            }
            else
            {
                if (!char.IsWhiteSpace(c))
                {
                    tokens.Add(new Token(i, 1, TokenKind.Punct));
                }

                // Moves on even for characters that start no longer token, so the scan ends on any
                // text.
                i++;
            }
        }

        return tokens;
    }
}

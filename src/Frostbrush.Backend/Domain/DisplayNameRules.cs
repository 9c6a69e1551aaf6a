using System.Globalization;
using System.Text;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Domain;

/// <summary>
/// What a display name may be, and when two names count as the same. A name is 3 to 25 characters as people
/// count them (grapheme clusters) after NFC, and also at most 64 UTF-16 units and 128 UTF-8 bytes, so combining
/// marks cannot stretch it; it holds letters, digits, '-', '_', '.', single spaces inside, and at most two
/// combining marks on a letter (counted decomposed); nothing invisible (format and control characters, variation selectors, fillers).
/// </summary>
internal static class DisplayNameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 25;
    public const int MaxUtf16Length = 64;
    public const int MaxUtf8Bytes = 128;
    public const int MaxCombiningRun = 2;

    /// <summary>The name to store, the key that keeps names unique regardless of case, and the look-alike fold (see <see cref="NameFold"/>).</summary>
    public static (string Name, string Key, string Fold) Check(string? raw)
    {
        var name = raw ?? string.Empty;
        // Bounded before normalising, so a huge name costs nothing; NFC only ever shortens what passes here.
        if (name.Length > MaxUtf16Length * 4)
        {
            throw Refused($"A display name has {MinLength} to {MaxLength} characters.");
        }

        name = name.Normalize(NormalizationForm.FormC);
        var length = new StringInfo(name).LengthInTextElements;
        if (length < MinLength || length > MaxLength || name.Length > MaxUtf16Length || Encoding.UTF8.GetByteCount(name) > MaxUtf8Bytes)
        {
            throw Refused($"A display name has {MinLength} to {MaxLength} characters (and at most {MaxUtf16Length} UTF-16 units, {MaxUtf8Bytes} UTF-8 bytes).");
        }

        if (name[0] == ' ' || name[^1] == ' ' || name.Contains("  ", StringComparison.Ordinal))
        {
            throw Refused("A display name has no space at either end and never two in a row.");
        }

        // Counted decomposed, so a letter that composes with its first accent still counts that accent.
        var marks = 0;
        foreach (var rune in name.Normalize(NormalizationForm.FormD).EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category == UnicodeCategory.NonSpacingMark && !IsInvisible(rune))
            {
                if (++marks > MaxCombiningRun)
                {
                    throw Refused($"A display name has at most {MaxCombiningRun} combining marks on a letter.");
                }

                continue;
            }

            marks = 0;
            if (IsInvisible(rune) || !(Rune.IsLetterOrDigit(rune) || rune.Value is ' ' or '-' or '_' or '.'))
            {
                throw Refused("A display name may hold letters, digits, single spaces inside, '-', '_' and '.', and nothing invisible.");
            }
        }

        return (name, name.ToUpperInvariant(), NameFold.Of(name));
    }

    /// <summary>Code points that draw nothing though their category would pass: variation selectors, joiners, fillers, blank letters.</summary>
    private static bool IsInvisible(Rune rune) => rune.Value is
        (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) // variation selectors
        or (>= 0x180B and <= 0x180F) // Mongolian variation selectors and vowel separator
        or 0x034F // combining grapheme joiner
        or 0x115F or 0x1160 or 0x3164 or 0xFFA0 // Hangul fillers
        or 0x17B4 or 0x17B5 // Khmer inherent vowels
        or 0x2800; // braille blank

    private static ApiRefusal Refused(string message) => ApiRefusal.BadRequest(BackendErrorCodes.NameInvalid, message);
}

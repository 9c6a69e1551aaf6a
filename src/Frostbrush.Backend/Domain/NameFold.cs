using System.Collections.Frozen;
using System.Text;

namespace Frostbrush.Backend.Domain;

/// <summary>
/// The form two display names are compared in for "taken": names that look alike fold to the same text.
/// Compatibility normalisation (NFKC) turns fullwidth and mathematical letters into plain ones; Cyrillic and
/// Greek letters drawn like Latin ones become those (mapped before the case is folded, since a capital and its
/// small letter can look like different Latin letters: Greek Η is an H, η an n); then the case is folded, and
/// what is easily mistaken in plain Latin is merged (1, i, l; 0, o; rn, m; vv, w).
/// </summary>
internal static class NameFold
{
    private static readonly FrozenDictionary<char, string> LookAlikes = Build(
        // Cyrillic capitals, then small letters.
        "АA ВB ЕE ЅS ІI ЈJ КK МM НH ОO РP СC ТT УY ХX ҮY ҺH ӀI ԀD ԚQ ԜW З3 ЬB ѴV",
        "аa еe ѕs іi јj кk оo рp сc уy хx һh ԁd ԛq ԝw ӏl үy ьb ѵv ԍg",
        // Greek capitals, then small letters.
        "ΑA ΒB ΕE ΖZ ΗH ΙI ΚK ΜM ΝN ΟO ΡP ΤT ΥY ΧX",
        "αa βb γy ηn ιi κk νv οo ρp υu χx ωw",
        // Latin letters drawn like others.
        "ıi ɑa ɡg ʏy ßss");

    public static string Of(string name)
    {
        var compatible = name.Normalize(NormalizationForm.FormKC);
        var mapped = new StringBuilder(compatible.Length);
        foreach (var c in compatible)
        {
            mapped.Append(LookAlikes.TryGetValue(c, out var latin) ? latin : c);
        }

        var folded = mapped.ToString().ToUpperInvariant().ToLowerInvariant();
        var merged = new StringBuilder(folded.Length);
        foreach (var c in folded)
        {
            merged.Append(c switch
            {
                '1' or 'i' => 'l',
                '0' => 'o',
                _ => c,
            });
        }

        return merged.Replace("rn", "m").Replace("vv", "w").ToString();
    }

    private static FrozenDictionary<char, string> Build(params string[] groups)
    {
        var map = new Dictionary<char, string>();
        foreach (var pair in groups.SelectMany(g => g.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
        {
            map[pair[0]] = pair[1..];
        }

        return map.ToFrozenDictionary();
    }
}

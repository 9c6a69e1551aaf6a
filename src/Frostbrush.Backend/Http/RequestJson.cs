using System.Text.Json;
using System.Text.Json.Serialization;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Http;

/// <summary>
/// How the server reads every request body, strictly: numbers only as JSON numbers ("5" is not 5), property
/// names exactly as the wire spells them, a key given twice refused (also inside stored objects), and every text
/// field checked on the way in, so no store ever sees text it would treat differently (PostgreSQL refuses a NUL
/// in text where SQLite keeps it). The client's lenient web defaults stay for reading answers.
/// </summary>
internal static class RequestJson
{
    public static readonly JsonSerializerOptions Options = new(BackendJson.Options)
    {
        NumberHandling = JsonNumberHandling.Strict,
        PropertyNameCaseInsensitive = false,
        AllowDuplicateProperties = false,
        Converters = { new CheckedTextConverter() },
    };

    /// <summary>Refuses what no text field may hold: a NUL, or a lone surrogate (text that is not well-formed UTF-16 has no UTF-8 form to send back).</summary>
    public static string CheckText(string text)
    {
        if (text.Contains('\0', StringComparison.Ordinal))
        {
            throw ApiRefusal.Invalid("Text may not hold a NUL character.");
        }

        if (text.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF') && !IsWellFormed(text))
        {
            throw IllFormed();
        }

        return text;
    }

    public static ApiRefusal IllFormed() => ApiRefusal.Invalid("Text must be well-formed Unicode; it holds a lone surrogate.");

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private sealed class CheckedTextConverter : JsonConverter<string>
    {
        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            string? text;
            try
            {
                text = reader.GetString();
            }
            catch (InvalidOperationException) when (reader.TokenType == JsonTokenType.String)
            {
                // The reader refuses an escaped lone surrogate ("\ud800") as it unescapes it.
                throw IllFormed();
            }

            return text is null ? null : CheckText(text);
        }

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }
}

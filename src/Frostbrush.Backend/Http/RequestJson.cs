using System.Text.Json;
using System.Text.Json.Serialization;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Http;

/// <summary>
/// How the server reads request bodies: the wire's shapes, and every text field checked on the way in, so no
/// store ever sees text it would treat differently (PostgreSQL refuses a NUL in text where SQLite keeps it).
/// </summary>
internal static class RequestJson
{
    public static readonly JsonSerializerOptions Options = new(BackendJson.Options)
    {
        Converters = { new CheckedTextConverter() },
    };

    /// <summary>Refuses what no text field may hold.</summary>
    public static string CheckText(string text) =>
        text.Contains('\0', StringComparison.Ordinal)
            ? throw ApiRefusal.Invalid("Text may not hold a NUL character.")
            : text;

    private sealed class CheckedTextConverter : JsonConverter<string>
    {
        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.GetString() is { } text ? CheckText(text) : null;

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }
}

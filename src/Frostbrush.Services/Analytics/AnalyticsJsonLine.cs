using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Frostbrush.Services.Analytics;

/// <summary>
/// One analytics event as one line of JSON: <c>{"time":"2026-12-23T14:05:09.120Z","name":"LevelStart","params":{"levelIndex":3}}</c>.
/// Integers are written as integers and floating-point values always with a fraction or exponent, so a reader
/// gets back the kind each parameter was sent as.
/// </summary>
public static class AnalyticsJsonLine
{
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    /// <summary>The event's line, without the line break.</summary>
    public static string Format(DateTimeOffset time, string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a line back: integers come back as <see cref="long"/>, other numbers as <see cref="double"/>, then
    /// texts and true/false. Null for a line that is not a whole event: the file's last line is cut short when the
    /// game stopped in the middle of writing it, and a reader skips it.
    /// </summary>
    public static (DateTimeOffset Time, AnalyticsEvent Event)? Parse(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("params", out var parameters) || parameters.ValueKind != JsonValueKind.Object
                || !DateTimeOffset.TryParse(time.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when))
            {
                return null;
            }

            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var parameter in parameters.EnumerateObject())
            {
                values[parameter.Name] = ReadValue(parameter.Value);
            }

            return (when, new AnalyticsEvent(name.GetString()!, values));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Every whole event of a JSON-lines file, in order; lines that are not whole events are skipped.</summary>
    public static IReadOnlyList<(DateTimeOffset Time, AnalyticsEvent Event)> ReadFile(string path)
    {
        var events = new List<(DateTimeOffset, AnalyticsEvent)>();
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length > 0 && Parse(line) is { } parsed)
            {
                events.Add(parsed);
            }
        }

        return events;
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string text:
                json.WriteStringValue(text);
                break;
            case bool flag:
                json.WriteBooleanValue(flag);
                break;
            case int or long or short or byte or sbyte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong big:
                json.WriteNumberValue(big);
                break;
            case float single:
                WriteFloatingPoint(json, single, single.ToString("R", CultureInfo.InvariantCulture));
                break;
            case double wide:
                WriteFloatingPoint(json, wide, wide.ToString("R", CultureInfo.InvariantCulture));
                break;
            case decimal exact:
                WriteFloatingPoint(json, 0d, exact.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private static void WriteFloatingPoint(Utf8JsonWriter json, double value, string text)
    {
        if (!double.IsFinite(value))
        {
            // JSON has no number for these; the text keeps what was sent.
            json.WriteStringValue(text);
            return;
        }

        // "12" would read back as an integer; "12.0" stays a float.
        json.WriteRawValue(text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0");
    }

    private static object ReadValue(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when IsInteger(value.GetRawText()) && value.TryGetInt64(out var integer) => integer,
        JsonValueKind.Number => value.GetDouble(),
        _ => value.GetRawText(),
    };

    private static bool IsInteger(string number) => number.AsSpan().IndexOfAny('.', 'E', 'e') < 0;
}

using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Frostbrush.Engine;

/// <summary>
/// The player's small settings store on this device: integers, floats and strings under string keys,
/// kept in one JSON file. Changes stay in memory until <see cref="Save"/>; the world saves on quit.
/// </summary>
/// <remarks>
/// <para>
/// A key holds one type at a time. Setting a key with another type replaces the old value, and reading a key
/// as a type it does not hold returns the default, the same as a missing key.
/// </para>
/// <para>
/// The file looks like
/// <c>{"version":1,"entries":{"controls":{"t":"int","v":2},"volume":{"t":"float","v":0.8},"name":{"t":"string","v":"Ada"}}}</c>.
/// Floats are written in their shortest exact form, so every value reads back bit for bit (NaN and the
/// infinities are written as the strings "NaN", "Infinity" and "-Infinity").
/// </para>
/// <para>
/// Saving writes <c>&lt;file&gt;.tmp</c> next to the file, flushes it to disk and renames it over the file, so a
/// crash leaves either the old file or the new one. A file that cannot be read when the store opens is logged,
/// renamed to <c>&lt;file&gt;.corrupt-N</c> and the store starts empty; a file that cannot be set aside is never
/// written over.
/// </para>
/// <para>Used from the main thread only. One running instance per file: give side-by-side instances their own profile.</para>
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>Usual file name inside the user data folder.</summary>
    public const string DefaultFileName = "prefs.json";

    private const int FormatVersion = 1;
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,

        // Keeps accented letters readable for someone opening the file; the file never ends up inside HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new() { AllowDuplicateProperties = false };

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly DebugLog log;

    // True when the file on disk could not be read nor renamed aside; saving must not replace it.
    private bool unreadableFileInPlace;

    /// <summary>Opens the store on <paramref name="filePath"/>, reading what it holds.</summary>
    /// <param name="filePath">The preferences file; it and its folder need not exist yet.</param>
    /// <param name="log">Receives an error when the file cannot be read.</param>
    public PreferenceStore(string filePath, DebugLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        this.log = log;
        Load();
    }

    /// <summary>A store kept in memory only, for worlds that have no user folder (tests, tools); Save does nothing.</summary>
    public PreferenceStore(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        FilePath = "";
        this.log = log;
    }

    /// <summary>The preferences file; empty for a store kept in memory only.</summary>
    public string FilePath { get; }

    public bool IsInMemoryOnly => FilePath.Length == 0;

    /// <summary>Called after the new file is written and flushed, just before it replaces the old one. Lets tests crash a save there.</summary>
    internal Action? BeforeReplace { get; init; }

    internal static string TempPathFor(string filePath) => filePath + ".tmp";

    internal static string SetAsidePathFor(string filePath, int n) => filePath + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);

    public void SetInt(string key, int value) => Set(key, new Entry(ValueType.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(ValueType.Float, 0, value, null));

    /// <exception cref="ArgumentException">The value has an unpaired surrogate and could not be stored faithfully.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireWellFormed(value, nameof(value));
        Set(key, new Entry(ValueType.String, 0, 0f, value));
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, ValueType.Int, out var entry) ? entry.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, ValueType.Float, out var entry) ? entry.Float : defaultValue;

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, ValueType.String, out var entry) ? entry.String! : defaultValue;

    /// <summary>Whether <paramref name="key"/> holds a string (not a number, nor nothing).</summary>
    public bool HoldsString(string key) => TryGet(key, ValueType.String, out _);

    /// <summary>
    /// Puts a copy of the entry under <paramref name="fromKey"/>, of whatever type, under <paramref name="toKey"/>,
    /// replacing what that held.
    /// </summary>
    /// <returns>Whether <paramref name="fromKey"/> was there; when not, nothing changes.</returns>
    public bool CopyKey(string fromKey, string toKey)
    {
        ArgumentNullException.ThrowIfNull(fromKey);
        if (!entries.TryGetValue(fromKey, out var entry))
        {
            return false;
        }

        Set(toKey, entry);
        return true;
    }

    /// <summary>Whether both keys are there and hold the same type and value.</summary>
    public bool SameEntry(string key, string otherKey)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(otherKey);
        return entries.TryGetValue(key, out var one) && entries.TryGetValue(otherKey, out var other) && one.Equals(other);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    /// <returns>Whether the key was there.</returns>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.Remove(key);
    }

    public void DeleteAll() => entries.Clear();

    /// <summary>Writes every entry to <see cref="FilePath"/>, replacing the file in one step. Creates the folder if needed.</summary>
    /// <exception cref="IOException">The file could not be written; the previous file and the entries in memory are unchanged.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file is not writable; nothing changed.</exception>
    public void Save()
    {
        if (IsInMemoryOnly)
        {
            return;
        }

        if (unreadableFileInPlace)
        {
            if (File.Exists(FilePath) || Directory.Exists(FilePath))
            {
                if (!TrySetAside(out var asidePath, out var problem))
                {
                    throw new IOException(
                        $"Preferences were not saved: '{FilePath}' could not be read earlier and cannot be moved out of the way ({problem}), so it is left untouched.");
                }

                log.LogWarning($"Preferences: moved the unreadable '{FilePath}' to '{asidePath}' before saving.");
            }

            unreadableFileInPlace = false;
        }

        var directory = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var tempPath = TempPathFor(FilePath);
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, WriterOptions))
                {
                    Write(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke();
            File.Move(tempPath, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireWellFormed(key, nameof(key));
        entries[key] = entry;
    }

    private bool TryGet(string key, ValueType type, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out entry) && entry.Type == type;
    }

    // The JSON writer would quietly swap an unpaired surrogate for U+FFFD, so the value read back after a
    // restart would differ from the one stored. Refuse it up front instead.
    private static void RequireWellFormed(string text, string paramName)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                throw new ArgumentException(
                    $"The text has an unpaired surrogate at index {i}; only well-formed Unicode text can be saved.", paramName);
            }
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("entries");

        // Sorted so the file does not reshuffle between saves.
        foreach (var (key, entry) in entries.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (entry.Type)
            {
                case ValueType.Int:
                    writer.WriteString("t", IntTag);
                    writer.WriteNumber("v", entry.Int);
                    break;
                case ValueType.Float:
                    writer.WriteString("t", FloatTag);
                    writer.WritePropertyName("v");
                    WriteFloat(writer, entry.Float);
                    break;
                default:
                    writer.WriteString("t", StringTag);
                    writer.WriteString("v", entry.String);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            // "R" is the shortest text that parses back to the same bits, "-0" included.
            writer.WriteRawValue(value.ToString("R", CultureInfo.InvariantCulture));
        }
        else
        {
            writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    private void Load()
    {
        // A temp file is what an interrupted save leaves behind; the file it was meant to replace is still whole.
        var tempPath = TempPathFor(FilePath);
        if (File.Exists(tempPath))
        {
            TryDelete(tempPath);
            log.LogWarning($"Preferences: removed '{tempPath}' left by an unfinished save; kept the last saved preferences.");
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAsideUnreadable(e.Message);
            return;
        }

        var problem = Parse(bytes, entries);
        if (problem is not null)
        {
            entries.Clear();
            SetAsideUnreadable(problem);
        }
    }

    private void SetAsideUnreadable(string reason)
    {
        if (TrySetAside(out var asidePath, out var problem))
        {
            log.LogError($"Preferences file '{FilePath}' could not be read ({reason}); moved it to '{asidePath}' and started with empty preferences.");
        }
        else
        {
            unreadableFileInPlace = true;
            log.LogError($"Preferences file '{FilePath}' could not be read ({reason}) nor moved aside ({problem}); started with empty preferences and will not save over it.");
        }
    }

    private bool TrySetAside(out string asidePath, out string problem)
    {
        asidePath = "";
        problem = "";
        try
        {
            for (var n = 1; ; n++)
            {
                var candidate = SetAsidePathFor(FilePath, n);
                if (File.Exists(candidate) || Directory.Exists(candidate))
                {
                    continue;
                }

                File.Move(FilePath, candidate, overwrite: false);
                asidePath = candidate;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only ever a leftover temp file; the next save overwrites it anyway.
        }
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes.</summary>
    /// <returns>Null when the file is well formed, else what is wrong with it.</returns>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        ReadOnlyMemory<byte> json = bytes;

        // Editors on some systems put a byte order mark at the start; the JSON reader does not accept one.
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReaderOptions);
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // The duplicate-key check unescapes every key and throws this for one that is not well-formed UTF-16.
            return "not valid JSON: " + e.Message;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "the top level is not an object";
            }

            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            {
                return "no \"version\" number";
            }

            if (!version.TryGetInt32(out var versionNumber) || versionNumber != FormatVersion)
            {
                return $"version {version.GetRawText()} is not one this build reads (it reads {FormatVersion})";
            }

            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                return "no \"entries\" object";
            }

            try
            {
                foreach (var property in list.EnumerateObject())
                {
                    var problem = ParseEntry(property.Value, out var entry);
                    if (problem is not null)
                    {
                        return $"entry '{property.Name}': {problem}";
                    }

                    into[property.Name] = entry;
                }
            }
            catch (InvalidOperationException e)
            {
                // Thrown for escaped text that is not well-formed UTF-16, e.g. "\ud800" on its own.
                return e.Message;
            }
        }

        return null;
    }

    private static string? ParseEntry(JsonElement element, out Entry entry)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return "not an object";
        }

        if (!element.TryGetProperty("t", out var tag) || tag.ValueKind != JsonValueKind.String)
        {
            return "no \"t\" type name";
        }

        if (!element.TryGetProperty("v", out var value))
        {
            return "no \"v\" value";
        }

        switch (tag.GetString())
        {
            case IntTag:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
                {
                    return "\"v\" is not a 32-bit integer";
                }

                entry = new Entry(ValueType.Int, i, 0f, null);
                return null;

            case FloatTag:
                if (!TryReadFloat(value, out var f))
                {
                    return "\"v\" is not a float";
                }

                entry = new Entry(ValueType.Float, 0, f, null);
                return null;

            case StringTag:
                if (value.ValueKind != JsonValueKind.String)
                {
                    return "\"v\" is not a string";
                }

                entry = new Entry(ValueType.String, 0, 0f, value.GetString());
                return null;

            default:
                return $"unknown type \"{tag.GetString()}\"";
        }
    }

    private static bool TryReadFloat(JsonElement value, out float result)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                // Parsed from the text as written, so the shortest form written by Save comes back bit for bit.
                return float.TryParse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out result);
            case JsonValueKind.String:
                switch (value.GetString())
                {
                    case "NaN":
                        result = float.NaN;
                        return true;
                    case "Infinity":
                        result = float.PositiveInfinity;
                        return true;
                    case "-Infinity":
                        result = float.NegativeInfinity;
                        return true;
                }

                break;
        }

        result = 0f;
        return false;
    }

    private enum ValueType
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(ValueType Type, int Int, float Float, string? String);
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Scenes.Content;

/// <summary>
/// The game's content files: the level table, the arenas, the career's line drawings and line copy's drawings. A file that is missing or does
/// not parse is reported in the log and read as empty, so the game still starts and says what is wrong.
/// </summary>
public sealed class GameContent
{
    public const string LevelsFile = "levels.json";
    public const string ArenasFile = "arenas.json";
    public const string LinesFile = "lines.json";
    public const string LineCopyFile = "line-copy.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new HexColorConverter() },
    };

    public Level[] Levels { get; init; } = [];

    public ArenaContent[] Arenas { get; init; } = [];

    public LineContent[] Lines { get; init; } = [];

    /// <summary>The line copy drawings, in child order of the rink's line copy container.</summary>
    public LineCopyContent[] LineCopyLines { get; init; } = [];

    /// <summary>The content folder beside the game's assemblies.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static GameContent Load(string directory, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var levels = Read<LevelFile>(directory, LevelsFile, log)?.Levels ?? [];
        var arenas = Read<ArenaFile>(directory, ArenasFile, log)?.Arenas ?? [];
        var lines = Read<LineFile>(directory, LinesFile, log)?.Lines ?? [];
        var lineCopyLines = Read<LineCopyFile>(directory, LineCopyFile, log)?.Lines ?? [];
        var usableArenas = arenas.Where(a => IsUsable(a, log)).ToArray();
        var content = new GameContent
        {
            Levels = levels.Where(l => l is not null).ToArray(),
            Arenas = usableArenas,
            Lines = lines.Where(l => l is not null).ToArray(),
            LineCopyLines = lineCopyLines.Where((l, i) => IsUsable(l, i, usableArenas.Length, log)).ToArray(),
        };
        content.Check(log);
        return content;
    }

    /// <summary>Reads one content file; null (with an error logged) when it is missing or malformed.</summary>
    internal static T? Read<T>(string directory, string fileName, DebugLog log)
        where T : class
    {
        var path = Path.Combine(directory, fileName);
        try
        {
            using var stream = File.OpenRead(path);
            var value = JsonSerializer.Deserialize<T>(stream, Options);
            if (value is null)
            {
                log.LogError($"Content file '{fileName}' is empty.");
            }

            return value;
        }
        catch (JsonException ex)
        {
            log.LogError($"Content file '{fileName}' does not parse (line {ex.LineNumber + 1}, position {ex.BytePositionInLine + 1}): {ex.Message}");
        }
        catch (IOException ex)
        {
            log.LogError($"Content file '{fileName}' cannot be read: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            log.LogError($"Content file '{fileName}' cannot be read: {ex.Message}");
        }

        return null;
    }

    private static bool IsUsable(ArenaContent? arena, DebugLog log)
    {
        if (arena is null)
        {
            return false;
        }

        var ok = arena.Origin is { Length: 3 } && arena.SpawnPoint is { Length: 3 } && arena.Rink is not null
            && arena.Camera is { Position.Length: 3, LookAt.Length: 3 } && arena.PointsAreas is not null
            && arena.PointsAreas.All(a => a is { Min.Length: 2, Max.Length: 2 });
        if (!ok)
        {
            log.LogError($"Content file '{ArenasFile}': arena '{arena.Name}' is missing its origin, spawn point, rink, camera or a well-formed area; it is left out.");
        }

        return ok;
    }

    /// <summary>
    /// A line copy drawing must have a clock that can run out and a line to follow in an arena that exists; one
    /// that has not is left out, so the mode never deals a line that cannot be finished or lost.
    /// </summary>
    private static bool IsUsable(LineCopyContent? line, int index, int arenaCount, DebugLog log)
    {
        // Counted from 1, as the file is read.
        var number = index + 1;
        if (line is null)
        {
            log.LogWarning($"Content file '{LineCopyFile}': drawing {number} is empty; it is left out.");
            return false;
        }

        var points = line.Points ?? [];
        var problem = points.Length < 2 ? "needs at least 2 points"
            : !points.All(p => p is { Length: 2 } && float.IsFinite(p[0]) && float.IsFinite(p[1])) ? "has a point that is not an [x, z] pair of numbers"
            : !float.IsFinite(line.Time) || line.Time <= 0f ? string.Create(CultureInfo.InvariantCulture, $"has time {line.Time}; it needs a finite number of seconds above 0")
            : line.ArenaIndex < 0 || line.ArenaIndex >= arenaCount ? $"names arena {line.ArenaIndex}, which does not exist"
            : line.ArenaIndex != 0 ? $"is in arena {line.ArenaIndex}; line copy is played in the first arena, where the machine starts"
            : RepeatedPoint(points) is { } repeat ? $"comes back to point {repeat.First} at point {repeat.Again}; a line is followed point by point, and it would stick there"
            : null;
        if (problem is not null)
        {
            log.LogWarning($"Content file '{LineCopyFile}': drawing {number} ('{line.Name}') {problem}; it is left out.");
        }

        return problem is null;
    }

    /// <summary>The first point (counted from 1) that repeats an earlier one, with the earlier one; null when none does.</summary>
    private static (int First, int Again)? RepeatedPoint(float[][] points)
    {
        var seen = new Dictionary<(float X, float Z), int>();
        for (var i = 0; i < points.Length; i++)
        {
            if (!seen.TryAdd((points[i][0], points[i][1]), i + 1))
            {
                return (seen[(points[i][0], points[i][1])], i + 1);
            }
        }

        return null;
    }

    private void Check(DebugLog log)
    {
        for (var i = 0; i < Levels.Length; i++)
        {
            var level = Levels[i];
            if (level.arenaIndex < 0 || level.arenaIndex >= Arenas.Length)
            {
                log.LogWarning($"Level {i + 1} ('{level.levelIdentifier}') names arena {level.arenaIndex}, which does not exist.");
            }

            if (level.drawingLine && (level.lineIndex < 0 || level.lineIndex >= Lines.Length))
            {
                log.LogWarning($"Level {i + 1} ('{level.levelIdentifier}') names line {level.lineIndex}, which does not exist.");
            }
        }

        foreach (var arena in Arenas.Where(a => a.PointsAreas.Length == 0))
        {
            log.LogWarning($"Arena '{arena.Name}' has no coverage areas.");
        }
    }

    private sealed record LevelFile(Level[] Levels);

    /// <summary>Colours in content files are "#RRGGBB" or "#RRGGBBAA".</summary>
    private sealed class HexColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.GetString() ?? "";
            return Color.TryParseHex(text, out var color) ? color : throw new JsonException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA).");
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue($"#{(int)(value.R * 255):X2}{(int)(value.G * 255):X2}{(int)(value.B * 255):X2}{(int)(value.A * 255):X2}");
    }
}

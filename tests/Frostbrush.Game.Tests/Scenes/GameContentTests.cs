using Frostbrush.Engine;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Tests.Scenes;

public sealed class GameContentTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("frostbrush-content-").FullName;
    private readonly CapturingLogSink log = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_shipped_content_reads_without_errors_or_warnings()
    {
        var content = GameContent.Load(GameContent.DefaultDirectory, new DebugLog(log));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Information);
        Assert.True(content.Levels.Length >= 5);
        Assert.Contains(content.Levels, l => l.drawingLine);
        Assert.All(content.Lines, l => Assert.True(l.Points.Length >= 10));
        Assert.Equal("First level: open ice, nothing on it.", content.Levels[0].LevelNotes);
    }

    [Theory]
    [InlineData("{ \"levels\": [ { \"timeLimit\": 90 ", "does not parse (line 1")]
    [InlineData("{ \"levels\": [ { \"timeLimit\": \"soon\" } ] }", "does not parse")]
    [InlineData("null", "is empty")]
    public void A_broken_level_table_is_reported_and_read_as_empty(string json, string expected)
    {
        File.WriteAllText(Path.Combine(folder, GameContent.LevelsFile), json);
        var content = GameContent.Load(folder, new DebugLog(log));
        Assert.Empty(content.Levels);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Content file 'levels.json' ", StringComparison.Ordinal) && m.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_files_are_reported_one_by_one()
    {
        var content = GameContent.Load(folder, new DebugLog(log));
        Assert.Empty(content.Arenas);
        Assert.Equal(3, log.Messages(LogLevel.Error).Count(m => m.Contains("cannot be read", StringComparison.Ordinal)));
    }

    [Fact]
    public void Unknown_keys_are_ignored_defaults_fill_missing_ones_and_bad_references_are_warned()
    {
        File.WriteAllText(Path.Combine(folder, GameContent.LevelsFile), """
            { "levels": [ { "levelIdentifier": "x", "somethingNew": 1, "drawingLine": true, "lineIndex": 4, "arenaIndex": 2,
                            "materials": ["#FF000080"] } ] }
            """);
        var content = GameContent.Load(folder, new DebugLog(log));
        var level = Assert.Single(content.Levels);
        Assert.Equal(120, level.timeLimit);
        Assert.Equal(3500, level.threeStarScore);
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), Assert.Single(level.materials));
        Assert.Contains("Level 1 ('x') names arena 2, which does not exist.", log.Messages(LogLevel.Warning));
        Assert.Contains("Level 1 ('x') names line 4, which does not exist.", log.Messages(LogLevel.Warning));
    }
}

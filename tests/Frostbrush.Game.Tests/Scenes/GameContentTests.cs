/*
 * Holds the game's content files to the rules the game relies on, and checks how GameContent.Load
 * copes with bad ones. One group of tests loads the shipped directory and checks levels, arenas
 * and lines against each other, so an edit to the data alone can fail them. The other group writes
 * broken or incomplete files into a temporary folder, or leaves it empty, and expects Load to
 * return what it can and report the rest through the log.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Tests.Scenes;

public sealed class GameContentTests : IDisposable
{
    /// <summary>
    /// A new test instance gets its own folder, and Dispose deletes it with whatever the test wrote
    /// there.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("frostbrush-content-").FullName;
    private readonly CapturingLogSink log = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_shipped_content_reads_without_errors_or_warnings()
    {
        var content = GameContent.Load(GameContent.DefaultDirectory, new DebugLog(log));
        // Anything but Information fails, so a dangling arena or line reference, which is logged
        // as a warning, is caught here too.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Information);
        Assert.All(content.Lines, l => Assert.True(l.Points.Length >= 10, $"line '{l.Name}' has {l.Points.Length} points"));
        Assert.Equal("First level: open ice, nothing on it.", content.Levels[0].LevelNotes);
    }

    [Fact]
    public void The_career_has_fifteen_levels_in_each_arena_in_order()
    {
        var content = GameContent.Load(GameContent.DefaultDirectory, new DebugLog(log));
        Assert.Equal(30, content.Levels.Length);
        Assert.Equal(["Harbour Ice Hall", "Pinecrest Dome"], content.Arenas.Select(a => a.Name));

        // The loading screen and the level pages take indices 0 to 14 as the first arena.
        Assert.All(content.Levels.Take(LevelManager.LevelsPerArenaPage), l => Assert.Equal(0, l.arenaIndex));
        // The rest, indices 15 to 29, must belong to the second arena; a level inserted in the
        // first half would push one across this border.
        Assert.All(content.Levels.Skip(LevelManager.LevelsPerArenaPage), l => Assert.Equal(1, l.arenaIndex));
        // The counts match only if no identifier is used twice.
        Assert.Equal(content.Levels.Length, content.Levels.Select(l => l.levelIdentifier).Distinct().Count());
        Assert.All(content.Levels, l => Assert.False(string.IsNullOrWhiteSpace(l.LevelNotes) || string.IsNullOrWhiteSpace(l.tutorialPanelText), l.levelIdentifier));
    }

    [Fact]
    public void Every_level_has_a_clock_ordered_thresholds_and_stands_to_wear()
    {
        var content = GameContent.Load(GameContent.DefaultDirectory, new DebugLog(log));
        foreach (var level in content.Levels)
        {
            var id = level.levelIdentifier;
            Assert.True(level.timeLimit > 0, id);
            Assert.True(level.oneStarScore > 0, id);
            // The same three fields hold times on line levels and scores on the others, so the
            // required order turns round. A 60 s line level with 18, 15 and 8 passes, and so does
            // a normal level with 2200, 2600 and 3400. Equal neighbours fail in both cases.
            if (level.drawingLine)
            {
                // Times: lower is better, and a star must be earnable before the clock runs out.
                Assert.True(level.timeLimit > level.oneStarScore && level.oneStarScore > level.twoStarScore && level.twoStarScore > level.threeStarScore, id);
            }
            else
            {
                Assert.True(level.oneStarScore < level.twoStarScore && level.twoStarScore < level.threeStarScore, id);
            }

            // Seats, concrete and trim of the stands.
            Assert.Equal(3, level.materials.Count);
            Assert.All(level.materials, c => Assert.Equal(1f, c.A));
        }

        // At least 21 different seat colours among 30 levels, so up to nine levels may repeat a
        // colour used by another.
        Assert.True(content.Levels.Select(l => l.materials[0]).Distinct().Count() > 20, "the stands look the same level after level");
    }

    [Fact]
    public void Each_arena_has_several_line_levels_on_its_own_lines_and_objects_only_on_normal_levels()
    {
        var content = GameContent.Load(GameContent.DefaultDirectory, new DebugLog(log));
        // Both bounds are inclusive and apply to each arena separately, so four line levels in one
        // cannot make up for two in the other.
        foreach (var group in content.Levels.GroupBy(l => l.arenaIndex))
        {
            Assert.InRange(group.Count(l => l.drawingLine), 3, 4);
        }

        foreach (var level in content.Levels.Where(l => l.drawingLine))
        {
            // The range check comes first because the next line uses the index to look up the
            // line.
            Assert.InRange(level.lineIndex, 0, content.Lines.Length - 1);
            Assert.Equal(level.arenaIndex, content.Lines[level.lineIndex].ArenaIndex);
            Assert.Equal(0, level.MaxPucksOnIce + level.MaxObstaclesOnIce + level.MaxAIOnIce + level.MaxStarsOnIce);
        }

        // The rink fills up over each arena's levels.
        static int Objects(Level l) => l.MaxPucksOnIce + l.MaxObstaclesOnIce + l.MaxAIOnIce + l.MaxStarsOnIce;
        // Only levels near the start and end of each arena are compared, so the count may dip in
        // between, as it does on line levels, which hold no objects.
        Assert.Equal(0, Objects(content.Levels[0]));
        Assert.True(Objects(content.Levels[14]) > Objects(content.Levels[2]));
        Assert.True(Objects(content.Levels[29]) > Objects(content.Levels[15]));
    }

    [Fact]
    public void Every_line_lies_on_its_arenas_ice()
    {
        var content = GameContent.Load(GameContent.DefaultDirectory, new DebugLog(log));
        foreach (var line in content.Lines)
        {
            var rink = content.Arenas[line.ArenaIndex].Rink;
            // Line points are relative to the centre of their own arena, so the outline sits at
            // zero for both arenas. SignedDistance is negative inside it: a point at -2 passes,
            // while one at -1 is too close to the boards.
            var outline = new RinkOutline(Vector2.Zero, rink.Length, rink.Width, rink.CornerRadius);

            // Room for the machine's half width either side.
            Assert.All(line.Points, p => Assert.True(outline.SignedDistance(p[0], p[1]) < -1.5f, $"line '{line.Name}' point ({p[0]}, {p[1]}) is too near the boards"));
        }
    }

    /// <summary>
    /// The cases are a table cut off midway, a value of the wrong type, and a literal null, which
    /// is valid JSON but holds no table.
    /// </summary>
    [Theory]
    [InlineData("{ \"levels\": [ { \"timeLimit\": 90 ", "does not parse (line 1")]
    [InlineData("{ \"levels\": [ { \"timeLimit\": \"soon\" } ] }", "does not parse")]
    [InlineData("null", "is empty")]
    public void A_broken_level_table_is_reported_and_read_as_empty(string json, string expected)
    {
        File.WriteAllText(Path.Combine(folder, GameContent.LevelsFile), json);
        var content = GameContent.Load(folder, new DebugLog(log));
        Assert.Empty(content.Levels);
        // The other content files are missing from this folder and log errors of their own, so the
        // test looks for one matching message instead of a single entry.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Content file 'levels.json' ", StringComparison.Ordinal) && m.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_files_are_reported_one_by_one()
    {
        var content = GameContent.Load(folder, new DebugLog(log));
        Assert.Empty(content.Arenas);
        // One error for each content file, which shows that Load goes on after the first failure.
        Assert.Equal(4, log.Messages(LogLevel.Error).Count(m => m.Contains("cannot be read", StringComparison.Ordinal)));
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
        // The table gives neither value, so these are the defaults a level keeps when its keys are
        // left out.
        Assert.Equal(120, level.timeLimit);
        Assert.Equal(3500, level.threeStarScore);
        // The colour is written as red, green, blue, alpha: hex 80 is 128, so alpha is 128/255,
        // about 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), Assert.Single(level.materials));
        // The folder has no arena or line file, so any index would dangle. The message counts
        // levels from 1 but prints the arena and line index as written.
        Assert.Contains("Level 1 ('x') names arena 2, which does not exist.", log.Messages(LogLevel.Warning));
        Assert.Contains("Level 1 ('x') names line 4, which does not exist.", log.Messages(LogLevel.Warning));
    }
}

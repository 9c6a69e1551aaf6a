using Frostbrush.Autopilot;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Scenes;

/// <summary>
/// The one-star rule for the first levels: the casual pilot's worst result, rounded in its favour, always earns
/// the star it sets and stays short of two stars; and writing it into the level table touches only that number.
/// </summary>
public sealed class CasualThresholdTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("frostbrush-thresholds-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(false, 2590, 2074, 0, 0f, 2050)] // rounded down to a round figure
    [InlineData(false, 2590, 2100, 0, 0f, 2050)] // a star needs more than the threshold, so a round score goes one step down
    [InlineData(false, 2590, 3000, 0, 0f, 2550)] // never up to the two-star threshold (2600)
    [InlineData(false, 2200, 3000, 0, 0f, 2200)] // a level the pilot already stars is not made harder
    [InlineData(true, 16, 0, 100, 16.4f, 17)] // a time rounded up to the whole second
    [InlineData(true, 16, 0, 100, 17f, 18)] // a star needs less than the threshold, so a whole second goes one up
    [InlineData(true, 16, 0, 100, 12.2f, 16)] // never down to the two-star time (15 s)
    [InlineData(true, 16, 0, 100, 58.5f, 59)] // inside the level's clock
    [InlineData(true, 18, 0, 100, 13.7f, 18)] // a level the pilot already stars is not made harder
    public void The_threshold_is_round_and_earns_the_casual_pilot_one_star(bool line, int current, int score, int percent, float time, int expected)
    {
        var level = line
            ? new Level { drawingLine = true, timeLimit = 60, oneStarScore = current, twoStarScore = 15, threeStarScore = 8 }
            : new Level { timeLimit = 90, oneStarScore = current, twoStarScore = 2600, threeStarScore = 3400 };
        var worst = new AutopilotResult(score, percent, time, 0);

        var threshold = OneStarRule.Threshold(level, worst);

        Assert.Equal(expected, threshold);
        level.oneStarScore = expected;
        Assert.True(CareerRun.StarsFor(level, new Game.Rink.LevelResult(score, percent, 1, time)) >= 1, $"{worst} does not earn the star at {expected}");
    }

    [Fact]
    public void A_score_of_next_to_nothing_still_gives_a_threshold_above_nothing()
    {
        var level = new Level { timeLimit = 90, oneStarScore = 2200, twoStarScore = 2600, threeStarScore = 3400 };
        Assert.Equal(OneStarRule.ScoreStep, OneStarRule.Threshold(level, new AutopilotResult(20, 1, 90f, 0)));
    }

    [Theory]
    [InlineData(99, 30f)] // not followed to its end
    [InlineData(100, 60f)] // not within the clock
    public void A_line_not_finished_in_time_gives_no_threshold(int percent, float time)
    {
        var level = new Level { drawingLine = true, timeLimit = 60, oneStarScore = 18, twoStarScore = 15, threeStarScore = 8 };
        Assert.Null(OneStarRule.Threshold(level, new AutopilotResult(0, percent, time, 0)));
    }

    [Fact]
    public void Only_the_named_levels_number_changes_and_a_missing_level_writes_nothing()
    {
        const string table = """
            {
              "levels": [
                { "levelIdentifier": "a-01", "timeLimit": 90,
                  "oneStarScore": 2200, "twoStarScore": 2600 },
                { "levelIdentifier": "a-02", "oneStarScore": 18, "twoStarScore": 15 }
              ]
            }
            """;
        var path = Path.Combine(folder, "levels.json");
        File.WriteAllText(path, table);

        LevelThresholdsFile.SetOneStar(path, [("a-02", 21)]);
        Assert.Equal(table.Replace("\"oneStarScore\": 18", "\"oneStarScore\": 21", StringComparison.Ordinal), File.ReadAllText(path));

        var before = File.ReadAllText(path);
        Assert.Throws<InvalidDataException>(() => LevelThresholdsFile.SetOneStar(path, [("a-01", 2000), ("a-03", 10)]));
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(folder));
    }
}

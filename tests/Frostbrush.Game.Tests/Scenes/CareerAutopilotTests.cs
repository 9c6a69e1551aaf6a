using Frostbrush.Autopilot;

namespace Frostbrush.Game.Tests.Scenes;

/// <summary>
/// The autopilot plays shipped levels on the machine with no upgrades, through the player's own controls, and
/// earns a star: the levels can be passed by plain driving.
/// </summary>
public class CareerAutopilotTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(15, 1)]
    public void The_autopilot_earns_a_star_on_a_stock_machine(int levelIndex, int seed)
    {
        var result = CareerRun.Play(levelIndex, upgradeLevel: 0, seed);
        Assert.True(result.Stars >= 1, $"level {levelIndex + 1}: {result}");
    }

    [Fact]
    public void A_line_followed_to_its_end_counts_its_time_and_one_left_unfinished_earns_nothing()
    {
        var line = new Game.Context.Level { drawingLine = true, oneStarScore = 40, twoStarScore = 30, threeStarScore = 20 };
        Assert.Equal(2, CareerRun.StarsFor(line, new Game.Rink.LevelResult(0, 100, 1, 25f)));
        Assert.Equal(0, CareerRun.StarsFor(line, new Game.Rink.LevelResult(0, 99, 1, 25f)));
    }
}

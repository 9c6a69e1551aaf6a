/*
 * Pins the experience table: level n begins at 50 · n · (n - 1) points and spans 100 · n, so level
 * 5 runs from 1,000 to 1,499.
 */
using Frostbrush.Game.Backend;

namespace Frostbrush.Game.Tests.Backend;

public class PlayerLevelTests
{
    /// <summary>
    /// Rows sit on both sides of a boundary. The largest int gives 6554, which begins at
    /// 2,147,418,100; the start of 6555 would no longer fit in an int. Negative input gives -1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(299, 2)]
    [InlineData(300, 3)]
    [InlineData(4499, 9)]
    [InlineData(4500, 10)]
    [InlineData(-1, -1)]
    [InlineData(int.MaxValue, 6554)]
    public void Experience_gives_the_player_level(int xp, int level) => Assert.Equal(level, PlayFabData.GetXPLevelByXP(xp));

    [Theory]
    [InlineData(1, 0, 100)]
    [InlineData(2, 100, 200)]
    [InlineData(5, 1000, 500)]
    [InlineData(10, 4500, 1000)]
    public void Each_level_begins_and_spans_as_the_table_says(int level, int begins, int spans)
    {
        Assert.Equal(begins, PlayFabData.GetRequiredXPForLevel(level));
        Assert.Equal(spans, PlayFabData.GetXPToAdvanceFrom(level));
        Assert.Equal(level, PlayFabData.GetXPLevelByXP(begins));
        Assert.Equal(level, PlayFabData.GetXPLevelByXP(begins + spans - 1));
    }
}

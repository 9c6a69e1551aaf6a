using Frostbrush.Game.Context;
using Frostbrush.Game.Tests.Frontend;

namespace Frostbrush.Game.Tests.Context;

public class StarCountingTests
{
    private readonly CareerStarsFixture f;

    public StarCountingTests() => f = new CareerStarsFixture();

    public static TheoryData<bool, int, int, int, float, int> Results => new()
    {
        // The default thresholds: the second and third star need the same score, so 2 stars never happen.
        { false, 3000, 3500, 3500, 3000f, 0 },
        { false, 3000, 3500, 3500, 3001f, 1 },
        { false, 3000, 3500, 3500, 3500f, 1 },
        { false, 3000, 3500, 3500, 3501f, 3 },
        // A drawn line: a time below each threshold, lower is better.
        { true, 60, 45, 30, 60f, 0 },
        { true, 60, 45, 30, 45f, 1 },
        { true, 60, 45, 30, 44f, 2 },
        { true, 60, 45, 30, 30f, 2 },
        { true, 60, 45, 30, 29f, 3 },
        // No result at all, though 0 s would beat every time.
        { true, 60, 45, 30, 0f, 0 },
        { false, -10, -5, -1, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Stars_come_from_the_stored_best_by_strict_comparison_and_none_without_a_result(bool line, int one, int two, int three, float best, int stars)
    {
        f.Levels.levels[2] = new Level { drawingLine = line, oneStarScore = one, twoStarScore = two, threeStarScore = three };
        f.Scores[2] = best;

        Assert.Equal(stars, f.Levels.GetNumberOfStars(2));
    }

    [Fact]
    public void A_star_counts_only_with_every_lower_star()
    {
        // Above the third threshold but not the second: still one star.
        var level = new Level { oneStarScore = 1000, twoStarScore = 5000, threeStarScore = 2000 };
        Assert.Equal(1, LevelManager.StarsFor(level, 3000f));
    }

    [Fact]
    public void The_last_stage_is_the_first_level_without_a_star_and_the_total_sums_every_level()
    {
        f.Scores[0] = CareerStarsFixture.ThreeStars;
        f.Scores[1] = CareerStarsFixture.OneStar;
        f.Scores[2] = CareerStarsFixture.OneStar;
        f.Scores[3] = CareerStarsFixture.NoStar;
        f.Scores[4] = CareerStarsFixture.ThreeStars;

        Assert.Equal(4, f.Levels.LastStage());
        Assert.Equal(8, f.Levels.TotalNumberOfStars());

        Array.Fill(f.Scores, CareerStarsFixture.OneStar);
        Assert.Equal(f.Levels.levels.Length + 1, f.Levels.LastStage());
    }

    [Fact]
    public void A_failed_attempt_keeps_the_next_level_closed_and_the_second_arena_opens_at_30_stars()
    {
        f.Scores[0] = CareerStarsFixture.NoStar;
        Assert.False(f.Levels.IsLevelOpen(1));
        f.Scores[0] = CareerStarsFixture.OneStar;
        Assert.True(f.Levels.IsLevelOpen(1));

        f.EarnStars(28);
        f.Scores[14] = CareerStarsFixture.OneStar; // the first page's last level has a star: 29 in all
        Assert.False(f.Levels.IsLevelOpen(15));
        f.Scores[13] = CareerStarsFixture.OneStar;
        Assert.Equal(30, f.Levels.TotalNumberOfStars());
        Assert.True(f.Levels.IsLevelOpen(15));
    }
}

/*
 * Checks the cover over a game mode entry, which lifts once level 5 has a star or the unlock
 * preference is set. The cover is decided when the entry becomes active, so scores and the
 * preference must be written before Entry is called, or the entry hidden and shown again.
 */
using Frostbrush.Game.Frontend;

namespace Frostbrush.Game.Tests.Frontend;

public class LockGameModePanelTests
{
    private readonly CareerStarsFixture f;

    public LockGameModePanelTests() => f = new CareerStarsFixture();

    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(CareerStarsFixture.NoStar, false, true)]
    [InlineData(CareerStarsFixture.OneStar, false, false)]
    [InlineData(0f, true, false)]
    public void The_cover_shows_until_level_5_has_a_star_or_every_level_is_unlocked(float levelFiveBest, bool unlockAll, bool covered)
    {
        // Index 4 is level 5. A best of 2000 is a played level without a star, so it leaves the
        // cover on like 0 does.
        f.Scores[4] = levelFiveBest;
        f.Scores[3] = CareerStarsFixture.ThreeStars; // a star on another level opens nothing
        f.UnlockAllLevels(unlockAll);

        var (_, cover) = Entry();

        Assert.Equal(covered, cover.ActiveSelf);
    }

    [Fact]
    public void The_check_runs_again_each_time_the_entry_is_shown()
    {
        var (entry, cover) = Entry();
        Assert.True(cover.ActiveSelf);

        entry.SetActive(false);
        f.Scores[4] = CareerStarsFixture.OneStar;
        entry.SetActive(true);
        Assert.False(cover.ActiveSelf);
    }

    private (Engine.GameObject Entry, Engine.GameObject Cover) Entry()
    {
        var entry = f.World.CreateObject("Line Copy Entry");
        // Kept inactive until lockPanel is assigned, because the check runs on activation and
        // needs the cover.
        entry.SetActive(false);
        var cover = f.World.CreateObject("Lock", entry.Transform);
        entry.AddComponent<LockGameModePanel>(l => l.lockPanel = cover);
        entry.SetActive(true);
        return (entry, cover);
    }
}

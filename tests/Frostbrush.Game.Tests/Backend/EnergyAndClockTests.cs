/*
 * Checks the energy gauge, which runs from 0 to 5 and regains a unit every 900 seconds, and the
 * clock it depends on. The clock is the last server time plus the seconds played since, and reads
 * DateTime.MinValue while unknown. The next refill time lives twice, as a time in Player.Record
 * and as text in the save, and Save.rev counts the changes made in play. A test sets the server
 * time and then either steps elapsedSeconds by hand or runs frames; tests that expect a refill in
 * a frame first set CheckedEnergyOnStart or call CheckEnergyOnStart.
 */
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Backend;

public class EnergyAndClockTests : PlayerDataFixture
{
    private static readonly DateTime Noon = new(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc);

    private SaveFile Save => Player.Data.SaveData;

    [Fact]
    public void The_first_unit_spent_from_full_times_the_refill_and_later_spends_keep_it()
    {
        World.PlayFabData.SetServerTime(Noon);
        // Marks the start-up catch-up as done, since this test does not call it.
        Player.CheckedEnergyOnStart = true;

        World.PlayFabData.SubtractEnergy();
        Assert.Equal(Noon.AddMinutes(15), Player.Record.nextEnergyRefill);
        Assert.Equal("05/03/2026 12:15:00", Save.nextRefill);

        // Five minutes on, the second spend takes the gauge from 4 to 3 but the refill stays at
        // 12:15. Restarting the wait at each spend would push it to 12:20.
        Player.Clock.elapsedSeconds = 300;
        World.PlayFabData.SubtractEnergy();
        Assert.Equal(Noon.AddMinutes(15), Player.Record.nextEnergyRefill);
        Assert.Equal((3, 2), (World.PlayFabData.GetEnergy(), Save.rev));

        // Exactly the due time; the frame that follows moves the clock just past it, and that
        // gives the unit back.
        Player.Clock.elapsedSeconds = 900;
        Frame();
        Assert.Equal(4, World.PlayFabData.GetEnergy());
        // The gauge is still not full, so the next wait of 900 seconds starts from the current
        // time.
        Assert.Equal(World.PlayFabData.GetCurrentTime().AddSeconds(900), Player.Record.nextEnergyRefill);
        Assert.Equal(3, Save.rev);
    }

    [Fact]
    public void An_equal_time_gives_nothing_back_until_it_is_later()
    {
        World.PlayFabData.SetServerTime(Noon);
        Save.energy = 4;
        Player.Record.nextEnergyRefill = Noon;

        // Neither check may act here, because the clock equals the refill time and has to be later
        // than it.
        World.PlayFabData.CheckEnergyOnStart();
        World.PlayFabData.CheckEnergyRefill();
        Assert.Equal(4, World.PlayFabData.GetEnergy());

        Frame();
        Assert.Equal(5, World.PlayFabData.GetEnergy());
    }

    /// <summary>
    /// In the second row 1200 seconds late gives 1200 / 900 + 1 = 2 units, so 2 becomes 4. The next
    /// refill is 10:30, counted from the old due time and not from the present 10:20. The other two
    /// rows fill the gauge, and null means the stored text stays as it was.
    /// </summary>
    [Theory]
    [InlineData(2, 40, 5, null)]
    [InlineData(2, 20, 4, "05/03/2026 10:30:00")]
    [InlineData(0, 180, 5, null)]
    public void The_start_up_catch_up_gives_back_what_came_due_while_closed(int energy, int minutesLate, int expected, string? nextRefill)
    {
        var due = new DateTime(2026, 3, 5, 10, 0, 0, DateTimeKind.Utc);
        World.PlayFabData.SetServerTime(due.AddMinutes(minutesLate));
        Save.energy = energy;
        Save.nextRefill = "05/03/2026 10:00:00";
        // The test wrote only the text, so the time in the record has to be read from it before
        // the catch-up.
        World.PlayFabData.RefreshRefillTime();

        World.PlayFabData.CheckEnergyOnStart();

        Assert.True(Player.CheckedEnergyOnStart);
        Assert.Equal(expected, World.PlayFabData.GetEnergy());
        Assert.Equal(nextRefill ?? "05/03/2026 10:00:00", Save.nextRefill);
        // Unlike a spend or a refill in play, the catch-up does not raise the revision.
        Assert.Equal(0, Save.rev);
        var seconds = minutesLate * 60;
        // The added 1 is the unit due at the refill time itself. Three hours late would give 10800
        // / 900 + 1 = 13, which is cut to the 5 that fit.
        var units = Math.Min((seconds / 900) + 1, 5 - energy);
        Assert.Equal(
            [$"Current time: 05/03/2026 {due.AddMinutes(minutesLate):HH:mm:ss}", "Energy refill time: 05/03/2026 10:00:00", $"Difference: {seconds}", $"Energy To Refill: {units}"],
            Sink.Entries.Select(e => e.Message).TakeLast(4));
    }

    [Fact]
    public void With_the_clock_unknown_nothing_comes_back_and_a_spend_is_timed_from_the_zero_time()
    {
        World.PlayFabData.ForgetServerTime();
        World.PlayFabData.SubtractEnergy();
        World.PlayFabData.CheckEnergyOnStart();
        Frame();

        Assert.Equal(4, World.PlayFabData.GetEnergy());
        // The unknown clock reads the zero time, so the spend's refill falls 15 minutes after
        // that.
        Assert.Equal(DateTime.MinValue.AddMinutes(15), Player.Record.nextEnergyRefill);

        // Once the clock is known, that refill time lies far in the past and the next frame
        // returns the unit.
        World.PlayFabData.SetServerTime(Noon);
        Frame();
        Assert.Equal(5, World.PlayFabData.GetEnergy());
    }

    [Fact]
    public void Energy_never_leaves_its_range_and_a_full_gauge_takes_no_unit()
    {
        World.PlayFabData.AddOneEnergy();
        // A call that changes nothing must leave the revision alone as well.
        Assert.Equal((5, 0), (World.PlayFabData.GetEnergy(), Save.rev));

        Save.energy = 0;
        World.PlayFabData.SubtractEnergy();
        Assert.Equal((0, 0), (World.PlayFabData.GetEnergy(), Save.rev));

        World.PlayFabData.RefillEnergy();
        // Five units at once still count as one change.
        Assert.Equal((5, 1), (World.PlayFabData.GetEnergy(), Save.rev));
    }

    [Fact]
    public void The_countdown_reads_minutes_and_seconds()
    {
        World.PlayFabData.SetServerTime(Noon);
        Player.Record.nextEnergyRefill = Noon.AddSeconds(61.5);
        // Part seconds are dropped: 61.5 reads as 01:01, not 01:02.
        Assert.Equal("01:01", World.PlayFabData.EnergyRefillTimeString());

        Player.Record.nextEnergyRefill = Noon.AddSeconds(900);
        Assert.Equal("15:00", World.PlayFabData.EnergyRefillTimeString());

        Player.Record.nextEnergyRefill = Noon.AddSeconds(-1);
        // A refill time already past reads as zero, not as a negative time.
        Assert.Equal("00:00", World.PlayFabData.EnergyRefillTimeString());
    }

    // The countdowns follow the backend's clock: the pause screen stops play, not the time to the next unit.
    [Theory]
    [InlineData(0f, 1f / 60f)] // paused, at 60 frames a second
    [InlineData(1f, 2f)] // a two-second hitch, longer than play counts a frame
    public void The_clock_moves_by_the_real_time_whatever_the_time_scale_or_frame_length(float timeScale, float frameSeconds)
    {
        World.PlayFabData.SetServerTime(Noon);
        Player.CheckedEnergyOnStart = true;
        Save.energy = 3;
        // Due at 150 seconds, midway between the checks at 148 and 152, so rounding in the frame
        // sums cannot tip either one.
        Player.Record.nextEnergyRefill = Noon.AddSeconds(150);
        World.Time.TimeScale = timeScale;
        // Turns seconds into frames: 148 seconds are 8880 frames at 1/60 s, or 74 frames of two
        // seconds.
        void RunFor(float seconds) => World.RunFrames((int)MathF.Round(seconds / frameSeconds), frameSeconds);

        RunFor(148f);
        AssertClose(Noon.AddSeconds(148), World.PlayFabData.GetCurrentTime());
        Assert.Equal(3, World.PlayFabData.GetEnergy());

        RunFor(4f);
        Assert.Equal(4, World.PlayFabData.GetEnergy());
    }

    [Fact]
    public void The_clock_keeps_frame_precision_after_many_hours_of_play()
    {
        World.PlayFabData.SetServerTime(Noon);
        World.RunFrames(60 * 60 * 60); // one hour of frames
        // A tolerance of 5 ms over 216,000 frames leaves room for only about 23 ns of drift a
        // frame.
        AssertClose(Noon.AddHours(1), World.PlayFabData.GetCurrentTime());

        // A month in, a single-precision sum would no longer move for a 1/60 s frame.
        Player.Clock.elapsedSeconds = 30 * 24 * 3600.0;
        World.RunFrames(600);
        AssertClose(Noon.AddDays(30).AddSeconds(10), World.PlayFabData.GetCurrentTime());
    }

    [Fact]
    public void A_failed_refresh_makes_the_clock_unknown_and_a_later_answer_sets_it()
    {
        World.PlayFabData.SetServerTime(Noon);
        Backend.FailNext(nameof(ScriptedBackend.GetServerTime), ScriptedBackend.Timeout);
        World.PlayFabData.RefreshTime();
        Frame();
        // The earlier noon is given up and not carried on.
        Assert.Equal(DateTime.MinValue, World.PlayFabData.GetCurrentTime());

        World.PlayFabData.RefreshTime();
        Frame();
        // Takes off the seconds counted since the answer, so the comparison is exact even if the
        // clock has already moved.
        Assert.Equal(Backend.Now, World.PlayFabData.GetCurrentTime().AddTicks(-(long)(Player.Clock.elapsedSeconds * TimeSpan.TicksPerSecond)));
    }

    [Fact]
    public void Returning_from_the_background_refreshes_the_clock_except_the_first_time()
    {
        World.SetApplicationPaused(true);
        World.SetApplicationPaused(false);
        Assert.Empty(Backend.CallsOf(nameof(ScriptedBackend.GetServerTime)));
        Assert.False(Player.firstLaunch);

        World.SetApplicationPaused(true);
        World.SetApplicationPaused(false);
        // Counts both rounds together, so the first return added no request.
        Assert.Single(Backend.CallsOf(nameof(ScriptedBackend.GetServerTime)));
    }

    [Fact]
    public void A_stored_refill_time_that_is_not_a_time_reads_as_not_set()
    {
        Save.nextRefill = "tomorrow-ish";
        World.PlayFabData.RefreshRefillTime();

        Assert.Equal(DateTime.MinValue, Player.Record.nextEnergyRefill);
        Assert.Contains(Sink.Entries, e => e.Message.Contains("tomorrow-ish", StringComparison.Ordinal));
    }

    /// <summary>
    /// Compares the size of the difference, so the clock may be up to 5 ms ahead or behind.
    /// </summary>
    private static void AssertClose(DateTime expected, DateTime actual) =>
        Assert.InRange((actual - expected).Duration(), TimeSpan.Zero, TimeSpan.FromMilliseconds(5));
}

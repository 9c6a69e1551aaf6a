using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Backend;

public class EnergyAndClockTests : PlayerDataFixture
{
    private static readonly DateTime Noon = new(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc);

    private SaveFile Save => Player.Data.SaveData;

    [Fact]
    public void The_first_unit_spent_from_full_times_the_refill_and_later_spends_keep_it()
    {
        PlayFabData.SetServerTime(Noon);
        Player.CheckedEnergyOnStart = true;

        PlayFabData.SubtractEnergy();
        Assert.Equal(Noon.AddMinutes(15), Player.nextEnergyRefill);
        Assert.Equal("05/03/2026 12:15:00", Save.nextRefill);

        Player.elapsedSeconds = 300;
        PlayFabData.SubtractEnergy();
        Assert.Equal(Noon.AddMinutes(15), Player.nextEnergyRefill);
        Assert.Equal((3, 2), (PlayFabData.GetEnergy(), Save.rev));

        Player.elapsedSeconds = 900;
        Frame();
        Assert.Equal(4, PlayFabData.GetEnergy());
        Assert.Equal(PlayFabData.GetCurrentTime().AddSeconds(900), Player.nextEnergyRefill);
        Assert.Equal(3, Save.rev);
    }

    [Fact]
    public void An_equal_time_gives_nothing_back_until_it_is_later()
    {
        PlayFabData.SetServerTime(Noon);
        Save.energy = 4;
        Player.nextEnergyRefill = Noon;

        PlayFabData.CheckEnergyOnStart();
        PlayFabData.CheckEnergyRefill();
        Assert.Equal(4, PlayFabData.GetEnergy());

        Frame();
        Assert.Equal(5, PlayFabData.GetEnergy());
    }

    [Theory]
    [InlineData(2, 40, 5, null)]
    [InlineData(2, 20, 4, "05/03/2026 10:30:00")]
    [InlineData(0, 180, 5, null)]
    public void The_start_up_catch_up_gives_back_what_came_due_while_closed(int energy, int minutesLate, int expected, string? nextRefill)
    {
        var due = new DateTime(2026, 3, 5, 10, 0, 0, DateTimeKind.Utc);
        PlayFabData.SetServerTime(due.AddMinutes(minutesLate));
        Save.energy = energy;
        Save.nextRefill = "05/03/2026 10:00:00";
        PlayFabData.RefreshRefillTime();

        PlayFabData.CheckEnergyOnStart();

        Assert.True(Player.CheckedEnergyOnStart);
        Assert.Equal(expected, PlayFabData.GetEnergy());
        Assert.Equal(nextRefill ?? "05/03/2026 10:00:00", Save.nextRefill);
        Assert.Equal(0, Save.rev);
        var seconds = minutesLate * 60;
        var units = Math.Min((seconds / 900) + 1, 5 - energy);
        Assert.Equal(
            [$"Current time: 05/03/2026 {due.AddMinutes(minutesLate):HH:mm:ss}", "Energy refill time: 05/03/2026 10:00:00", $"Difference: {seconds}", $"Energy To Refill: {units}"],
            Sink.Entries.Select(e => e.Message).TakeLast(4));
    }

    [Fact]
    public void With_the_clock_unknown_nothing_comes_back_and_a_spend_is_timed_from_the_zero_time()
    {
        PlayFabData.ForgetServerTime();
        PlayFabData.SubtractEnergy();
        PlayFabData.CheckEnergyOnStart();
        Frame();

        Assert.Equal(4, PlayFabData.GetEnergy());
        Assert.Equal(DateTime.MinValue.AddMinutes(15), Player.nextEnergyRefill);

        PlayFabData.SetServerTime(Noon);
        Frame();
        Assert.Equal(5, PlayFabData.GetEnergy());
    }

    [Fact]
    public void Energy_never_leaves_its_range_and_a_full_gauge_takes_no_unit()
    {
        PlayFabData.AddOneEnergy();
        Assert.Equal((5, 0), (PlayFabData.GetEnergy(), Save.rev));

        Save.energy = 0;
        PlayFabData.SubtractEnergy();
        Assert.Equal((0, 0), (PlayFabData.GetEnergy(), Save.rev));

        PlayFabData.RefillEnergy();
        Assert.Equal((5, 1), (PlayFabData.GetEnergy(), Save.rev));
    }

    [Fact]
    public void The_countdown_reads_minutes_and_seconds()
    {
        PlayFabData.SetServerTime(Noon);
        Player.nextEnergyRefill = Noon.AddSeconds(61.5);
        Assert.Equal("01:01", PlayFabData.EnergyRefillTimeString());

        Player.nextEnergyRefill = Noon.AddSeconds(900);
        Assert.Equal("15:00", PlayFabData.EnergyRefillTimeString());

        Player.nextEnergyRefill = Noon.AddSeconds(-1);
        Assert.Equal("00:00", PlayFabData.EnergyRefillTimeString());
    }

    // The countdowns follow the backend's clock: the pause screen stops play, not the time to the next unit.
    [Theory]
    [InlineData(0f, 1f / 60f)] // paused, at 60 frames a second
    [InlineData(1f, 2f)] // a two-second hitch, longer than play counts a frame
    public void The_clock_moves_by_the_real_time_whatever_the_time_scale_or_frame_length(float timeScale, float frameSeconds)
    {
        PlayFabData.SetServerTime(Noon);
        Player.CheckedEnergyOnStart = true;
        Save.energy = 3;
        Player.nextEnergyRefill = Noon.AddSeconds(150);
        World.Time.TimeScale = timeScale;
        void RunFor(float seconds) => World.RunFrames((int)MathF.Round(seconds / frameSeconds), frameSeconds);

        RunFor(148f);
        AssertClose(Noon.AddSeconds(148), PlayFabData.GetCurrentTime());
        Assert.Equal(3, PlayFabData.GetEnergy());

        RunFor(4f);
        Assert.Equal(4, PlayFabData.GetEnergy());
    }

    [Fact]
    public void The_clock_keeps_frame_precision_after_many_hours_of_play()
    {
        PlayFabData.SetServerTime(Noon);
        World.RunFrames(60 * 60 * 60); // one hour of frames
        AssertClose(Noon.AddHours(1), PlayFabData.GetCurrentTime());

        // A month in, a single-precision sum would no longer move for a 1/60 s frame.
        Player.elapsedSeconds = 30 * 24 * 3600.0;
        World.RunFrames(600);
        AssertClose(Noon.AddDays(30).AddSeconds(10), PlayFabData.GetCurrentTime());
    }

    [Fact]
    public void A_failed_refresh_makes_the_clock_unknown_and_a_later_answer_sets_it()
    {
        PlayFabData.SetServerTime(Noon);
        Backend.FailNext(nameof(ScriptedBackend.GetServerTime), ScriptedBackend.Timeout);
        PlayFabData.RefreshTime();
        Frame();
        Assert.Equal(DateTime.MinValue, PlayFabData.GetCurrentTime());

        PlayFabData.RefreshTime();
        Frame();
        Assert.Equal(Backend.Now, PlayFabData.GetCurrentTime().AddTicks(-(long)(Player.elapsedSeconds * TimeSpan.TicksPerSecond)));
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
        Assert.Single(Backend.CallsOf(nameof(ScriptedBackend.GetServerTime)));
    }

    [Fact]
    public void A_stored_refill_time_that_is_not_a_time_reads_as_not_set()
    {
        Save.nextRefill = "tomorrow-ish";
        PlayFabData.RefreshRefillTime();

        Assert.Equal(DateTime.MinValue, Player.nextEnergyRefill);
        Assert.Contains(Sink.Entries, e => e.Message.Contains("tomorrow-ish", StringComparison.Ordinal));
    }

    private static void AssertClose(DateTime expected, DateTime actual) =>
        Assert.InRange((actual - expected).Duration(), TimeSpan.Zero, TimeSpan.FromMilliseconds(5));
}

/*
 * Checks how a game window finds its relay through an announcement file in a shared folder. The
 * first window starts a relay and announces it, and the second connects to the same one, proved by
 * both clients meeting in a room. Announcements whose process is gone or is a different one must
 * be ignored, and an address in the environment means that nothing is started here.
 */
using System.Diagnostics;
using Frostbrush.Desktop.Hosting;
using Frostbrush.Engine;
using Frostbrush.Relay.Protocol;
using Frostbrush.Services.Relay;

namespace Frostbrush.Desktop.Tests;

public sealed class EmbeddedRelayTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, as xUnit makes a new instance each time; it is not created here,
    /// so tests that plant a file create it first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "frostbrush-relay-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_first_window_starts_a_relay_and_the_second_finds_it_and_they_meet()
    {
        var first = new World();
        var second = new World();
        using var firstRelay = EmbeddedRelay.Start(first, folder, NoEnvironment);
        using var secondRelay = EmbeddedRelay.Start(second, folder, NoEnvironment);

        Assert.True(firstRelay.RunsRelayHere);
        Assert.False(secondRelay.RunsRelayHere);
        Assert.Same(firstRelay.Client, first.Services.Get<RelayClient>());
        Assert.NotNull(first.Services.Get<RelaySceneSync>());

        var clients = new[] { (first, firstRelay.Client), (second, secondRelay.Client) };
        foreach (var (_, client) in clients)
        {
            // Subscribed before `Connect`, so the event cannot be missed. Both clients make the
            // same request for a room of two, so one creates it and the other should land in it.
            client.Connected += () => client.JoinRandomOrCreateRoom(new Dictionary<string, PropertyValue>(), 2, RoomSettings.Named(string.Empty, 2));
            client.Connect("6.0");
        }

        var clock = Stopwatch.StartNew();
        // Ends when both clients see two players, or after ten seconds so that a failed meeting
        // cannot hang the run; the assertions below then report it.
        while (!clients.All(c => c.Client.Room is { PlayerCount: 2 }) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            foreach (var (world, client) in clients)
            {
                // Both clients are driven in turn on this one thread, so neither side stalls while
                // the other waits for it.
                client.Tick();
                world.Step(1f / 60f);
            }

            Thread.Sleep(1);
        }

        Assert.Equal(firstRelay.Client.Room?.Name, secondRelay.Client.Room?.Name);
        // Two missing rooms would also have equal names, both null; the count rules that out.
        Assert.Equal(2, secondRelay.Client.Room?.PlayerCount);
    }

    [Fact]
    public void An_announcement_left_by_a_process_that_is_gone_is_ignored()
    {
        // A short command that has been waited for gives a process id that was real and is no
        // longer running.
        using var gone = Process.Start(new ProcessStartInfo("dotnet", "--version") { RedirectStandardOutput = true })!;
        gone.WaitForExit();
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, EmbeddedRelay.AnnouncementFileName), $$"""{"Host":"127.0.0.1","Port":9,"Pid":{{gone.Id}}}""");

        using var relay = EmbeddedRelay.Start(new World(), folder, NoEnvironment);
        Assert.True(relay.RunsRelayHere);
        // The planted port 9 must be gone: the new relay has written its own announcement over it,
        // and that one reads as live.
        Assert.NotEqual(9, EmbeddedRelay.ReadLiveAnnouncement(Path.Combine(folder, EmbeddedRelay.AnnouncementFileName))!.Value.Port);
    }

    [Fact]
    public void An_announcement_whose_process_id_now_belongs_to_another_process_is_ignored()
    {
        // This process is alive, but it started at another time than the one the announcement names.
        Directory.CreateDirectory(folder);
        // The process id is live, so only the start time can give the mismatch away: tick 1 lies
        // in the year 1, which no running process can match.
        File.WriteAllText(Path.Combine(folder, EmbeddedRelay.AnnouncementFileName), $$"""{"Host":"127.0.0.1","Port":9,"Pid":{{Environment.ProcessId}},"StartedUtcTicks":1}""");

        Assert.Null(EmbeddedRelay.ReadLiveAnnouncement(Path.Combine(folder, EmbeddedRelay.AnnouncementFileName)));
    }

    [Fact]
    public void The_environment_names_the_relay_and_nothing_is_started()
    {
        // Answers for the relay variable alone; the other lookups get null.
        using var relay = EmbeddedRelay.Start(new World(), folder, name => name == RelayEndpoint.EnvironmentVariable ? "relay.example.org:9000" : null);

        Assert.False(relay.RunsRelayHere);
        Assert.Contains("relay.example.org:9000", relay.Origin, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder, EmbeddedRelay.AnnouncementFileName)));
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string? NoEnvironment(string name) => null;
}

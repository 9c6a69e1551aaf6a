/*
 * Pins down how command line arguments become a ServerCommandLine: one test for accepted modes,
 * options and defaults, one for refusals and their messages. Both call TryParse directly and start
 * no server. A refusal must name the option together with its value, so the expected texts are
 * part of what users see.
 */
using System.Net;
using Frostbrush.Server;

namespace Frostbrush.Relay.Tests;

public class ServerCommandLineTests
{
    [Fact]
    public void Modes_and_options_are_read()
    {
        // Port 0 is a valid value, and a repeated --game-version adds to the set instead of
        // replacing it. The versions are sorted before comparing, so their stored order does not
        // matter.
        Assert.True(ServerCommandLine.TryParse(["relay", "--port", "0", "--bind", "0.0.0.0", "--game-version", "6.0", "--game-version", "6.1"], out var relay, out _));
        Assert.Equal(("relay", 0, IPAddress.Any), (relay.Mode, relay.Port, relay.Bind));
        Assert.Equal(["6.0", "6.1"], relay.GameVersions.Order());

        Assert.True(ServerCommandLine.TryParse(["all"], out var all, out _));
        Assert.Equal(("all", ServerCommandLine.DefaultRelayPort), (all.Mode, all.Port));

        // The day is given by name and in lower case here; the same option with a number is
        // refused below.
        Assert.True(ServerCommandLine.TryParse(["backend", "--backend-port", "0", "--data", "/tmp/b", "--reset-day", "sunday", "--reset-hour", "18"], out var backend, out _));
        Assert.Equal(("backend", 0, "/tmp/b", DayOfWeek.Sunday, 18), (backend.Mode, backend.BackendPort, backend.DataDirectory, backend.ResetDay, backend.ResetHour));

        Assert.True(ServerCommandLine.TryParse(["probe", "--relay", "10.0.0.2:9000", "--name", "bob", "--timeout", "5"], out var probe, out _));
        Assert.Equal(("10.0.0.2:9000", "bob", 5.0), (probe.Relay, probe.Name, probe.TimeoutSeconds));

        // The value -3 starts with a dash and must still be read as the value of --seed, not as
        // another option.
        Assert.True(ServerCommandLine.TryParse(["seed", "--players", "40", "--seed", "-3", "--weeks", "2", "--data", "/tmp/s", "--player-device", "/tmp/p/device-id", "--player-name", "Rink Rookie"], out var seed, out _));
        Assert.Equal(("seed", 40, -3, 2, "/tmp/s", "/tmp/p/device-id", "Rink Rookie"), (seed.Mode, seed.Players, seed.Seed, seed.Weeks, seed.DataDirectory, seed.PlayerDevice, seed.PlayerName));
        // Players and weeks are left out here, which fixes their defaults at 300 and 1.
        Assert.True(ServerCommandLine.TryParse(["seed", "--backend-url", "http://127.0.0.1:27961/"], out var running, out _));
        Assert.Equal((new Uri("http://127.0.0.1:27961/"), 300, 1), (running.BackendUrl, running.Players, running.Weeks));
    }

    /// <summary>
    /// Several rows sit just outside a range: hour 24 when 23 is the last, 3 weeks when 2 is
    /// accepted, 0 players. Port 70000 is above 65535, the highest there is. Others have the wrong
    /// form: a weekday as a number, a host name where --bind wants an address, an ftp URL for the
    /// backend. A missing value has a message of its own, while an unknown option is reported like
    /// a bad value.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "no mode")]
    [InlineData(new[] { "bogus" }, "unknown mode 'bogus'")]
    [InlineData(new[] { "backend", "--reset-day", "1" }, "bad option '--reset-day 1'")]
    [InlineData(new[] { "backend", "--reset-hour", "24" }, "bad option '--reset-hour 24'")]
    [InlineData(new[] { "relay", "--port" }, "--port needs a value")]
    [InlineData(new[] { "relay", "--port", "70000" }, "bad option '--port 70000'")]
    [InlineData(new[] { "relay", "--bind", "localhost" }, "bad option '--bind localhost'")]
    [InlineData(new[] { "probe", "--timeout", "-1" }, "bad option '--timeout -1'")]
    [InlineData(new[] { "relay", "--colour", "blue" }, "bad option '--colour blue'")]
    [InlineData(new[] { "seed", "--weeks", "3" }, "bad option '--weeks 3'")]
    [InlineData(new[] { "seed", "--players", "0" }, "bad option '--players 0'")]
    [InlineData(new[] { "seed", "--backend-url", "ftp://host/" }, "bad option '--backend-url ftp://host/'")]
    public void Anything_else_is_refused_with_what_is_wrong(string[] args, string expected)
    {
        Assert.False(ServerCommandLine.TryParse(args, out _, out var error));
        // Looks for the text inside the error, so the wording around it may change without
        // breaking a row.
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}

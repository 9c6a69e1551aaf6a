/*
 * Starts a relay in the test process and two copies of the server program in probe mode, then
 * passes only if both exit with code 0 and each printed that it heard a Hello call. This covers
 * the relay across real process boundaries.
 */
using System.Diagnostics;
using Frostbrush.Relay.Tests.Support;

namespace Frostbrush.Relay.Tests;

public class TwoProcessTests
{
    [Fact]
    public async Task Two_client_processes_on_one_machine_meet_through_the_relay()
    {
        using var relay = new RelayFixture();
        var server = Path.Combine(AppContext.BaseDirectory, "Frostbrush.Server.dll");
        var probes = new[] { "alice", "bob" }.Select(name => Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { server, "probe", "--relay", relay.Endpoint.ToString(), "--name", name, "--timeout", "30" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!).ToArray();
        // Reading starts before the wait for exit, because a child that fills its output pipe
        // would otherwise block and never finish.
        var outputs = probes.Select(p => p.StandardOutput.ReadToEndAsync()).ToArray();

        try
        {
            // Longer than the 30 seconds given to each probe, so a stuck probe can report its own
            // timeout before this one cancels the wait.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(45));
            foreach (var probe in probes)
            {
                await probe.WaitForExitAsync(patience.Token);
            }

            for (var i = 0; i < probes.Length; i++)
            {
                var output = await outputs[i];
                Assert.True(probes[i].ExitCode == 0, output + await probes[i].StandardError.ReadToEndAsync());
                Assert.Contains("heard Hello(", output, StringComparison.Ordinal);
            }
        }
        finally
        {
            // Runs after a failed assertion or a cancelled wait too, so no probe outlives the
            // test.
            foreach (var probe in probes)
            {
                if (!probe.HasExited)
                {
                    probe.Kill();
                }

                probe.Dispose();
            }
        }
    }
}

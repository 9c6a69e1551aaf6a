using System.Diagnostics;

namespace Frostbrush.Desktop.Tests;

/// <summary>Runs the built game (copied beside the tests through the project reference) and collects what it printed.</summary>
internal static class GameProcess
{
    /// <summary>What the run printed, and the preferences file it left behind (empty when none).</summary>
    public sealed record Result(int ExitCode, string Output, string Errors, string SavedPreferences);

    /// <summary>Runs the game to its end in a data folder of its own, never the user's.</summary>
    public static async Task<Result> RunAsync(TimeSpan timeout, params string[] arguments)
    {
        var dataFolder = Directory.CreateTempSubdirectory("frostbrush-window-test-").FullName;
        try
        {
            using var running = Running.Start(dataFolder, arguments);
            var result = await running.WaitForExitAsync(timeout);
            var prefs = Path.Combine(dataFolder, "prefs.json");
            return result with { SavedPreferences = File.Exists(prefs) ? File.ReadAllText(prefs) : "" };
        }
        finally
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    /// <summary>A game process under way; disposing it ends the process if it still runs.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly Task<string> output;
        private readonly Task<string> errors;

        private Running(Process process)
        {
            this.process = process;
            output = process.StandardOutput.ReadToEndAsync();
            errors = process.StandardError.ReadToEndAsync();
        }

        /// <summary>Starts the game with <paramref name="dataFolder"/> as its data folder (FROSTBRUSH_DATA_DIR).</summary>
        public static Running Start(string dataFolder, params string[] arguments)
        {
            var game = Path.Combine(AppContext.BaseDirectory, "Frostbrush.dll");
            Assert.True(File.Exists(game), $"the game is not next to the tests: {game}");

            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            start.Environment["FROSTBRUSH_DATA_DIR"] = dataFolder;
            start.Environment.Remove("FROSTBRUSH_RELAY");
            start.ArgumentList.Add(game);
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            return new Running(Process.Start(start) ?? throw new InvalidOperationException("could not start the game"));
        }

        /// <summary>Asks the process to end, as a session log-out or <c>kill</c> does (SIGTERM).</summary>
        public void Terminate()
        {
            using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }

        public async Task<Result> WaitForExitAsync(TimeSpan timeout)
        {
            using var patience = new CancellationTokenSource(timeout);
            try
            {
                await process.WaitForExitAsync(patience.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not finish within {timeout.TotalSeconds} s");
            }

            return new Result(process.ExitCode, await output, await errors, "");
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            process.Dispose();
        }
    }
}

using System.Diagnostics;

namespace Frostbrush.Desktop.Tests;

/// <summary>Runs the built game (copied beside the tests through the project reference) and collects what it printed.</summary>
internal static class GameProcess
{
    /// <summary>What the run printed, and the preferences file it left behind (empty when none).</summary>
    public sealed record Result(int ExitCode, string Output, string Errors, string SavedPreferences);

    public static Result Run(TimeSpan timeout, params string[] arguments)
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

        // The game's settings go to a folder of this run's own, never to the user's.
        var dataFolder = Directory.CreateTempSubdirectory("frostbrush-window-test-").FullName;
        start.Environment["FROSTBRUSH_DATA_DIR"] = dataFolder;
        start.ArgumentList.Add(game);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {timeout.TotalSeconds} s");
        }

        process.WaitForExit();
        var prefs = Path.Combine(dataFolder, "prefs.json");
        var result = new Result(process.ExitCode, output.Result, errors.Result, File.Exists(prefs) ? File.ReadAllText(prefs) : "");
        Directory.Delete(dataFolder, recursive: true);
        return result;
    }
}

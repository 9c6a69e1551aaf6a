/*
 * Launches the game as a separate process through GameProcess and judges it from outside: exit
 * code, text output and the files it leaves. Runs that end by themselves go through RunAsync;
 * tests that must act while a game is up use Running.Start and poll the data folder for an
 * endpoint file before the next step. Each test builds its paths under a temporary folder of its
 * own, since xUnit makes a new instance of the class for each test, and Dispose removes that
 * folder afterwards.
 */
using System.Buffers.Binary;

namespace Frostbrush.Desktop.Tests;

/// <summary>End-to-end runs of the game executable. Each run costs seconds, so there are few.</summary>
public sealed class GameWindowTests : IDisposable
{
    /// <summary>
    /// Limits one wait, not a whole test: a test that polls for a file and then waits for the exit
    /// can spend it twice.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"frostbrush-window-{Guid.NewGuid():N}");

    [WindowFact]
    public async Task A_counted_run_writes_a_screenshot_of_the_last_frame_and_the_frame_split()
    {
        // Neither folder exists at this point, so the run passes only if the missing directories
        // are created for the screenshot.
        var shot = Path.Combine(folder, "nested", "shot.png");

        var run = await GameProcess.RunAsync(Patience, "--frames", "30", "--screenshot", shot, "--width", "640", "--height", "360", "--level", "1", "--stats");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains($"screenshot: {shot} (640x360)", run.Output, StringComparison.Ordinal);
        Assert.Matches(@"frame: update \d+\.\d\d ms, draw \d+\.\d\d ms, total \d+\.\d\d ms \(30 frames\)", run.Output);

        var png = File.ReadAllBytes(shot);
        Assert.Equal((640, 360), PngSize(png));

        // A screen of one flat colour packs into a few kilobytes; the rink with its worn ice does not.
        Assert.True(png.Length > 20_000, $"the screenshot is suspiciously small ({png.Length} bytes): a blank frame?");
        Assert.Equal(["shot.png"], Directory.GetFiles(Path.GetDirectoryName(shot)!).Select(Path.GetFileName));

        // Leaving the game writes the player's record.
        Assert.Contains("\"SaveOffline\"", run.SavedPreferences, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task Asked_to_end_by_a_signal_the_game_quits_as_from_the_window_and_writes_the_record()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        using var running = GameProcess.Running.Start(data, "--width", "640", "--height", "360");

        // The game is up once its embedded backend has announced itself; give the menu a moment more.
        var announced = Path.Combine(data, "backend-endpoint.json");
        // The loop ends on the file or on the timeout, so the assertion after it is what tells the
        // two apart.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(announced) && clock.Elapsed < Patience)
        {
            await Task.Delay(100);
        }

        Assert.True(File.Exists(announced), "the game never started its backend");
        await Task.Delay(TimeSpan.FromSeconds(3));
        running.Terminate();
        var run = await running.WaitForExitAsync(Patience);

        // A process killed outright by the signal would not report 0, so this tells an orderly
        // quit from a plain kill.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("\"SaveOffline\"", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task A_blurred_counted_run_draws_a_soft_picture_and_reports_its_frame_rate()
    {
        var sharp = Path.Combine(folder, "sharp.png");
        var blurred = Path.Combine(folder, "blurred.png");

        var plain = await GameProcess.RunAsync(Patience, "--frames", "40", "--screenshot", sharp, "--width", "640", "--height", "360", "--level", "1");
        var soft = await GameProcess.RunAsync(Patience, "--frames", "40", "--screenshot", blurred, "--width", "640", "--height", "360", "--level", "1", "--blur");

        foreach (var run in new[] { plain, soft })
        {
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
            // The (?m) option lets ^ and $ match at each line, so the report must be a line of its
            // own. Neither run passes --stats, so it has to appear without it.
            Assert.Matches(@"(?m)^fps: \d+\.\d \(update \d+\.\d\d ms, draw \d+\.\d\d ms\)$", run.Output);
        }

        // A blurred picture has no fine detail left (scratches, lines, edges), so it packs far smaller; a darkened
        // or merely shifted copy of the sharp one would not.
        var sharpSize = new FileInfo(sharp).Length;
        var blurredSize = new FileInfo(blurred).Length;
        Assert.True(blurredSize < sharpSize * 0.7, $"blurred {blurredSize} bytes against sharp {sharpSize} bytes");
    }

    /// <summary>
    /// An ordinary theory suffices because these runs must end before a window is opened.
    /// </summary>
    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--bogus")]
    public async Task Bad_arguments_end_the_game_before_it_opens_a_window(params string[] arguments)
    {
        var run = await GameProcess.RunAsync(Patience, arguments);

        Assert.Equal(2, run.ExitCode);
        var lines = run.Errors.Split('\n');
        Assert.StartsWith("error: ", lines[0], StringComparison.Ordinal);
        Assert.Contains(arguments[0], lines[0], StringComparison.Ordinal);
        Assert.Contains("usage: Frostbrush", run.Errors, StringComparison.Ordinal);
        Assert.Empty(run.Output);
    }

    [WindowFact]
    public async Task A_second_window_on_the_machine_uses_the_relay_of_the_first()
    {
        Directory.CreateDirectory(folder);
        // The huge frame count keeps this window alive while the second plays its 30 frames. The
        // second starts only after the relay file exists; started earlier, it could find no relay
        // to join.
        using var first = GameProcess.Running.Start(folder, "--profile", "first", "--frames", "1000000", "--width", "320", "--height", "180");
        var announcement = Path.Combine(folder, "relay-endpoint.json");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(announcement) && clock.Elapsed < Patience)
        {
            await Task.Delay(50);
        }

        Assert.True(File.Exists(announcement), "the first window never announced its relay");
        using var second = GameProcess.Running.Start(folder, "--profile", "second", "--frames", "30", "--width", "320", "--height", "180");
        var run = await second.WaitForExitAsync(Patience);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("Relay: using the relay of another window at 127.0.0.1:", run.Output, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // A test that never wrote anything, such as the bad-argument runs, leaves no folder, and
        // Directory.Delete throws on a missing one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Width and height from the PNG header (the IHDR chunk follows the 8-byte signature).</summary>
    private static (int Width, int Height) PngSize(byte[] png)
    {
        // The two reads end at byte 24: 8 of signature, 4 of chunk length, 4 of chunk type, then
        // width at 16 and height at 20, both big-endian. A width of 640 is stored as 00 00 02 80.
        Assert.True(png.Length > 24, "too short for a PNG");
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}

/*
 * Starts the built game with dotnet as a child process and judges it by the lines it prints and
 * the files it leaves behind. Both tests go through RunUntil, which waits for a given line, kills
 * the process and returns the collected text; SignedInAs then picks the player identifiers out of
 * that text in the order they were printed. Runs within a test share one temporary data folder, so
 * a profile started twice finds what its earlier run stored. InitializeAsync has to finish first,
 * because RunUntil reads the server's address.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Frostbrush.Backend;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Desktop.Tests;

/// <summary>
/// Two game processes with profiles of their own against one standalone backend: the second finds the first's
/// player through the platform account, and afterwards signs in to it by its device alone.
/// </summary>
public sealed partial class PlatformSignInProcessTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string folder = Directory.CreateTempSubdirectory("frostbrush-platform-").FullName;
    private BackendServer server = null!;

    public async Task InitializeAsync() => server = await BackendServer.StartAsync(new BackendOptions { DataDirectory = Path.Combine(folder, "server") });

    /// <summary>
    /// The order matters: the server stops using its database first, then the pooled SQLite
    /// connections are closed, since an open handle can keep the recursive delete from removing the
    /// file.
    /// </summary>
    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void A_second_instance_sees_the_same_player_after_a_platform_sign_in()
    {
        const string password = "a password for the test";

        var first = RunUntil("first", "Successfully linked PF with Google", password, "--platform-account", "skater");
        var second = RunUntil("second", "Successfully linked DeviceID with PF", password, "--platform-account", "skater");
        // This run gets neither a password nor a platform account, so only what the previous run
        // stored under the same profile can lead it back to the player.
        var secondAgain = RunUntil("second", "Logged in successfully!", password: null);

        var player = SignedInAs(first).Single();
        // The second profile must sign in exactly twice: first as some player of its own, then as
        // the first profile's player. The next assertion rules out that both entries are the same
        // identifier.
        Assert.Equal([SignedInAs(second)[0], player], SignedInAs(second));
        Assert.NotEqual(player, SignedInAs(second)[0]);
        Assert.Equal([player], SignedInAs(secondAgain));

        // The profile keeps its device identifier and the platform session token, never the password.
        var profile = Path.Combine(folder, "data", "profiles", "second");
        Assert.DoesNotContain(password, File.ReadAllText(Path.Combine(profile, "platform-session")), StringComparison.Ordinal);
        Assert.Matches("^[0-9a-f]{32}$", File.ReadAllText(Path.Combine(profile, "device-id")));
        Assert.DoesNotContain(File.ReadAllText(Path.Combine(profile, "device-id")), first + second + secondAgain, StringComparison.Ordinal);
        Assert.DoesNotContain(password, first + second, StringComparison.Ordinal);
    }

    [WindowFact]
    public void Started_with_neither_variable_the_game_signs_in_against_a_backend_of_its_own()
    {
        var output = RunUntil("solo", "Backend: signed in as", password: null, useServer: false);

        Assert.Contains("Backend: using a backend started here on http://127.0.0.1:", output, StringComparison.Ordinal);
        Assert.Contains("Logged in successfully!", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder, "data", "backend", "backend.db")));
    }

    private static List<string> SignedInAs(string output) => SignedIn().Matches(output).Select(m => m.Groups[1].Value).ToList();

    [GeneratedRegex("Backend: signed in as title_player_account ([0-9a-f]+)")]
    private static partial Regex SignedIn();

    /// <summary>Runs the game with <paramref name="profile"/> until a line contains <paramref name="awaited"/>, then ends it; answers what it printed.</summary>
    private string RunUntil(string profile, string awaited, string? password, params string[] arguments) => RunUntil(profile, awaited, password, useServer: true, arguments);

    /// <summary>
    /// The bool before the arguments keeps the two overloads apart: calls that pass only strings
    /// after the password bind to the one above, which fills in useServer as true.
    /// </summary>
    private string RunUntil(string profile, string awaited, string? password, bool useServer, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
        start.Environment["FROSTBRUSH_DATA_DIR"] = Path.Combine(folder, "data");
        if (useServer)
        {
            start.Environment[BackendRoutes.UrlEnvironmentVariable] = server.BaseAddress.ToString();
        }
        else
        {
            // The child inherits the test runner's environment, so a variable set on the
            // developer's machine would reach the game unless it is removed here.
            start.Environment.Remove(BackendRoutes.UrlEnvironmentVariable);
        }

        start.Environment.Remove("FROSTBRUSH_RELAY");
        if (password is not null)
        {
            start.Environment["FROSTBRUSH_PLATFORM_PASSWORD"] = password;
        }

        foreach (var argument in (string[])[Path.Combine(AppContext.BaseDirectory, "Frostbrush.dll"), "--profile", profile, "--frames", "1000000", "--width", "320", "--height", "180", .. arguments])
        {
            start.ArgumentList.Add(argument);
        }

        // The two output handlers run on other threads while the loop below enumerates the lines,
        // so the collection has to allow both at once.
        var lines = new ConcurrentQueue<string>();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) { lines.Enqueue(e.Data); } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lines.Enqueue(e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        // Waiting ends in one of three ways: the line arrives, the game exits by itself, or 90
        // seconds pass. The loop doesn't tell them apart; the assertion after it does, by
        // searching the whole output again.
        while (!lines.Any(l => l.Contains(awaited, StringComparison.Ordinal)) && !process.HasExited && clock.Elapsed < Patience)
        {
            Thread.Sleep(50);
        }

        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        // Without a timeout this call also waits until both redirected streams have been read to
        // their end, so the text joined next is complete.
        process.WaitForExit();
        var output = string.Join('\n', lines);
        Assert.True(output.Contains(awaited, StringComparison.Ordinal), $"'{awaited}' never came:\n{output}");
        return output;
    }
}

/*
 * Turns the command line into an immutable record of options, or into one error message for the
 * first problem found. TryParse walks the arguments once: it splits off an inline value, checks
 * the name with IsKnown, refuses repeats, then handles a flag or finds and validates a value. Each
 * accepted option replaces the record with a changed copy. Rules that join two options run after
 * the loop, so the order on the command line does not matter. Program prints the error with Usage,
 * or hands the record to GameHost.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Scenes;
using System.Globalization;

namespace Frostbrush.Desktop;

/// <summary>What the command line asked the desktop host to do.</summary>
internal sealed record LaunchArguments
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinimumWindowSide = 16;
    public const int MaximumWindowSide = 16384;

    /// <summary>
    /// The defaults 1280 and 720 are typed into this text by hand, so a change to DefaultWidth or
    /// DefaultHeight has to be repeated here.
    /// </summary>
    public const string Usage =
        """
        usage: Frostbrush [options]
          --level N          start at career level N (1 = the first level)
          --mode MODE        start in a mode of its own: line-copy or free-ride
          --frames N         run N frames as fast as possible, print the frame rate and exit
                             (steps the world with a fixed 1/60 s)
          --screenshot FILE  with --frames: write the last frame to FILE as a PNG
          --width W          window width in pixels (default 1280)
          --height H         window height in pixels (default 720)
          --profile NAME     player profile to use (letters, digits, '-' and '_')
          --platform-account NAME
                             sign in to this platform account at start (registered on first use)
                             when FROSTBRUSH_PLATFORM_PASSWORD holds its password; otherwise the
                             name waits in the account panel
          --fixed-dt         step the world with exactly 1/60 s per frame
          --stats            print how the frame time splits into update and draw at exit
          --blur             draw the 3D view blurred from the start, as behind a panel (for measuring)
          --help             show this help
        """;

    /// <summary>Career level as the player counts it; null for the game's default.</summary>
    public int? LevelNumber { get; init; }

    /// <summary>The endless mode to start in; null for the menu (or the career level asked for).</summary>
    public StartMode? Mode { get; init; }

    /// <summary>Frames to run before exiting; null to run until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write the last frame (only with <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// TryParse keeps this and Height within MinimumWindowSide to MaximumWindowSide; the
    /// initializer itself checks nothing.
    /// </summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>
    /// Null when --profile is absent; from TryParse, otherwise a name that
    /// UserDataDirectory.IsValidProfileName accepted.
    /// </summary>
    public string? Profile { get; init; }

    /// <summary>Platform account to sign in with; its password never comes from the command line.</summary>
    public string? PlatformAccount { get; init; }

    /// <summary>Step exactly 1/60 s per frame; always on for a counted run.</summary>
    public bool FixedTimeStep { get; init; }

    public bool PrintStats { get; init; }

    /// <summary>Blur the 3D view on every frame, whatever the cameras say.</summary>
    public bool Blur { get; init; }

    /// <summary>
    /// Does not cut parsing short: "--help --level 0" still fails on the level, and Program then
    /// prints the error instead of plain help.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>Reads the command line; on failure <paramref name="error"/> names the argument at fault.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchArguments result, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Assigned before any return, so the result is never null; after a failure it holds just
        // the options read before the bad one.
        result = new LaunchArguments();
        error = string.Empty;
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first '=' only: "--screenshot=a=b.png" gives the value "a=b.png". The
            // test for more than 2 demands a name after the dashes, so "--=x" stays whole and is
            // refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }
            else
            {
                name = arg;
            }

            // Rewritten before the checks below, so they need only the long name, and "-h --help"
            // counts as a repeat.
            if (name is "-h")
            {
                name = "--help";
            }

            if (!IsKnown(name))
            {
                error = $"unknown argument '{arg}'";
                return false;
            }

            // A repeat is an error rather than the last one winning, whichever form each takes:
            // "--width=800 --width 900" is refused.
            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }

            if (IsFlag(name))
            {
                if (inlineValue is not null)
                {
                    error = $"{name} takes no value";
                    return false;
                }

                // The last arm stands for --help, the one flag left. A flag added to IsFlag
                // without its own arm here would show the help.
                result = name switch
                {
                    "--fixed-dt" => result with { FixedTimeStep = true },
                    "--stats" => result with { PrintStats = true },
                    "--blur" => result with { Blur = true },
                    _ => result with { ShowHelp = true },
                };
                continue;
            }

            string value;
            // An empty inline value, as in "--width=", still counts as given and goes to
            // validation instead of taking the next argument. A separate value may not start with
            // "--", so "--screenshot --stats" reports a missing value, while
            // "--screenshot=--a.png" is accepted. A single dash passes, so "--level -3" fails
            // later, as a bad number.
            if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Advances the loop's index too, so the value is not read again as an option.
                value = args[++i];
            }
            else
            {
                error = $"{name} needs a value";
                return false;
            }

            switch (name)
            {
                case "--level":
                    if (!TryPositive(value, int.MaxValue, out var level))
                    {
                        error = $"--level: expected a positive whole number, got '{value}'";
                        return false;
                    }

                    result = result with { LevelNumber = level };
                    break;
                case "--mode":
                    if (!StartModes.TryParse(value, out var mode))
                    {
                        error = $"--mode: expected line-copy or free-ride, got '{value}'";
                        return false;
                    }

                    result = result with { Mode = mode };
                    break;
                case "--frames":
                    if (!TryPositive(value, int.MaxValue, out var frames))
                    {
                        error = $"--frames: expected a positive whole number, got '{value}'";
                        return false;
                    }

                    result = result with { Frames = frames };
                    break;
                case "--width":
                case "--height":
                    // TryPositive covers the upper bound and the second test the lower one: 15 and
                    // 16385 are refused, 16 and 16384 pass.
                    if (!TryPositive(value, MaximumWindowSide, out var side) || side < MinimumWindowSide)
                    {
                        error = $"{name}: expected a whole number of pixels from {MinimumWindowSide} to {MaximumWindowSide}, got '{value}'";
                        return false;
                    }

                    result = name == "--width" ? result with { Width = side } : result with { Height = side };
                    break;
                case "--profile":
                    if (!UserDataDirectory.IsValidProfileName(value))
                    {
                        error = $"--profile: use 1 to {UserDataDirectory.MaxProfileNameLength} letters, digits, '-' or '_', got '{value}'";
                        return false;
                    }

                    result = result with { Profile = value };
                    break;
                case "--platform-account":
                    if (value.Length is < 3 or > 32 || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
                    {
                        error = $"--platform-account: use 3 to 32 letters, digits, '.', '-' or '_', got '{value}'";
                        return false;
                    }

                    result = result with { PlatformAccount = value };
                    break;
                case "--screenshot":
                    // Refuses text that cannot name a file: blank, holding a NUL, or ending like a
                    // directory. Whether the directory exists is not checked here.
                    if (string.IsNullOrWhiteSpace(value) || value.Contains('\0', StringComparison.Ordinal)
                        || value.EndsWith('/') || value.EndsWith(Path.DirectorySeparatorChar))
                    {
                        error = $"--screenshot: expected a file name, got '{value}'";
                        return false;
                    }

                    result = result with { ScreenshotPath = value };
                    break;
            }
        }

        if (result.Mode is not null && result.LevelNumber is not null)
        {
            error = "--mode and --level can't be given together";
            return false;
        }

        if (result.ScreenshotPath is not null && result.Frames is null)
        {
            error = "--screenshot needs --frames N (the screenshot is of the last frame)";
            return false;
        }

        // Comes last so that --frames implies the fixed step with or without --fixed-dt: 60 frames
        // step the world by 60 × 1/60 s, one second, however fast they run.
        if (result.Frames is not null)
        {
            result = result with { FixedTimeStep = true };
        }

        return true;
    }

    /// <summary>
    /// A value-taking name added here also needs a case in TryParse's switch, or its value would be
    /// consumed and silently dropped.
    /// </summary>
    private static bool IsKnown(string name) =>
        name is "--level" or "--mode" or "--frames" or "--screenshot" or "--width" or "--height" or "--profile" or "--platform-account" || IsFlag(name);

    private static bool IsFlag(string name) => name is "--fixed-dt" or "--stats" or "--blur" or "--help";

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+5", "-1", " 5" and "1,000" fail, as does a
    /// number too big for an int; "007" reads as 7. When only the range test fails, value still
    /// holds the parsed number, so callers must go by the returned bool.
    /// </summary>
    private static bool TryPositive(string text, int maximum, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= maximum;
}

/*
 * Feeds command lines to LaunchArguments.TryParse and checks either the whole parsed result or the
 * exact error text. Split cuts a line at its spaces into the array a program would receive; the
 * length test builds its array directly. The valid table lists only the properties that should
 * differ from a default LaunchArguments, so a property changed by mistake fails too.
 */
using Frostbrush.Game.Scenes;

namespace Frostbrush.Desktop.Tests;

public class LaunchArgumentsTests
{
    // The expected values travel as object: the parser's types are internal to the game.
    public static TheoryData<string, object> ValidSets => new()
    {
        { "", new LaunchArguments() },
        { "--level 3", new LaunchArguments { LevelNumber = 3 } },
        { "--level=12 --profile kid_2-b", new LaunchArguments { LevelNumber = 12, Profile = "kid_2-b" } },
        { "--width 800 --height 600 --fixed-dt", new LaunchArguments { Width = 800, Height = 600, FixedTimeStep = true } },
        { "--frames 30 --screenshot out/shot.png --stats", new LaunchArguments { Frames = 30, ScreenshotPath = "out/shot.png", FixedTimeStep = true, PrintStats = true } },
        { "--frames 1", new LaunchArguments { Frames = 1, FixedTimeStep = true } },
        { "--help", new LaunchArguments { ShowHelp = true } },
        { "-h", new LaunchArguments { ShowHelp = true } },
        { "--width 16 --height 16384", new LaunchArguments { Width = 16, Height = 16384 } },
        { "--blur", new LaunchArguments { Blur = true } },
        { "--frames 600 --blur --stats", new LaunchArguments { Frames = 600, Blur = true, FixedTimeStep = true, PrintStats = true } },
        { "--profile second --platform-account skater.1", new LaunchArguments { Profile = "second", PlatformAccount = "skater.1" } },
        { "--mode free-ride", new LaunchArguments { Mode = StartMode.FreeRide } },
        { "--mode=line-copy --frames 900", new LaunchArguments { Mode = StartMode.LineCopy, Frames = 900, FixedTimeStep = true } },
    };

    /// <summary>
    /// In the valid table --frames turns FixedTimeStep on without --fixed-dt, whereas --mode or
    /// --blur alone leaves it off. 16 and 16384 are the accepted ends of the size range.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValidSets))]
    public void Reads_valid_command_lines(string commandLine, object expected)
    {
        // The parser's error is the assertion message, so a line rejected by mistake reports why.
        Assert.True(LaunchArguments.TryParse(Split(commandLine), out var parsed, out var error), error);
        // The two objects are built separately, so this relies on LaunchArguments comparing by
        // value.
        Assert.Equal(expected, parsed);
    }

    /// <summary>
    /// The pairs mark fine borders. In '--level --stats' the next option is not taken as a value,
    /// yet '-2' is, and fails as a number. '--profile=' carries an empty value and fails the name
    /// rule, while a bare '--level' has none. 99999999999 is above int.MaxValue (2147483647) and
    /// gets the ordinary number message. An unknown argument is named without the word after it, so
    /// a password typed there is not echoed.
    /// </summary>
    [Theory]
    [InlineData("--level 0", "--level: expected a positive whole number, got '0'")]
    [InlineData("--level -2", "--level: expected a positive whole number, got '-2'")]
    [InlineData("--level two", "--level: expected a positive whole number, got 'two'")]
    [InlineData("--level 1.5", "--level: expected a positive whole number, got '1.5'")]
    [InlineData("--level 99999999999", "--level: expected a positive whole number, got '99999999999'")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--level --stats", "--level needs a value")]
    [InlineData("--level 2 --level 3", "--level is given more than once")]
    [InlineData("--frames 0", "--frames: expected a positive whole number, got '0'")]
    [InlineData("--frames +5", "--frames: expected a positive whole number, got '+5'")]
    [InlineData("--width 15", "--width: expected a whole number of pixels from 16 to 16384, got '15'")]
    [InlineData("--height 20000", "--height: expected a whole number of pixels from 16 to 16384, got '20000'")]
    [InlineData("--profile bad/name", "--profile: use 1 to 32 letters, digits, '-' or '_', got 'bad/name'")]
    [InlineData("--profile=", "--profile: use 1 to 32 letters, digits, '-' or '_', got ''")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames N (the screenshot is of the last frame)")]
    [InlineData("--frames 5 --screenshot shots/", "--screenshot: expected a file name, got 'shots/'")]
    [InlineData("--stats=yes", "--stats takes no value")]
    [InlineData("--blur=on", "--blur takes no value")]
    [InlineData("--blur --blur", "--blur is given more than once")]
    [InlineData("--platform-account a", "--platform-account: use 3 to 32 letters, digits, '.', '-' or '_', got 'a'")]
    [InlineData("--platform-account skater --password hunter22", "unknown argument '--password'")]
    [InlineData("--mode knockout", "--mode: expected line-copy or free-ride, got 'knockout'")]
    [InlineData("--mode Free-Ride", "--mode: expected line-copy or free-ride, got 'Free-Ride'")]
    [InlineData("--mode free-ride --level 2", "--mode and --level can't be given together")]
    [InlineData("--fullscreen", "unknown argument '--fullscreen'")]
    [InlineData("level 3", "unknown argument 'level'")]
    [InlineData("--frames 5 extra", "unknown argument 'extra'")]
    public void Rejects_malformed_command_lines_naming_the_argument(string commandLine, string message)
    {
        Assert.False(LaunchArguments.TryParse(Split(commandLine), out _, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void A_profile_name_may_be_32_characters_but_not_33()
    {
        Assert.True(LaunchArguments.TryParse(["--profile", new string('p', 32)], out _, out _));
        Assert.False(LaunchArguments.TryParse(["--profile", new string('p', 33)], out _, out _));
    }

    /// <summary>
    /// Dropping empty entries turns an empty line into no arguments at all instead of one empty
    /// string. There is no quoting, so a value with a space has to be passed as an array.
    /// </summary>
    private static string[] Split(string commandLine) =>
        commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}

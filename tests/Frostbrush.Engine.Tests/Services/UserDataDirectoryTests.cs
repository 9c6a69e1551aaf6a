/*
 * Checks where UserDataDirectory puts user data for a given environment and platform, how a
 * profile adds a subfolder, and which names and arguments are refused. Tests that need a directory
 * build it through Resolve, which passes in a fake variable lookup, a platform flag and a fake
 * special-folder lookup, so the machine's own variables and home folder do not decide the outcome.
 * Expected paths are written with forward slashes, and Slashed brings the actual ones to the same
 * form before comparing.
 */
namespace Frostbrush.Engine.Tests.Services;

public class UserDataDirectoryTests
{
    /// <summary>
    /// These are constants so that the InlineData rows below can join them into expected paths.
    /// </summary>
    private const string LocalAppData = "/fake/local-app-data";
    private const string UserProfile = "/fake/user-profile";

    /// <summary>Builds a directory from "NAME=value;NAME=value" instead of this process's environment.</summary>
    private static UserDataDirectory Resolve(
        string environment, bool isLinux, string? profile = null, string localAppData = LocalAppData, string userProfile = UserProfile)
    {
        // Splitting into at most two parts keeps a later '=' inside the value. "NAME=" gives an
        // empty value, while a name left out gives null from the lookup, and the tests need both
        // cases. A pair without '=' would fail at pair[1], and a repeated name would make
        // ToDictionary throw.
        var variables = environment
            .Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);

        // Other special folders give "", which is also what Environment.GetFolderPath returns for
        // a folder that does not exist.
        return new UserDataDirectory(
            profile,
            name => variables.GetValueOrDefault(name),
            isLinux,
            folder => folder switch
            {
                Environment.SpecialFolder.LocalApplicationData => localAppData,
                Environment.SpecialFolder.UserProfile => userProfile,
                _ => "",
            });
    }

    // Paths are compared with '/' so the table reads the same on every system.
    private static string Slashed(string path) => path.Replace('\\', '/');

    /// <summary>
    /// The rows fix the order of precedence. FROSTBRUSH_DATA_DIR wins on both platforms and is used
    /// as it is, with no "frostbrush" added. On Linux XDG_DATA_HOME comes next, but an empty or
    /// relative value is passed over for HOME, and the user profile folder stands in when HOME is
    /// missing. Off Linux, XDG_DATA_HOME and HOME are ignored.
    /// </summary>
    [Theory]
    [InlineData("FROSTBRUSH_DATA_DIR=/ci/data;XDG_DATA_HOME=/xdg;HOME=/home/p", true, "/ci/data")]
    [InlineData("FROSTBRUSH_DATA_DIR=/ci/data", false, "/ci/data")]
    [InlineData("FROSTBRUSH_DATA_DIR=;XDG_DATA_HOME=/xdg", true, "/xdg/frostbrush")]
    [InlineData("XDG_DATA_HOME=/xdg;HOME=/home/p", true, "/xdg/frostbrush")]
    [InlineData("XDG_DATA_HOME=relative/xdg;HOME=/home/p", true, "/home/p/.local/share/frostbrush")]
    [InlineData("XDG_DATA_HOME=;HOME=/home/p", true, "/home/p/.local/share/frostbrush")]
    [InlineData("", true, UserProfile + "/.local/share/frostbrush")]
    [InlineData("XDG_DATA_HOME=/xdg;HOME=/home/p", false, LocalAppData + "/frostbrush")]
    public void Resolves_the_game_folder_from_the_environment(string environment, bool isLinux, string expected)
    {
        var directory = Resolve(environment, isLinux);

        Assert.Equal(expected, Slashed(directory.RootPath));
        // With no profile the two paths must be the same folder.
        Assert.Equal(expected, Slashed(directory.DirectoryPath));
        Assert.Null(directory.Profile);
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        var directory = Resolve("FROSTBRUSH_DATA_DIR=relative/data", true);

        Assert.True(Path.IsPathFullyQualified(directory.RootPath));
        // GetFullPath resolves against the current directory, so this expectation has to be worked
        // out at run time.
        Assert.Equal(Slashed(Path.GetFullPath("relative/data")), Slashed(directory.RootPath));
    }

    [Theory]
    [InlineData("FROSTBRUSH_DATA_DIR=/ci/data", true, "/ci/data")]
    [InlineData("HOME=/home/p", true, "/home/p/.local/share/frostbrush")]
    [InlineData("", false, LocalAppData + "/frostbrush")]
    public void A_profile_gets_its_own_folder_under_the_game_folder(string environment, bool isLinux, string root)
    {
        // A profile changes only DirectoryPath: /ci/data stays the root, and files go to
        // /ci/data/profiles/player_2.
        var directory = Resolve(environment, isLinux, profile: "player_2");

        Assert.Equal(root, Slashed(directory.RootPath));
        Assert.Equal(root + "/profiles/player_2", Slashed(directory.DirectoryPath));
        Assert.Equal(root + "/profiles/player_2/prefs.json", Slashed(directory.GetFilePath("prefs.json")));
    }

    /// <summary>
    /// Each row empties the last fallback for its platform. The second row still has a user profile
    /// folder, which shows that it is not used off Linux.
    /// </summary>
    [Theory]
    [InlineData(true, "", "")]
    [InlineData(false, "", UserProfile)]
    public void Says_how_to_fix_it_when_there_is_no_data_folder(bool isLinux, string localAppData, string userProfile)
    {
        var e = Assert.Throws<InvalidOperationException>(() => Resolve("", isLinux, localAppData: localAppData, userProfile: userProfile));

        Assert.Contains("FROSTBRUSH_DATA_DIR", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The third name has 26 letters and 6 digits, exactly the longest length allowed, 32.
    /// "CONSOLE" shows that only a whole reserved name is refused, not one that begins with CON.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData("Player_2-b")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345")]
    [InlineData("CONSOLE")]
    public void Accepts_valid_profile_names(string name)
    {
        Assert.True(UserDataDirectory.IsValidProfileName(name));
        Assert.Equal(name, Resolve("", true, profile: name).Profile);
    }

    /// <summary>
    /// The second name is one character over the limit of 32. "con" and "LPT1" are device names
    /// that Windows reserves in any letter case, and "joué" has a letter outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("a b")]
    [InlineData("a.b")]
    [InlineData("joué")]
    [InlineData("con")]
    [InlineData("LPT1")]
    public void Refuses_profile_names_that_are_not_safe_folder_names(string name)
    {
        Assert.False(UserDataDirectory.IsValidProfileName(name));

        // An empty profile must throw here, unlike null, which means no profile.
        var e = Assert.Throws<ArgumentException>(() => Resolve("", true, profile: name));
        Assert.Contains($"'{name}'", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A plain file name is the only form accepted, so even "sub/prefs.json" is refused although it
    /// would stay inside. The rooted path matters because Path.Combine drops the folder before a
    /// rooted second part.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../prefs.json")]
    [InlineData("sub/prefs.json")]
    [InlineData("/etc/passwd")]
    public void File_paths_stay_inside_the_data_folder(string fileName)
    {
        var directory = Resolve("FROSTBRUSH_DATA_DIR=/ci/data", true);

        Assert.Throws<ArgumentException>(() => directory.GetFilePath(fileName));
    }

    /// <summary>
    /// Both spellings of the option are read, other arguments are skipped on either side of it, and
    /// null means that no profile was asked for.
    /// </summary>
    public static TheoryData<string[], string?> CommandLines => new()
    {
        { [], null },
        { ["--fullscreen"], null },
        { ["--profile", "bob"], "bob" },
        { ["--profile=bob"], "bob" },
        { ["--fullscreen", "--profile", "p-2", "--mute"], "p-2" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void Reads_the_profile_from_the_command_line(string[] args, string? expected) =>
        Assert.Equal(expected, UserDataDirectory.ProfileFromCommandLine(args));

    /// <summary>
    /// An option following "--profile" must not be taken as its value. The last row shows that a
    /// value read from the command line goes through the name rules too.
    /// </summary>
    public static TheoryData<string[]> BadCommandLines => new()
    {
        { ["--profile"] },
        { ["--profile", "--fullscreen"] },
        { ["--profile="] },
        { ["--profile", "a", "--profile", "b"] },
        { ["--profile", "../../etc"] },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Refuses_a_missing_repeated_or_unsafe_profile_argument(string[] args) =>
        Assert.Throws<ArgumentException>(() => UserDataDirectory.ProfileFromCommandLine(args));
}

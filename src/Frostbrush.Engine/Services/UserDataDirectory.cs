using System.Collections.Immutable;

namespace Frostbrush.Engine;

/// <summary>
/// Works out where this player's saved data lives on this machine. Nothing is created on disk here;
/// whoever writes a file creates the folder first.
/// </summary>
/// <remarks>
/// <para>The game's folder is, in order of preference:</para>
/// <list type="number">
/// <item><c>$FROSTBRUSH_DATA_DIR</c> when set and not empty (tests and CI point it at a scratch folder);</item>
/// <item>on Linux, <c>$XDG_DATA_HOME/frostbrush</c> when that is an absolute path, else <c>$HOME/.local/share/frostbrush</c>;</item>
/// <item>elsewhere, <c>LocalApplicationData/frostbrush</c>.</item>
/// </list>
/// <para>
/// A profile (<c>--profile NAME</c>) gives one instance of the game its own folder,
/// <c>&lt;game folder&gt;/profiles/NAME</c>, so two copies running side by side do not share preferences.
/// The profile still applies under <c>FROSTBRUSH_DATA_DIR</c>: that variable moves the game's folder, it does not
/// merge profiles.
/// </para>
/// </remarks>
public sealed class UserDataDirectory
{
    /// <summary>Environment variable that, when set, replaces the platform's data folder.</summary>
    public const string OverrideVariable = "FROSTBRUSH_DATA_DIR";

    /// <summary>Name of the game's folder under the platform's data folder.</summary>
    public const string GameFolderName = "frostbrush";

    /// <summary>Folder under the game's folder that holds one folder per profile.</summary>
    public const string ProfilesFolderName = "profiles";

    public const int MaxProfileNameLength = 32;

    private const string ProfileOption = "--profile";

    // Names Windows reserves for devices; a folder called "con" cannot be created there.
    private static readonly ImmutableArray<string> ReservedDeviceNames =
    [
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    ];

    /// <summary>Resolves the folder from this process's environment and platform.</summary>
    /// <param name="profile">Profile name, or null for the default folder.</param>
    /// <exception cref="ArgumentException">The profile name is not usable as a folder name.</exception>
    public UserDataDirectory(string? profile = null)
        : this(profile, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), Environment.GetFolderPath)
    {
    }

    /// <summary>Resolves the folder from the given lookups instead of the process's own state.</summary>
    /// <param name="profile">Profile name, or null for the default folder.</param>
    /// <param name="getEnvironmentVariable">Returns an environment variable's value, or null when it is not set.</param>
    /// <param name="isLinux">Whether to follow the Linux (XDG) layout.</param>
    /// <param name="getFolderPath">Returns a special folder's path, or an empty string when there is none.</param>
    /// <exception cref="ArgumentException">The profile name is not usable as a folder name.</exception>
    /// <exception cref="InvalidOperationException">No per-user data folder can be found.</exception>
    public UserDataDirectory(
        string? profile,
        Func<string, string?> getEnvironmentVariable,
        bool isLinux,
        Func<Environment.SpecialFolder, string> getFolderPath)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        ArgumentNullException.ThrowIfNull(getFolderPath);
        if (profile is not null)
        {
            ValidateProfileName(profile);
        }

        Profile = profile;
        RootPath = ResolveRoot(getEnvironmentVariable, isLinux, getFolderPath);
        DirectoryPath = profile is null ? RootPath : Path.Combine(RootPath, ProfilesFolderName, profile);
    }

    /// <summary>The game's folder, shared by every profile.</summary>
    public string RootPath { get; }

    /// <summary>The profile this instance runs under, or null for the default one.</summary>
    public string? Profile { get; }

    /// <summary>The folder this instance keeps its files in.</summary>
    public string DirectoryPath { get; }

    /// <summary>Path of a file directly inside <see cref="DirectoryPath"/>, e.g. <c>GetFilePath("prefs.json")</c>.</summary>
    /// <exception cref="ArgumentException">The name is empty, contains a folder separator or is "." or "..".</exception>
    public string GetFilePath(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName is "." or ".." || fileName.IndexOfAny(['/', '\\']) >= 0 || Path.GetFileName(fileName) != fileName)
        {
            throw new ArgumentException(
                $"'{fileName}' is not a plain file name; files go directly inside the data folder.", nameof(fileName));
        }

        return Path.Combine(DirectoryPath, fileName);
    }

    /// <summary>
    /// Whether <paramref name="name"/> can be used as a profile: 1 to 32 ASCII letters, digits, '-' or '_',
    /// and not a name Windows reserves for a device (CON, NUL, COM1, ...).
    /// </summary>
    public static bool IsValidProfileName(string? name) => name is not null && DescribeProblem(name) is null;

    /// <exception cref="ArgumentException">The name is not a valid profile name; the message says why.</exception>
    public static void ValidateProfileName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var problem = DescribeProblem(name);
        if (problem is not null)
        {
            throw new ArgumentException($"Profile name '{name}' is not allowed: {problem}.", nameof(name));
        }
    }

    /// <summary>
    /// Reads the profile from command-line arguments: <c>--profile NAME</c> or <c>--profile=NAME</c>.
    /// Other arguments are left alone.
    /// </summary>
    /// <returns>The profile name, or null when the option is absent.</returns>
    /// <exception cref="ArgumentException">The option has no value, is given twice, or the name is not valid.</exception>
    public static string? ProfileFromCommandLine(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? profile = null;
        var seen = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string value;
            if (arg == ProfileOption)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException($"{ProfileOption} needs a profile name after it.", nameof(args));
                }

                value = args[++i];
            }
            else if (arg.StartsWith(ProfileOption + "=", StringComparison.Ordinal))
            {
                value = arg[(ProfileOption.Length + 1)..];
            }
            else
            {
                continue;
            }

            if (seen)
            {
                throw new ArgumentException($"{ProfileOption} is given more than once.", nameof(args));
            }

            seen = true;
            ValidateProfileName(value);
            profile = value;
        }

        return profile;
    }

    private static string? DescribeProblem(string name)
    {
        if (name.Length == 0)
        {
            return "it is empty";
        }

        if (name.Length > MaxProfileNameLength)
        {
            return $"it is {name.Length} characters long, the limit is {MaxProfileNameLength}";
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
            {
                return "only letters A-Z, digits, '-' and '_' may be used";
            }
        }

        if (ReservedDeviceNames.Any(reserved => string.Equals(reserved, name, StringComparison.OrdinalIgnoreCase)))
        {
            return "Windows reserves that name for a device";
        }

        return null;
    }

    private static string ResolveRoot(
        Func<string, string?> getEnvironmentVariable, bool isLinux, Func<Environment.SpecialFolder, string> getFolderPath)
    {
        var overridden = getEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrEmpty(overridden))
        {
            // A relative override is pinned to the folder the game started in.
            return Path.IsPathRooted(overridden) ? overridden : Path.GetFullPath(overridden);
        }

        return Path.Combine(PlatformDataFolder(getEnvironmentVariable, isLinux, getFolderPath), GameFolderName);
    }

    private static string PlatformDataFolder(
        Func<string, string?> getEnvironmentVariable, bool isLinux, Func<Environment.SpecialFolder, string> getFolderPath)
    {
        if (!isLinux)
        {
            var local = getFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrEmpty(local)
                ? throw new InvalidOperationException(
                    $"This system has no local application data folder; set {OverrideVariable} to choose where the game keeps its data.")
                : local;
        }

        // A relative XDG_DATA_HOME is invalid and must be ignored, the same as an unset one.
        var xdgDataHome = getEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return xdgDataHome;
        }

        var home = getEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = getFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return string.IsNullOrEmpty(home)
            ? throw new InvalidOperationException(
                $"Neither XDG_DATA_HOME nor HOME is set; set {OverrideVariable} to choose where the game keeps its data.")
            : Path.Combine(home, ".local", "share");
    }
}

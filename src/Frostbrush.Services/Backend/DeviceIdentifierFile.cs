using System.Security.Cryptography;

namespace Frostbrush.Services.Backend;

/// <summary>
/// This installation's device identifier: 128 random bits made once and kept in a file of the profile's data
/// folder. It is a secret (whoever has it signs in as the player), so it is never derived from the machine,
/// never logged, and the file is readable by its owner only.
/// </summary>
public static class DeviceIdentifierFile
{
    public const string FileName = "device-id";

    /// <summary>The identifier stored at <paramref name="path"/>; a new one is written there when none is readable.</summary>
    public static string LoadOrCreate(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Read(path) is { } existing)
        {
            return existing;
        }

        var created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        SecretFile.Write(path, created);
        // Two processes of one profile racing here both end with whichever file landed last; read it back.
        return Read(path) ?? created;
    }

    private static string? Read(string path)
    {
        var text = SecretFile.Read(path);
        return text is { Length: >= 32 and <= 128 } && text.All(char.IsAsciiHexDigit) ? text : null;
    }
}

/// <summary>A small secret in a file: written atomically (temp file and rename), owner-only where the system allows.</summary>
public static class SecretFile
{
    public static void Write(string path, string secret)
    {
        ArgumentNullException.ThrowIfNull(path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(secret);
        }

        File.Move(temporary, path, overwrite: true);
    }

    public static string? Read(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale secret that cannot be removed is refused by the server anyway.
        }
    }
}

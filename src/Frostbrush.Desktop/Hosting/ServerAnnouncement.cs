using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Frostbrush.Desktop.Hosting;

/// <summary>What an announcement file always says: which process wrote it, and when that process started.</summary>
internal interface IServerAnnouncement
{
    int Pid { get; }

    long StartedUtcTicks { get; }
}

/// <summary>
/// The file in the game's data folder by which the first window tells later ones where its in-process server
/// listens. The writer's process id and start time tell a live announcement from one left by a process that has
/// gone, even when a later process was given the same id.
/// </summary>
internal static class ServerAnnouncement
{
    // Another process reads a start time that can differ by some milliseconds (it is derived from the boot time).
    private static readonly TimeSpan StartTimeSlack = TimeSpan.FromSeconds(2);

    /// <summary>The announcement, when the file is there and the process that wrote it still runs.</summary>
    public static T? ReadLive<T>(string path)
        where T : class, IServerAnnouncement =>
        Read<T>(path) is { } found && IsRunning(found.Pid, found.StartedUtcTicks) ? found : null;

    /// <summary>Writes the announcement atomically; <paramref name="make"/> gets this process's id and start time.</summary>
    public static void Write<T>(string path, Func<int, long, T> make)
        where T : class, IServerAnnouncement
    {
        ArgumentNullException.ThrowIfNull(make);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(make(Environment.ProcessId, StartTicks(Environment.ProcessId) ?? 0)));
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Removes the file if this process wrote it; another window's announcement stays.</summary>
    public static void RemoveOwn<T>(string path)
        where T : class, IServerAnnouncement
    {
        if (Read<T>(path) is { Pid: var pid } && pid == Environment.ProcessId)
        {
            File.Delete(path);
        }
    }

    private static T? Read<T>(string path)
        where T : class
    {
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<T>(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsRunning(int pid, long startedUtcTicks) =>
        StartTicks(pid) is { } ticks && Math.Abs(ticks - startedUtcTicks) <= StartTimeSlack.Ticks;

    private static long? StartTicks(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.HasExited ? null : process.StartTime.ToUniversalTime().Ticks;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return null;
        }
    }
}

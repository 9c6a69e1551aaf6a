/*
 * Hosts one relay server until the stop signal. RunAsync reads the optional token key first and
 * returns 2 if it is unusable, then starts the relay and returns 1 if that throws
 * InvalidOperationException, and returns 0 after an orderly stop. TryReadTokenKey does the key
 * checks and hands back a reason that leaves out the key's text.
 */
using Frostbrush.Relay;

namespace Frostbrush.Server;

/// <summary>Runs the relay until Ctrl+C or SIGTERM.</summary>
internal static class RelayHost
{
    /// <summary>Base64 key for connection tokens, for relays behind one address that must accept each other's.</summary>
    public const string TokenKeyVariable = "FROSTBRUSH_RELAY_TOKEN_KEY";

    public static async Task<int> RunAsync(ServerCommandLine command)
    {
        if (!TryReadTokenKey(Environment.GetEnvironmentVariable(TokenKeyVariable), out var key, out var problem))
        {
            Console.Error.WriteLine($"error: {TokenKeyVariable} {problem}");
            return 2;
        }

        var options = new RelayOptions
        {
            Port = command.Port,
            BindAddress = command.Bind,
            AcceptedGameVersions = command.GameVersions,
            ConnectionTokenKey = key,
        };
        using var relay = new RelayServer(options, new ConsoleRelayLog(options.Time));
        try
        {
            relay.Start();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }

        // Names where the key came from, not its value; a null key here means the variable was
        // unset or blank.
        Console.WriteLine($"relay ready on {command.Bind}:{relay.Port} (Ctrl+C stops it); connection tokens keyed {(key is null ? "at random for this process" : "from " + TokenKeyVariable)}");
        await StopSignal.WaitAsync();
        relay.Stop();
        return 0;
    }

    /// <summary>Reads the shared key if one is set; never echoes it.</summary>
    internal static bool TryReadTokenKey(string? text, out byte[]? key, out string problem)
    {
        key = null;
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            // Blank text is a success with a null key, so callers must not take true to mean that
            // a key exists.
            return true;
        }

        try
        {
            key = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            problem = "is not base64";
            return false;
        }

        // Counts decoded bytes, not characters: 16 unpadded base64 characters decode to 12 bytes
        // and are refused.
        if (key.Length < 16)
        {
            problem = $"holds {key.Length} bytes; a token key needs at least 16";
            // Cleared after the message has used its length, so a failed read leaves no key
            // behind.
            key = null;
            return false;
        }

        return true;
    }
}

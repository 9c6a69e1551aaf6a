/*
 * Turns the server executable's arguments into one settings record, or into an error text when
 * something is wrong. TryParse takes the mode from the first argument and reads the rest as name
 * and value pairs, replacing the record with a changed copy for each accepted option. It checks
 * options one by one, not whether they fit the mode or each other, so the code that runs a mode
 * must refuse bad combinations. Properties keep their defaults when an option is absent, and null
 * marks the optional ones that were not given.
 */
using System.Globalization;
using System.Net;

namespace Frostbrush.Server;

/// <summary>
/// What the server executable was asked to run: a mode (relay, backend, all, probe) and its options; the
/// options are shared.
/// </summary>
internal sealed record ServerCommandLine
{
    public const int DefaultRelayPort = 27960;
    public const int DefaultBackendPort = 27961;

    /// <summary>
    /// The defaults and limits in this text are typed by hand, so a change to a constant, a
    /// property default or a check in TryParse needs the same change here.
    /// </summary>
    public const string Usage =
        """
        usage: dotnet run --project src/Frostbrush.Server -- <mode> [options]
        modes:
          relay              run the realtime relay
          backend            run the game backend (accounts, objects, currencies, names, leaderboards)
          all                run the backend and the relay
          probe              a small game client: finds a room through the relay, meets one other probe, exits
          seed               fill a backend with generated players and their weekly totals (for looking at the boards)
        options:
          --port N           relay port (default 27960; 0 picks a free one)
          --bind ADDRESS     address to listen on (default 127.0.0.1; 0.0.0.0 for every interface,
                             which the backend allows only with --cert)
          --backend-port N   backend port (else FROSTBRUSH_BACKEND_PORT, else 27961; 0 picks a free one)
          --data DIR         backend: folder of its SQLite file (else FROSTBRUSH_BACKEND_DATA_DIR, else ./backend-data)
          --database CS      backend: a PostgreSQL connection string (else FROSTBRUSH_BACKEND_DATABASE)
          --cert FILE        backend: serve HTTPS with this PKCS#12 file (password in FROSTBRUSH_BACKEND_CERT_PASSWORD)
          --reset-day DAY    backend: weekday of the weekly leaderboard reset, UTC (default Monday)
          --reset-hour H     backend: hour of that reset, UTC (default 0)
          --game-version V   accept only this game version (repeatable; default any)
          --relay HOST:PORT  probe: the relay to use (default 127.0.0.1:27960)
          --name NAME        probe: nickname (default probe)
          --timeout S        probe: give up after S seconds (default 20)
          --players N        seed: how many players (default 300)
          --seed N           seed: the random seed; the same seed gives the same players (default 1)
          --weeks 1|2        seed: this week only, or last week too (default 1); 2 runs its own backend on a
                             fresh --data/--database and lets a weekly reset pass between the weeks
          --backend-url URL  seed: a running backend to seed instead (this week only)
          --player-device F  seed: also give the player of this device file (a profile's device-id) both weeks
          --player-name N    seed: that player's display name (default Rink Rookie)
        environment:
          FROSTBRUSH_RELAY_TOKEN_KEY  relay: base64 key (16 bytes or more) of its connection tokens, the same on
                             relays that must accept each other's; else a random key per relay process
        """;

    public string Mode { get; init; } = string.Empty;

    public int BackendPort { get; init; } = DefaultBackendPort;

    /// <summary>Whether --backend-port was given (else FROSTBRUSH_BACKEND_PORT may set it).</summary>
    public bool BackendPortGiven { get; init; }

    /// <summary>
    /// Null when not given. Seeding then tries the environment variable, and after that a
    /// backend-data folder under the current directory.
    /// </summary>
    public string? DataDirectory { get; init; }

    public string? Database { get; init; }

    public string? Certificate { get; init; }

    public DayOfWeek ResetDay { get; init; } = DayOfWeek.Monday;

    public int ResetHour { get; init; }

    public int Port { get; init; } = DefaultRelayPort;

    public IPAddress Bind { get; init; } = IPAddress.Loopback;

    /// <summary>
    /// Copies made by a with expression share this one set, so versions added while parsing survive
    /// later options. An empty set means no version was asked for. Matching is case-sensitive.
    /// </summary>
    public HashSet<string> GameVersions { get; } = new(StringComparer.Ordinal);

    public string Relay { get; init; } = $"127.0.0.1:{DefaultRelayPort}";

    public string Name { get; init; } = "probe";

    public double TimeoutSeconds { get; init; } = 20;

    /// <summary>
    /// From 1 to 100,000. Seeding reads the first player of its list, so zero must stay refused.
    /// </summary>
    public int Players { get; init; } = 300;

    /// <summary>
    /// Seeds two generators: one for the players, and one for their weekly totals.
    /// </summary>
    public int Seed { get; init; } = 1;

    public int Weeks { get; init; } = 1;

    /// <summary>
    /// Null makes seeding start a backend of its own. Together with two weeks it passes the parser,
    /// and SeedCommand then refuses it with exit code 2.
    /// </summary>
    public Uri? BackendUrl { get; init; }

    /// <summary>
    /// When set, this player is added on top of the generated ones, so 300 players become 301.
    /// </summary>
    public string? PlayerDevice { get; init; }

    public string PlayerName { get; init; } = "Rink Rookie";

    /// <summary>
    /// On false, error holds the reason and result only what was read up to that point, so use
    /// result only after true. A repeated option overwrites its earlier value, except
    /// --game-version, which adds to the set.
    /// </summary>
    public static bool TryParse(string[] args, out ServerCommandLine result, out string error)
    {
        result = new ServerCommandLine();
        error = string.Empty;
        // The length test must come first, since an empty array has no first element. Modes match
        // exactly: "Relay" is unknown.
        if (args.Length == 0 || args[0] is not ("relay" or "backend" or "all" or "probe" or "seed"))
        {
            error = args.Length == 0 ? "no mode given" : $"unknown mode '{args[0]}'";
            return false;
        }

        result = result with { Mode = args[0] };
        for (var i = 1; i < args.Length; i++)
        {
            if (i + 1 >= args.Length)
            {
                error = $"{args[i]} needs a value";
                return false;
            }

            // Steps onto the value, so the option's name is now at i - 1 and the loop's own
            // increment lands on the next name. With "relay --port 0", i goes from 1 to 2 here and
            // then to 3, which ends the loop. The value is taken whatever it looks like, even if
            // it starts with dashes.
            var value = args[++i];
            switch (args[i - 1])
            {
                // NumberStyles.None takes digits only, so "-1" fails to parse and just the upper
                // bound needs a test. Zero passes.
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535:
                    result = result with { Port = port };
                    break;
                // Takes literal addresses only; a host name such as "localhost" is refused.
                case "--bind" when IPAddress.TryParse(value, out var address):
                    result = result with { Bind = address };
                    break;
                case "--backend-port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var backendPort) && backendPort <= 65535:
                    // The flag tells an explicit 27961 apart from the untouched default.
                    result = result with { BackendPort = backendPort, BackendPortGiven = true };
                    break;
                case "--data":
                    result = result with { DataDirectory = value };
                    break;
                case "--database":
                    result = result with { Database = value };
                    break;
                case "--cert":
                    result = result with { Certificate = value };
                    break;
                // Enum.TryParse also accepts numbers, so "3" would become Wednesday; the last test
                // refuses it and leaves day names.
                case "--reset-day" when Enum.TryParse<DayOfWeek>(value, ignoreCase: true, out var day) && Enum.IsDefined(day) && !int.TryParse(value, out _):
                    result = result with { ResetDay = day };
                    break;
                case "--reset-hour" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var hour) && hour <= 23:
                    result = result with { ResetHour = hour };
                    break;
                case "--game-version":
                    result.GameVersions.Add(value);
                    break;
                case "--relay":
                    result = result with { Relay = value };
                    break;
                case "--name":
                    result = result with { Name = value };
                    break;
                case "--timeout" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0:
                    result = result with { TimeoutSeconds = seconds };
                    break;
                case "--players" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var players) && players is >= 1 and <= 100_000:
                    result = result with { Players = players };
                    break;
                case "--seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed):
                    result = result with { Seed = seed };
                    break;
                case "--weeks" when value is "1" or "2":
                    result = result with { Weeks = value == "1" ? 1 : 2 };
                    break;
                // The scheme test is needed because "localhost:27961" parses as an absolute
                // address whose scheme is "localhost".
                case "--backend-url" when Uri.TryCreate(value, UriKind.Absolute, out var url) && url.Scheme is "http" or "https":
                    result = result with { BackendUrl = url };
                    break;
                case "--player-device":
                    result = result with { PlayerDevice = value };
                    break;
                case "--player-name":
                    result = result with { PlayerName = value };
                    break;
                default:
                    // Reached by unknown names and by known ones whose when condition failed:
                    // "--port 70000" parses as a number but exceeds 65535 and ends here.
                    error = $"bad option '{args[i - 1]} {value}'";
                    return false;
            }
        }

        return true;
    }
}

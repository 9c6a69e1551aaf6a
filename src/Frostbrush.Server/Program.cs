/*
 * Turns the arguments into one run and its exit code: help as the first argument gives 0,
 * arguments that do not parse give 2, and otherwise the chosen mode's own result is returned.
 */
using Frostbrush.Server;

if (args is ["--help" or "-h" or "help", ..])
{
    Console.WriteLine(ServerCommandLine.Usage);
    return 0;
}

if (!ServerCommandLine.TryParse(args, out var command, out var error))
{
    Console.Error.WriteLine($"error: {error}");
    Console.Error.WriteLine(ServerCommandLine.Usage);
    return 2;
}

switch (command.Mode)
{
    case "all":
        return await BackendHost.RunWithRelayAsync(command);
    case "backend":
        return await BackendHost.RunAsync(command);
    case "probe":
        return RelayProbe.Run(command);
    case "seed":
        return await Frostbrush.Server.Seeding.SeedCommand.RunAsync(command, CancellationToken.None);
    // A mode not named above runs the relay alone.
    default:
        return await RelayHost.RunAsync(command);
}

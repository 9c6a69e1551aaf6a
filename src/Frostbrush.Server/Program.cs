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
        return BackendHost.RunWithRelay(command);
    case "backend":
        return BackendHost.Run(command);
    case "probe":
        return RelayProbe.Run(command);
    case "seed":
        return Frostbrush.Server.Seeding.SeedCommand.Run(command);
    default:
        return RelayHost.Run(command);
}

/*
 * Turns the command line into an exit code: 2 for bad arguments, 0 for help, otherwise whatever
 * GameHost.Run returns.
 */
using Frostbrush.Desktop;
using Frostbrush.Desktop.Hosting;

if (!LaunchArguments.TryParse(args, out var arguments, out var error))
{
    Console.Error.WriteLine($"error: {error}");
    Console.Error.WriteLine(LaunchArguments.Usage);
    return 2;
}

if (arguments.ShowHelp)
{
    Console.WriteLine(LaunchArguments.Usage);
    return 0;
}

return new GameHost(arguments).Run();

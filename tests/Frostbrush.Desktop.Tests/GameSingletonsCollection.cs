namespace Frostbrush.Desktop.Tests;

/// <summary>
/// Tests that run the game's own components in this process share its one class-wide instance left (the player
/// data), so they run one at a time and never beside another test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSingletonsCollection
{
    public const string Name = "Game singletons";
}

namespace Frostbrush.Desktop.Tests;

/// <summary>
/// Tests that run the game's own components in this process share its class-wide single instances (the player
/// data, the leaderboard countdown), so they run one at a time and never beside another test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSingletonsCollection
{
    public const string Name = "Game singletons";
}

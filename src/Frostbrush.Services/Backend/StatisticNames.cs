namespace Frostbrush.Services.Backend;

/// <summary>The player statistics the backend keeps: the experience total the boards show, and the three weekly boards.</summary>
public static class StatisticNames
{
    public const string TotalXp = "TotalXP";
    public const string Pucks = "PucksCollected";
    public const string Stars = "StarsCollected";
    public const string Lines = "LinesDone";
}

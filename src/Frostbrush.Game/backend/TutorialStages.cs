namespace Frostbrush.Game.Backend;

/// <summary>Tutorial stage numbers the game reads.</summary>
public static class TutorialStages
{
    /// <summary>The first tutorial level is to be played.</summary>
    public const int FirstLevel = 1;

    /// <summary>From this stage on the tutorial is over.</summary>
    public const int Finished = 17;
}

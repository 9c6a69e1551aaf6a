namespace Frostbrush.Game.Backend;

/// <summary>The player's tutorial stage, as the player record keeps it.</summary>
public interface ITutorialProgress
{
    int GetTutorialStage();
}

/// <summary>Stage numbers the rink reads.</summary>
public static class TutorialStages
{
    /// <summary>The first tutorial level is to be played.</summary>
    public const int FirstLevel = 1;

    /// <summary>From this stage on the tutorial is over.</summary>
    public const int Finished = 17;
}

/// <summary>Until the player record is in place, every player has finished the tutorial.</summary>
public sealed class FinishedTutorial : ITutorialProgress
{
    public int GetTutorialStage() => TutorialStages.Finished;
}

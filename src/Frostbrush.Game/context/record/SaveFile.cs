namespace Frostbrush.Game.Context;

/// <summary>Progress, timers and statistics; the backend object "BasicData".</summary>
public sealed class SaveFile
{
    public const int UpgradeCount = 4;
    public const int LevelCount = 30;
    public const int FreeCaseKinds = 2;
    public const int MultiplayerStatCount = 2;
    public const int OtherStatCount = 3;

    /// <summary>Revision counter; the copy with the higher revision wins the merge with the backend.</summary>
    public int rev;

    /// <summary>Level 0 to 9 of each upgrade: 0 engine torque, 1 top speed, 2 brake and grip, 3 steering angle.</summary>
    public int[] upgrades = new int[UpgradeCount];

    /// <summary>Best result per career level: a score, or for a line level the best time in whole seconds; 0 is none.</summary>
    public float[] levelScores = new float[LevelCount];

    /// <summary>Best free-ride time in seconds; 0 is none.</summary>
    public float frTime;

    /// <summary>Best line-copy score.</summary>
    public int clScore;

    /// <summary>Menu tutorial stage: 1 to 16 while it runs, above 16 once done; 0 counts as 1.</summary>
    public int tutStage = 1;

    /// <summary>Unopened free cases: 0 skin case, 1 sticker case.</summary>
    public int[] freeCases = new int[FreeCaseKinds];

    /// <summary>Time of the last prize-wheel spin as timestamp text; empty is never.</summary>
    public string? lastSpun = "";

    /// <summary>Time of the last timed coin gift as timestamp text; empty is never.</summary>
    public string? lastDaily = "";

    /// <summary>Energy units, 0 to <see cref="GameConstants.MAX_ENERGY"/>.</summary>
    public int energy = GameConstants.MAX_ENERGY;

    /// <summary>When the next energy unit comes back, as timestamp text; empty is not set.</summary>
    public string? nextRefill = "";

    /// <summary>Coins ever gained while signed in.</summary>
    public int earned;

    /// <summary>Duel wins and losses.</summary>
    public int[] mpStats = new int[MultiplayerStatCount];

    /// <summary>Pucks collected, bonus stars collected, lines completed.</summary>
    public int[] otherStats = new int[OtherStatCount];
}

using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Frontend;

/// <summary>
/// The player record and a level table of <see cref="SaveFile.LevelCount"/> levels with the default thresholds
/// 3000, 3500, 3500 (a best of 4000 is 3 stars, 3200 one); results are written into the record directly.
/// </summary>
internal sealed class CareerStarsFixture
{
    public const float ThreeStars = 4000f;
    public const float OneStar = 3200f;
    public const float NoStar = 2000f;

    public CareerStarsFixture(int levelCount = SaveFile.LevelCount)
    {
        World = new World(new DebugLog(Log));
        Player = World.CreateObject("Player Data").AddComponent<PlayFabData>(p => p.Sync.isPlayingOffline = true);
        Levels = World.CreateObject("Levels").AddComponent<LevelManager>(l =>
            l.levels = Enumerable.Range(0, levelCount).Select(_ => new Level()).ToArray());
        World.CreateObject("Game Manager").AddComponent<GameManager>();
        World.Step(0.01f);
    }

    public World World { get; }

    public CapturingLogSink Log { get; } = new();

    public PlayFabData Player { get; }

    public LevelManager Levels { get; }

    public float[] Scores => Player.Data.SaveData.levelScores;

    /// <summary>Gives the first levels 3 stars each and one more level a star, so the total is <paramref name="stars"/>.</summary>
    public void EarnStars(int stars)
    {
        Array.Clear(Scores);
        var i = 0;
        for (; stars >= 3; stars -= 3)
        {
            Scores[i++] = ThreeStars;
        }

        for (; stars > 0; stars--)
        {
            Scores[i++] = OneStar;
        }
    }

    public void UnlockAllLevels(bool on) => World.Prefs.SetInt(LevelManager.UnlockAllLevelsKey, on ? 1 : 0);
}

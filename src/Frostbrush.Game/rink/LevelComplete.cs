using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rink;

/// <summary>What a finished career level handed to the results screen.</summary>
public readonly record struct LevelResult(int Score, int Percent, int LevelIndex, float TimeDone);

/// <summary>
/// The results screen of the rink scene. For now it shows and records what the level handed over; stars,
/// rewards and the ways on come with the results screen proper.
/// </summary>
public sealed class LevelComplete : Behaviour
{
    public GameObject? panel;
    public Text? titleText;
    public Text? resultText;

    private readonly List<LevelResult> results = [];

    public IReadOnlyList<LevelResult> Results => results;

    /// <summary>The pause menu's restart (stub until the results screen lands).</summary>
    public void ResetFromMenu() => GameManager.instance?.LoadLevel(GameManager.instance.currentLevelIndex);

    /// <summary>Back to the main menu (stub until the results screen lands).</summary>
    public void GoToMenu()
    {
        SceneLoader.Load(World, SceneIndices.MainMenu);
        GameManager.instance?.DisableBools();
    }

    public void SetUp(int score, int percent, int levelIndex, float timeDone)
    {
        var result = new LevelResult(score, percent, levelIndex, timeDone);
        results.Add(result);
        World.Log.Log($"Level {levelIndex + 1} over: score {score}, {percent} %, time {timeDone.ToString("0.00", CultureInfo.InvariantCulture)} s");
        panel?.SetActive(true);
        if (titleText is not null)
        {
            titleText.Value = "level " + (levelIndex + 1).ToString(CultureInfo.InvariantCulture) + " finished";
        }

        if (resultText is not null)
        {
            var level = LevelManager.instance is { } lm && levelIndex >= 0 && levelIndex < lm.levels.Length ? lm.levels[levelIndex] : null;
            resultText.Value = level is { drawingLine: true }
                ? $"line: {percent}%\ntime: {GameManager.SecondsToMins(timeDone)}"
                : $"score: {score.ToString(CultureInfo.InvariantCulture)}\ncleaned: {percent}%\ntime: {GameManager.SecondsToMins(MathF.Min(timeDone, level?.timeLimit ?? timeDone))}";
        }
    }
}

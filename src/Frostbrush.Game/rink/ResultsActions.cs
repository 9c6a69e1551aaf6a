using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rink;

/// <summary>
/// The ways on from a finished level: retry it, play the next one, or go to the menu. The keyboard works too
/// while the results show: Enter retries, N plays the next level, Escape goes to the menu.
/// </summary>
public sealed class ResultsActions : Behaviour
{
    public LevelComplete? levelComplete;

    public void Retry() => Play(GameManager.instance?.currentLevelIndex ?? 0);

    public void Next()
    {
        var next = (GameManager.instance?.currentLevelIndex ?? 0) + 1;
        var count = LevelManager.instance?.levels.Length ?? 0;
        Play(next < count ? next : 0);
    }

    public void Menu()
    {
        GameManager.instance?.DisableBools();
        World.Scenes.LoadScene(SceneIndices.MainMenu);
    }

    /// <summary>Starts a career level in a fresh rink scene.</summary>
    public static void PlayCareerLevel(World world, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        var gm = GameManager.instance;
        if (gm is null)
        {
            world.Log.LogError("No game manager: a career level cannot start.");
            return;
        }

        gm.DisableBools();
        gm.currentLevelIndex = levelIndex;
        gm.isPlayingCareer = true;
        gm.isInGame = true;
        gm.gameOver = false;
        world.Log.Log("Loading level " + levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        world.Scenes.LoadScene(SceneIndices.Rink);
    }

    protected override void Update()
    {
        if (levelComplete?.panel is not { ActiveInHierarchy: true })
        {
            return;
        }

        var input = World.Input;
        if (input.GetKeyDown(Key.Enter))
        {
            Retry();
        }
        else if (input.GetKeyDown(Key.N))
        {
            Next();
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            Menu();
        }
    }

    private void Play(int levelIndex) => PlayCareerLevel(World, levelIndex);
}

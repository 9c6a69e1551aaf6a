using System.Collections;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Context;

/// <summary>
/// Loads scenes behind the loading screen with its progress bar and, for a career level, a picture of the level's
/// arena. One instance lives for the whole run; a second one destroys its own object.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    /// <summary>Without a level table, career levels after this index count as the second arena's.</summary>
    public const int LastLevelOfFirstArena = 14;

    /// <summary>The loading screen, shown while a load runs.</summary>
    public GameObject? loadingImage;

    /// <summary>Fills from 0 to 1 with the load's progress.</summary>
    public Image? loadingBar;

    /// <summary>The progress in whole percent.</summary>
    public Text? percentText;

    /// <summary>The frame that shows one of <see cref="arenaSprites"/>.</summary>
    public GameObject? arenaImage;

    /// <summary>The pictures of the first and the second arena; the one shown is active, the other hidden.</summary>
    public GameObject?[] arenaSprites = [];

    private Coroutine? running;
    private int shownPercent = -1;

    /// <summary>The scene load under way, null before the first or between a request and its first frame.</summary>
    public AsyncOperation? Operation { get; private set; }

    /// <summary>Loads scene <paramref name="sceneIndex"/> behind the loading screen, replacing the scenes loaded now.</summary>
    public void LoadScene(int sceneIndex)
    {
        // Only a career level shows an arena.
        arenaImage?.SetActive(false);
        Begin(sceneIndex);
    }

    /// <summary>Loads scene <paramref name="sceneIndex"/> for career level <paramref name="levelIndex"/>, whose arena the loading screen shows.</summary>
    public void LoadScene(int sceneIndex, int levelIndex)
    {
        ShowArena(ArenaOf(levelIndex));
        Begin(sceneIndex);
    }

    /// <summary>
    /// The arena a career level is played in: the level table's own word when the level is in it, since the table
    /// need not hold fifteen levels per arena; otherwise the first fifteen levels are the first arena's.
    /// </summary>
    public int ArenaOf(int levelIndex) =>
        World.LevelManager is { } table && levelIndex >= 0 && levelIndex < table.levels.Length
            ? table.levels[levelIndex].arenaIndex
            : levelIndex > LastLevelOfFirstArena ? 1 : 0;

    /// <summary>Through the loader when there is one, else straight away (headless worlds without a start scene).</summary>
    public static void Load(World world, int sceneIndex, int? levelIndex = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.SceneLoader is { } loader)
        {
            if (levelIndex is { } level)
            {
                loader.LoadScene(sceneIndex, level);
            }
            else
            {
                loader.LoadScene(sceneIndex);
            }
        }
        else
        {
            world.Scenes.LoadScene(sceneIndex);
        }
    }

    /// <summary>Whether a load started here is still running.</summary>
    public bool IsLoading => running is not null;

    protected override void Awake() => WorldRegistration.Claim(this);

    protected override void OnDestroy() => WorldRegistration.Release(this);

    private void Begin(int sceneIndex)
    {
        if (World.GameManager is { } manager)
        {
            manager.RunState = manager.RunState.ForgetEnd();
        }

        ShowProgress(0f);
        loadingImage?.SetActive(true);
        running = StartCoroutine(Loading(sceneIndex));
    }

    private IEnumerator Loading(int sceneIndex)
    {
        // A frame for the loading screen to come up before the scene starts building.
        yield return null;
        var operation = World.Scenes.LoadSceneAsync(sceneIndex);
        Operation = operation;
        while (!operation.IsDone)
        {
            ShowProgress(Math.Clamp(operation.Progress / 0.9f, 0f, 1f));
            yield return null;
        }

        loadingImage?.SetActive(false);
        running = null;
    }

    private void ShowProgress(float progress)
    {
        // The text changes only when the whole percent does: no new string on the frames in between.
        var percent = (int)(progress * 100f);
        if (percentText is not null && percent != shownPercent)
        {
            shownPercent = percent;
            percentText.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }

        if (loadingBar is not null)
        {
            loadingBar.FillAmount = progress;
        }
    }

    private void ShowArena(int arena)
    {
        arenaImage?.SetActive(true);
        for (var i = 0; i < arenaSprites.Length; i++)
        {
            arenaSprites[i]?.SetActive(i == arena);
        }
    }
}

using System.Globalization;
using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>
/// Which mode and which career level the player chose. One instance lives for the whole run: created in the
/// start scene and kept across scene loads; a second one destroys its own object.
/// </summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;

    public int currentLevelIndex;
    public bool isInGame;
    public bool gameOver;
    public bool isPlayingCareer;
    public bool isPlayingLineCopy;
    public bool isPlayingFreeRide;
    public LevelManager? levelManager;

    public GameObject? NotEnoughEnergyPanel;
    public GameObject? NotEnoughGemsPanel;
    public GameObject? WatchADRefill;

    /// <summary>Minutes and seconds of a clock, each at least two digits: 75.9 gives "01:15".</summary>
    /// <remarks>The remainder keeps the sign of <paramref name="t"/>, so a negative time reads "-01:-01"; callers that
    /// show a running-out clock clamp it first.</remarks>
    public static string SecondsToMins(float t)
    {
        var minutes = (int)MathF.Floor(t / 60f);
        var seconds = (int)MathF.Floor(t % 60f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Starts career level <paramref name="levelIndex"/> for one energy unit (main thread).</summary>
    public void LoadLevel(int levelIndex)
    {
        // Stub until the launching work lands: spend energy and load the rink.
        if (Backend.PlayFabData.GetEnergy() <= 0)
        {
            NotEnoughEnergyPanel?.SetActive(true);
            return;
        }

        Backend.PlayFabData.SubtractEnergy();
        DisableBools();
        World.Log.Log("Loading level " + levelIndex.ToString(CultureInfo.InvariantCulture));
        SceneLoader.Load(World, SceneIndices.Rink, levelIndex);
        currentLevelIndex = levelIndex;
        isInGame = true;
        gameOver = false;
        isPlayingCareer = true;
    }

    /// <summary>Opens the main menu on the upgrade shop.</summary>
    public void GoToUpgrades()
    {
        // Stub until the launching work lands.
        DisableBools();
        World.Scenes.LoadScene(SceneIndices.MainMenu);
    }

    /// <summary>Opens the main menu on the store.</summary>
    public void GoToStore()
    {
        // Stub until the launching work lands.
        DisableBools();
        World.Scenes.LoadScene(SceneIndices.MainMenu);
    }

    /// <summary>Clears every mode flag and the in-game flag.</summary>
    public void DisableBools()
    {
        isPlayingLineCopy = false;
        isPlayingCareer = false;
        isPlayingFreeRide = false;
        isInGame = false;
    }

    protected override void Awake() => RunLongInstance.Claim(ref instance, this);

    protected override void OnDestroy() => RunLongInstance.Release(ref instance, this);
}

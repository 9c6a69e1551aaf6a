using Frostbrush.Engine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// Switches the menu between its main screen and the leaderboards, opens the account panel and starts play.
/// Escape (the back key) closes what is on top: an open explanation, the account panel, then the leaderboards.
/// </summary>
public sealed class MainMenuScreens : Behaviour
{
    public GameObject? mainScreen;

    public GameObject? leaderboardsScreen;

    /// <summary>The platform sign-in panel, built hidden.</summary>
    public GameObject? accountPanel;

    /// <summary>The leaderboards' explanation panel.</summary>
    public GameObject? infoPanel;

    /// <summary>The career level that Play starts, from 0.</summary>
    public int firstLevelIndex;

    public void ShowLeaderboards()
    {
        accountPanel?.SetActive(false);
        mainScreen?.SetActive(false);
        leaderboardsScreen?.SetActive(true);
    }

    public void ShowMain()
    {
        infoPanel?.SetActive(false);
        leaderboardsScreen?.SetActive(false);
        mainScreen?.SetActive(true);
    }

    public void ShowAccount() => accountPanel?.SetActive(true);

    public void Play() => ResultsActions.PlayCareerLevel(World, firstLevelIndex);

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        if (infoPanel is { ActiveInHierarchy: true })
        {
            infoPanel.SetActive(false);
        }
        else if (accountPanel is { ActiveSelf: true })
        {
            accountPanel.SetActive(false);
        }
        else if (leaderboardsScreen is { ActiveSelf: true })
        {
            ShowMain();
        }
    }
}

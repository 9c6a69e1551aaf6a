using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;

namespace Frostbrush.Game.Rink;

// The ways on from the results: menu, upgrades, next level, retry, and the tutorial's continue.
public sealed partial class LevelComplete
{
    /// <summary>The Next button's caption: "next" when the next level is open, else where the button goes instead.</summary>
    public Text? nextCaption;

    /// <summary>The Next button; a screen without a next step hides it, and its key with it.</summary>
    public GameObject? nextButton;

    /// <summary>The row of the screen's buttons, centred on what it shows.</summary>
    public RectTransform? buttonRow;

    /// <summary>Whether the screen offers a next step (the Next button and N).</summary>
    public bool OffersNext => nextButton is not { ActiveSelf: false };

    public const string NextCaptionOpen = "Next · N";
    public const string NextCaptionLocked = "Levels · N";

    // Set once this run's energy unit has come back, so a second press behind the loading screen gives none more.
    private bool unitGivenBack;

    /// <summary>
    /// Whether leaving through the pause screen costs this level's energy unit: on a career level once its clock
    /// has started. Before the first throttle the run never began, and its unit comes back.
    /// </summary>
    public bool RestartSpendsEnergy => World.GameManager is { isPlayingCareer: true } && careerMode is not { countdownStarted: false };

    /// <summary>The pause screen's restart and quit (main thread): a career level left before its clock started gives its energy unit back.</summary>
    public void GiveBackUnbegunRun()
    {
        if (unitGivenBack || RestartSpendsEnergy || World.GameManager is not { isPlayingCareer: true } || !World.Services.Has<PlayFabData>())
        {
            return;
        }

        unitGivenBack = true;
        World.PlayFabData.AddOneEnergy();
    }

    /// <summary>Where "next" leads from level <paramref name="levelIndex"/>: the following level, wrapping to the first after the last.</summary>
    public int NextLevelIndex(int levelIndex)
    {
        var count = World.LevelManager?.levels.Length ?? 0;
        return levelIndex + 1 >= count ? 0 : levelIndex + 1;
    }

    /// <summary>The Menu button: the main menu, with the mode flags cleared.</summary>
    public void GoToMenu()
    {
        SceneLoader.Load(World, SceneIndices.MainMenu);
        World.GameManager?.DisableBools();
    }

    /// <summary>The Upgrades button: the main menu opened on the upgrade shop.</summary>
    public void GoToUpgrades() => World.GameManager?.GoToUpgrades();

    /// <summary>
    /// The Next button: the following career level (the first after the last) when it is open; a level still
    /// locked (no star on this one yet, or the second arena below its stars) sends the player to the level pages.
    /// </summary>
    public void GoToNextLevel()
    {
        var next = NextLevelIndex(currentLevelIndex);
        if (World.LevelManager?.IsLevelOpen(next) == true)
        {
            World.GameManager?.LoadLevel(next);
            return;
        }

        World.Log.Log("Level " + (next + 1).ToString(CultureInfo.InvariantCulture) + " is locked; opening the level pages.");
        LevelPagesRequest.Of(World).Request();
        GoToMenu();
    }

    /// <summary>The Retry button: the same career level again for one energy unit; other modes reload the rink.</summary>
    public void ResetFromLevelComplete()
    {
        if (World.GameManager is { isPlayingCareer: true } gm)
        {
            gm.LoadLevel(currentLevelIndex);
        }
        else
        {
            SceneLoader.Load(World, World.Scenes.ActiveScene.BuildIndex);
        }
    }

    /// <summary>
    /// The pause menu's restart: the career level again (reported while energy is left), for one energy unit once
    /// its clock has started and for nothing before; a line copy run ends with its results; else the rink reloaded.
    /// </summary>
    public void ResetFromMenu()
    {
        // A second press behind the loading screen: the restart is under way, and reported, already.
        if (World.SceneLoader is { IsLoading: true })
        {
            return;
        }

        if (World.GameManager is { isPlayingCareer: true } gm)
        {
            // The unit of a run that never began pays for the new start.
            GiveBackUnbegunRun();
            gm.LoadLevel(gm.currentLevelIndex);
            if (World.PlayFabData.GetEnergy() > 0)
            {
                CareerAnalytics.ReportLevelRestart(World, gm.currentLevelIndex);
            }

            return;
        }

        // A line copy run ends here with the lines done so far; a new run starts from its results.
        if (World.GameManager is { isPlayingLineCopy: true } && lineCopy is not null)
        {
            lineCopy.GiveUp();
            return;
        }

        SceneLoader.Load(World, World.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>The tutorial's continue: a tutorial level's results move the tutorial to its next stage.</summary>
    public void GoToNextStageTut()
    {
        var stage = World.PlayFabData.GetTutorialStage();
        if (IsTutorialLevelStage(stage))
        {
            MenuTutorial.ReportTutorialStageCompleted(World, stage);
            World.PlayFabData.SetTutorialStage(stage + 1);
        }
    }

    /// <summary>In a tutorial level the retry is covered.</summary>
    public void CheckTutorialEnabled()
    {
        if (IsTutorialLevelStage(World.PlayFabData.GetTutorialStage()))
        {
            resetBlocker?.SetActive(true);
        }
    }

    private void HideNextButton()
    {
        if (nextButton is not { ActiveSelf: true } next)
        {
            return;
        }

        next.SetActive(false);

        // The buttons left close up round the middle: the row moves by half the step from the button before Next.
        var index = next.Transform.GetSiblingIndex();
        if (buttonRow is not null && index > 0 && next.GetComponent<RectTransform>() is { } nextRect
            && next.Transform.Parent?.GetChild(index - 1).GetComponent<RectTransform>() is { } before)
        {
            buttonRow.AnchoredPosition += new Vector2(0.5f * (nextRect.AnchoredPosition.X - before.AnchoredPosition.X), 0f);
        }
    }

    private void ShowNextChoice()
    {
        if (nextCaption is not null)
        {
            nextCaption.Value = World.LevelManager?.IsLevelOpen(NextLevelIndex(currentLevelIndex)) == true ? NextCaptionOpen : NextCaptionLocked;
        }
    }
}

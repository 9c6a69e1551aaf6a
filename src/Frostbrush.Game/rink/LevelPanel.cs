using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Rink;

/// <summary>
/// The results screen's experience bar: pays the level's experience, rewards a player level-up (gems and a full
/// tank of energy), then fills the bar from the old total to the new one and shows the level-up card at the end.
/// </summary>
public sealed class LevelPanel : Behaviour
{
    /// <summary>Seconds the bar waits before it starts to fill.</summary>
    public const float StartDelay = 0.4f;

    /// <summary>Share of the fill done per second: the whole gain takes about 3.3 s.</summary>
    public const float FillSpeed = 0.3f;

    public Animator? anim;

    /// <summary>Player level when the reward came.</summary>
    public int level;

    /// <summary>Experience needed to pass <see cref="level"/>.</summary>
    public int maxXP;

    /// <summary>Experience within the level shown.</summary>
    public int remainingXp;

    public Text? levelText;
    public Text? xpTextCurrent;
    public Text? xpAddedTxt;

    /// <summary>A filled image: the share of the shown level's experience earned.</summary>
    public Image? levelFill;

    public GameObject? levelUpPanel;

    /// <summary>Total experience before and after the reward.</summary>
    public int start;

    public int end;

    /// <summary>Total experience the bar shows.</summary>
    public float current;

    public bool CanStart;
    public float fillAmount;
    public bool DetectedLevelUp;
    public bool ShowedLevelUp;
    public float delay = StartDelay;
    public float t;

    /// <summary>Kept for the designers; one level-up is rewarded per result whatever the gain.</summary>
    public int levelsGained;

    private int shownLevel = int.MinValue;
    private int shownXp = int.MinValue;
    private int shownNeeded = int.MinValue;

    /// <summary>
    /// Pays <paramref name="xpToAdd"/> experience and starts the bar (main thread). A gain that reaches the next
    /// level pays <see cref="GameConstants.XP_GEMS_PER_LEVEL_UP"/> gems and refills the energy, once per call
    /// even when it crosses several levels.
    /// </summary>
    public void AddXp(int xpToAdd)
    {
        level = World.PlayFabData.GetXPLevel();
        maxXP = PlayFabData.GetXPToAdvanceFrom(level);
        start = World.PlayFabData.GetXP();
        remainingXp = start - PlayFabData.GetRequiredXPForLevel(level);
        end = start + xpToAdd;
        current = start;
        if (end >= PlayFabData.GetRequiredXPForLevel(level + 1))
        {
            World.Log.Log("Detected level up!");
            DetectedLevelUp = true;
            World.PlayFabData.AddGems(GameConstants.XP_GEMS_PER_LEVEL_UP);
            World.PlayFabData.RefillEnergy();
        }

        fillAmount = maxXP > 0 ? remainingXp / (float)maxXP : 0f;
        if (levelFill is not null)
        {
            levelFill.FillAmount = fillAmount;
        }

        if (xpAddedTxt is not null)
        {
            xpAddedTxt.Value = "+" + xpToAdd.ToString(CultureInfo.InvariantCulture) + " xp";
        }

        World.PlayFabData.AddXP(xpToAdd);
        CanStart = true;
    }

    /// <summary>Every frame, after the frame's other work: waits out the delay, then fills the bar toward the new total.</summary>
    protected override void LateUpdate()
    {
        if (!CanStart)
        {
            return;
        }

        if (delay >= 0f)
        {
            delay -= World.Time.DeltaTime;
            return;
        }

        if (current < end)
        {
            current = SmoothStep.Between(start, end, t);
            t += FillSpeed * World.Time.DeltaTime;
        }
        else
        {
            current = end;
        }

        if (current == end && DetectedLevelUp && !ShowedLevelUp)
        {
            ShowedLevelUp = true;
            levelUpPanel?.SetActive(true);
        }

        // The level's size is taken from the value shown this frame, so the frame that crosses into a new level
        // reads against the new level's size, not the old one's.
        var total = (int)MathF.Floor(current);
        var shown = PlayFabData.GetXPLevelByXP(total);
        var needed = PlayFabData.GetXPToAdvanceFrom(shown);
        remainingXp = total - PlayFabData.GetRequiredXPForLevel(shown);
        fillAmount = needed > 0 ? remainingXp / (float)needed : 0f;
        if (levelFill is not null)
        {
            levelFill.FillAmount = fillAmount;
        }

        // Texts change only when their numbers do: no new strings on the frames in between.
        if (levelText is not null && shown != shownLevel)
        {
            levelText.Value = shown.ToString(CultureInfo.InvariantCulture);
        }

        if (xpTextCurrent is not null && (remainingXp != shownXp || needed != shownNeeded))
        {
            xpTextCurrent.Value = remainingXp.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture) + " XP";
        }

        shownLevel = shown;
        shownXp = remainingXp;
        shownNeeded = needed;
    }
}

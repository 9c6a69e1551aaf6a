using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// One career level on the level pages: its number and earned stars when it can be played, a padlock when not.
/// A locked level still takes a press (pointer, Enter, gamepad), which shows what opens it.
/// </summary>
public sealed class LevelButton : Behaviour
{
    public Text? levelNumber;

    /// <summary>How an earned star looks; the star images keep their scene look (an empty star) otherwise.</summary>
    public ImageLook starFull;

    /// <summary>How the button's face looks while the level is closed.</summary>
    public ImageLook lockedBtn;

    /// <summary>How the button's states tint a closed level's face; the button's own tints when not set.</summary>
    public StateColors? lockedColors;

    /// <summary>The padlock drawn over a closed level's face; hidden while the level is open.</summary>
    public GameObject? padlock;

    public Image? levelImage;

    public Button? levelBtn;

    public Image[] stars = [];

    /// <summary>Says what opens the level when it is pressed while locked; the pages set it.</summary>
    public LockedNote? lockedNote;

    /// <summary>The level this button starts, from 0, once <see cref="SetupButton"/> has run.</summary>
    public int LevelIndex { get; private set; } = -1;

    /// <summary>Whether the level can be played now.</summary>
    public bool IsOpenLevel { get; private set; }

    /// <summary>Fills the button for level <paramref name="levelIndex"/> (main thread, while the pages are rebuilt).</summary>
    public void SetupButton(int levelIndex)
    {
        LevelIndex = levelIndex;
        levelBtn?.OnClick.RemoveAllListeners();
        IsOpenLevel = IsOpen(levelIndex);
        if (IsOpenLevel)
        {
            if (levelNumber is not null)
            {
                levelNumber.Value = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
                levelNumber.GameObject.SetActive(true);
            }

            var earned = World.LevelManager?.GetNumberOfStars(levelIndex) ?? 0;
            for (var i = 0; i < earned && i < stars.Length; i++)
            {
                starFull.ApplyTo(stars[i]);
            }

            padlock?.SetActive(false);
            if (levelBtn is not null)
            {
                levelBtn.Interactable = true;
                levelBtn.OnClick.AddListener(() => World.GameManager?.LoadLevel(levelIndex));
            }
        }
        else
        {
            if (levelImage is not null)
            {
                lockedBtn.ApplyTo(levelImage);
            }

            padlock?.SetActive(true);
            levelNumber?.GameObject.SetActive(false);
            if (levelBtn is not null)
            {
                levelBtn.Interactable = true;
                levelBtn.Colors = lockedColors ?? levelBtn.Colors;
                levelBtn.OnClick.AddListener(() => lockedNote?.Show(LockedNote.ForLevel(levelIndex, World.LevelManager?.TotalNumberOfStars() ?? 0)));
            }
        }
    }

    /// <summary>The career's one open rule; the stars of the level before are logged while levels are not all unlocked.</summary>
    private bool IsOpen(int levelIndex)
    {
        if (levelIndex > 0 && World.Prefs.GetInt(LevelManager.UnlockAllLevelsKey) == 0)
        {
            var previousStars = World.LevelManager?.GetNumberOfStars(levelIndex - 1) ?? 0;
            World.Log.Log($"Level {levelIndex.ToString(CultureInfo.InvariantCulture)} stars: {previousStars.ToString(CultureInfo.InvariantCulture)}");
        }

        return World.LevelManager?.IsLevelOpen(levelIndex) == true;
    }
}

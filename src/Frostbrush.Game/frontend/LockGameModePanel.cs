using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// Keeps a game-mode entry covered until a career level has a star. Put it on the entry (or anything shown with
/// it) and point <see cref="lockPanel"/> at the cover drawn over the entry; the check runs each time it is shown.
/// </summary>
public sealed class LockGameModePanel : Behaviour
{
    /// <summary>The cover over the game-mode entry, shown while the mode is locked.</summary>
    public GameObject? lockPanel;

    /// <summary>The entry's control, which takes no press while the mode is locked (keys and arrows reach it too).</summary>
    public Selectable? entry;

    /// <summary>The level, counted from 1, whose star opens the game modes unless a scene asks for another.</summary>
    public const int DefaultLevelRequiredToUnlock = 5;

    /// <summary>The level, counted from 1, that needs a star before the mode opens.</summary>
    public int levelRequiredToUnlock = DefaultLevelRequiredToUnlock;

    /// <summary>Says what opens the mode when the locked entry is pressed; optional.</summary>
    public LockedNote? note;

    /// <summary>Whether the mode is locked now: no star on the required level, and not every level unlocked.</summary>
    public bool IsLocked =>
        World.Prefs.GetInt(LevelManager.UnlockAllLevelsKey) != 1 && (World.LevelManager?.GetNumberOfStars(levelRequiredToUnlock - 1) ?? 0) <= 0;

    /// <summary>The locked entry was pressed (its cover, or its key): says which level's star opens it.</summary>
    public void SayWhatOpensIt() => note?.Show(LockedNote.ForStarOn(levelRequiredToUnlock));

    protected override void OnEnable()
    {
        var locked = IsLocked;
        lockPanel?.SetActive(locked);
        if (entry is not null)
        {
            entry.Interactable = !locked;
        }
    }
}

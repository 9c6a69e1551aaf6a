using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// The short note the level pages show when a locked level or game mode is pressed: what opens it. It stays a
/// moment, fades out and hides itself; pressing again starts it afresh.
/// </summary>
public sealed class LockedNote : Behaviour
{
    /// <summary>Seconds the note shows at full strength before it starts to fade.</summary>
    public const float HoldSeconds = 1.6f;

    /// <summary>Seconds the fade takes; the note is gone this long after <see cref="HoldSeconds"/>.</summary>
    public const float FadeSeconds = 0.4f;

    public Text? text;

    /// <summary>Fades the note; on the note's own object.</summary>
    public CanvasGroup? group;

    private float shownFor;

    /// <summary>What opens career level <paramref name="levelIndex"/> (from 0) while it is locked, by the rule that holds it.</summary>
    public static string ForLevel(int levelIndex, int totalStars)
    {
        if (levelIndex >= LevelManager.LevelsPerArenaPage && totalStars < LevelManager.starsRequiredA2)
        {
            return string.Create(CultureInfo.InvariantCulture, $"Get {LevelManager.starsRequiredA2} stars in all first ({totalStars} so far)");
        }

        // The level before is counted from 1, as the tiles show it.
        return ForStarOn(levelIndex);
    }

    /// <summary>The note of a lock that a star on level <paramref name="levelNumber"/> (from 1) opens.</summary>
    public static string ForStarOn(int levelNumber) =>
        string.Create(CultureInfo.InvariantCulture, $"Get a star on level {levelNumber} first");

    /// <summary>Shows <paramref name="note"/> at full strength (main thread, from a press).</summary>
    public void Show(string note)
    {
        if (text is not null)
        {
            text.Value = note;
        }

        shownFor = 0f;
        SetAlpha(1f);
        GameObject.SetActive(true);
    }

    /// <summary>Takes the note away at once: the pages are shown afresh.</summary>
    public void Hide() => GameObject.SetActive(false);

    protected override void Update()
    {
        shownFor += World.Time.UnscaledDeltaTime;
        if (shownFor >= HoldSeconds + FadeSeconds)
        {
            Hide();
            return;
        }

        SetAlpha(Math.Clamp((HoldSeconds + FadeSeconds - shownFor) / FadeSeconds, 0f, 1f));
    }

    private void SetAlpha(float alpha)
    {
        if (group is not null)
        {
            group.Alpha = alpha;
        }
    }
}

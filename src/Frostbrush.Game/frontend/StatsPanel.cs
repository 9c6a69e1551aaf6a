using System.Globalization;
using System.Text.RegularExpressions;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// The profile statistics screen, filled from the player record each time it is shown. The captions are the
/// scene's: where a caption holds a value in the highlight colour, only that value is replaced.
/// </summary>
public sealed partial class StatsPanel : Behaviour
{
    /// <summary>Opens the highlighted value in a caption.</summary>
    public const string HighlightOpen = "<color=#5CE0FF>";

    public const string HighlightClose = "</color>";

    public Text? totalEarningsTxt;
    public Text? currentStageTxt;
    public Text? careerStarsTxt;
    public Text? winrateTxt;
    public Text? pucksCollectedTxt;
    public Text? starsCollectedTxt;
    public Text? linesCompletedTxt;
    public Text? freeRideBestTimeTxt;
    public Text? nameTxt;

    /// <summary><paramref name="textToReplace"/> with every highlighted value replaced by <paramref name="newInfo"/>.</summary>
    public static string ReplaceColored(string textToReplace, string newInfo)
    {
        ArgumentNullException.ThrowIfNull(textToReplace);
        // The value goes in as it is: a '$' in it must not be read as a group reference.
        return HighlightedValue().Replace(textToReplace, _ => HighlightOpen + newInfo + HighlightClose);
    }

    /// <summary>The duel win rate: wins of all duels as a whole per cent, cut toward zero.</summary>
    public static string WinRateText(int wins, int losses)
    {
        var played = wins + losses;
        if (played <= 0)
        {
            return "multiplayer win rate: " + HighlightOpen + "0% (0/0)" + HighlightClose;
        }

        var percent = (int)((float)wins / played * 100f);
        return "multiplayer win rate: " + HighlightOpen + Invariant(percent) + "% (" + Invariant(wins) + "/" + Invariant(played) + ")" + HighlightClose;
    }

    /// <summary>A best time as minutes and seconds, or "none" before there is one.</summary>
    public static string BestTimeText(float seconds) => seconds == 0f ? "none" : GameManager.SecondsToMins(seconds);

    /// <summary>Writes every statistic from the player record (main thread; each time the screen is shown).</summary>
    public void RefreshStats()
    {
        Set(nameTxt, World.PlayFabData.GetName() ?? "");
        Set(totalEarningsTxt, Invariant(World.PlayFabData.GetEarnings()));
        Replace(currentStageTxt, Invariant(World.LevelManager?.LastStage() ?? 1));
        Set(careerStarsTxt, Invariant(World.LevelManager?.TotalNumberOfStars() ?? 0));
        Set(winrateTxt, WinRateText(World.PlayFabData.GetMpWins(), World.PlayFabData.GetMpLosses()));
        Replace(pucksCollectedTxt, Invariant(World.PlayFabData.GetOtherStat(0)));
        Replace(starsCollectedTxt, Invariant(World.PlayFabData.GetOtherStat(1)));
        Replace(linesCompletedTxt, Invariant(World.PlayFabData.GetOtherStat(2)));
        Replace(freeRideBestTimeTxt, BestTimeText(World.PlayFabData.GetFreeRideTime()));
    }

    protected override void OnEnable() => RefreshStats();

    private static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    private static void Replace(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = ReplaceColored(text.Value, value);
        }
    }

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex("<color=#5CE0FF>(.*?)<\\/color>")]
    private static partial Regex HighlightedValue();
}

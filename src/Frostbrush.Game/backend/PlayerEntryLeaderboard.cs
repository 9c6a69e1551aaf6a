using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Backend;

/// <summary>One row of a leaderboard (also the player's own row below the lists): rank, icon, name, level and total.</summary>
public sealed class PlayerEntryLeaderboard : Behaviour
{
    /// <summary>The rank shown for a player not on the board (rank 0): a dash, not a place.</summary>
    public const string UnrankedText = "\u2014";
    /// <summary>Background of the rows that carry the player's own name.</summary>
    public Color bgHighlightColor = new(0.95f, 0.72f, 0.2f, 0.9f);

    public string displayName = "";

    public int totalXp;

    public Text? displayNameTxt;

    public Text? levelTxt;

    public Text? rankTxt;

    public Text? statisticTxt;

    public Image? bgImage;

    public GameObject? puckIcon;

    public GameObject? starIcon;

    public GameObject? lineIcon;

    /// <summary>Fills the row; the level is worked out from the experience, the icon follows the board.</summary>
    public void SetUp(WeeklyLeaderboards.LeaderboardType leaderboardType, string? playerName, int playerXp, int playerRank, int statisticValue, bool highlighted)
    {
        displayName = playerName ?? "";
        totalXp = playerXp;
        puckIcon?.SetActive(leaderboardType == WeeklyLeaderboards.LeaderboardType.Puck);
        starIcon?.SetActive(leaderboardType == WeeklyLeaderboards.LeaderboardType.Stars);
        lineIcon?.SetActive(leaderboardType == WeeklyLeaderboards.LeaderboardType.Lines);
        if (highlighted && bgImage is not null)
        {
            bgImage.Color = bgHighlightColor;
        }

        SetText(displayNameTxt, displayName);
        SetText(levelTxt, PlayFabData.GetXPLevelByXP(playerXp).ToString(CultureInfo.InvariantCulture));
        SetText(rankTxt, RankText(playerRank));
        SetText(statisticTxt, statisticValue.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A rank from 1 as its number; 0 (or less), a player with no entry yet, as <see cref="UnrankedText"/>.</summary>
    public static string RankText(int rank) => rank > 0 ? rank.ToString(CultureInfo.InvariantCulture) : UnrankedText;

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}

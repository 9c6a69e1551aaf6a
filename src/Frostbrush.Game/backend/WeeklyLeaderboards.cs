using System.Collections.Immutable;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Backend;

/// <summary>
/// The leaderboards screen: the top 50 of this week and of last week on three boards (pucks, stars, lines), with
/// the player's own rank and total below. Everything is loaded afresh each time the screen opens; switching tabs
/// and weeks only shows what is loaded.
/// </summary>
/// <remarks>
/// This week's rows stay hidden until all six of this week's answers (three top lists, three own entries) are in,
/// then appear together. Last week's answers arrive in any order and show as they come.
/// </remarks>
public sealed class WeeklyLeaderboards : Behaviour
{
    public enum LeaderboardType
    {
        Puck = 0,
        Stars = 1,
        Lines = 2,
    }

    public const string PUCKS_LEADERBOARD = StatisticNames.Pucks;
    public const string STARS_LEADERBOARD = StatisticNames.Stars;
    public const string LINES_LEADERBOARD = StatisticNames.Lines;

    /// <summary>The start of the line written when a request fails, followed by the backend's report.</summary>
    public const string FailureLine = "Getting leaderboard Failed!: ";

    public const string ShowLastWeekCaption = "show last week's result";
    public const string ShowThisWeekCaption = "show this week's result";

    private const int TopListLength = 50;
    private const int CurrentWeekAnswers = 6;

    private static readonly ImmutableArray<string> BoardStatistics = [PUCKS_LEADERBOARD, STARS_LEADERBOARD, LINES_LEADERBOARD];
    private static readonly ImmutableArray<string> Labels = ["pucks collected", "stars collected", "lines completed"];

    public bool showingLastWeek;

    /// <summary>A list row carrying a <see cref="PlayerEntryLeaderboard"/>.</summary>
    public ObjectTemplate? EntryTemplate;

    /// <summary>Where this week's rows of each board go; each sits two levels below the panel shown for it.</summary>
    public Transform?[] LeaderboardContents = new Transform?[3];

    /// <summary>The same for last week.</summary>
    public Transform?[] PastLeaderboardContents = new Transform?[3];

    /// <summary>The player's own row, outside the lists.</summary>
    public PlayerEntryLeaderboard? playerEntry;

    public GameObject? loadingText;

    public GameObject? connectionFailedText;

    /// <summary>Said over a loaded board that has nobody on it yet, so an empty list doesn't read as still loading.</summary>
    public GameObject? noEntriesText;

    /// <summary>Kept for the scene; the countdown is <see cref="LeaderboardEndTimes"/>' job.</summary>
    public Text?[] leaderboardEndTimes = [];

    public Text? goalText;

    public Text? infoText;

    public Text? lastWeekResultBtnText;

    public ImageLook defaultButtonSprite = new(null, new Color(0.16f, 0.24f, 0.38f));

    public ImageLook pressedButtonSprite = new(null, new Color(0.22f, 0.6f, 1f));

    /// <summary>The three tab buttons' backgrounds.</summary>
    public Image?[] buttonImages = new Image?[3];

    public GameObject? infoPanel;

    /// <summary>One explanation per board, shown in <see cref="infoPanel"/>.</summary>
    public GameObject?[] infoTexts = new GameObject?[3];

    /// <summary>The player's rank (from 1; 0 when not known) per board, this week.</summary>
    public List<int> leaderboardPlayerPositions = [];

    public List<int> leaderboardPlayerStat = [];

    public List<int> leaderboardPlayerPositionsPast = [];

    public List<int> leaderboardPlayerStatPast = [];

    public int currentLeaderboardIndex;

    /// <summary>This week's answers counted so far; the rows show at six.</summary>
    public int loadedLeaderboards;

    /// <summary>The backend to ask; when the scene sets none, the player data's.</summary>
    public IGameBackend? backend;

    // Each opening gets a new number; answers of an earlier opening that arrive late are dropped.
    private int opening;

    private IGameBackend Backend => backend ?? World.PlayFabData.GetBackend();

    /// <summary>Runs whenever the screen is switched on: loads everything again.</summary>
    protected override void OnEnable() => GetLeaderboards();

    /// <summary>Clears what was shown and asks for this week's six answers (and, after them, last week's).</summary>
    public void GetLeaderboards()
    {
        opening++;
        foreach (var list in new[] { leaderboardPlayerPositions, leaderboardPlayerStat, leaderboardPlayerPositionsPast, leaderboardPlayerStatPast })
        {
            list.Clear();
            list.AddRange([0, 0, 0]);
        }

        SwitchToLeaderboard(0);
        loadedLeaderboards = 0;
        if (showingLastWeek)
        {
            ShowPastWeekResults();
        }

        loadingText?.SetActive(true);
        connectionFailedText?.SetActive(false);
        foreach (var content in LeaderboardContents)
        {
            DestroyRows(content);
        }

        var backend = Backend;
        var current = opening;
        for (var i = 0; i < BoardStatistics.Length; i++)
        {
            var index = i;
            backend.GetLeaderboard(
                new LeaderboardQuery(BoardStatistics[i], 0, TopListLength, IncludeProfiles: true),
                page => WhenCurrent(current, () =>
                {
                    OnCurrentTopList(index, page);
                    RequestPastLeaderboard(page, (LeaderboardType)index, BoardStatistics[index], index);
                }),
                error => WhenCurrent(current, () => OnFailure(error)));
        }

        for (var i = 0; i < BoardStatistics.Length; i++)
        {
            var index = i;
            backend.GetLeaderboardAroundPlayer(
                new LeaderboardQuery(BoardStatistics[i], 0, 1, IncludeProfiles: true),
                page => WhenCurrent(current, () => OnOwnEntry(index, page)),
                error => WhenCurrent(current, () => OnFailure(error)));
        }

        SwitchToLeaderboard(0);
    }

    /// <summary>Selects a board: its tab looks pressed and only its panel of the week shown is on.</summary>
    public void SwitchToLeaderboard(int leadeboardIndex)
    {
        currentLeaderboardIndex = Math.Clamp(leadeboardIndex, 0, BoardStatistics.Length - 1);
        for (var i = 0; i < buttonImages.Length; i++)
        {
            if (buttonImages[i] is { } image)
            {
                (i == currentLeaderboardIndex ? pressedButtonSprite : defaultButtonSprite).ApplyTo(image);
            }
        }

        var panels = showingLastWeek ? PastLeaderboardContents : LeaderboardContents;
        for (var i = 0; i < panels.Length; i++)
        {
            PanelOf(panels[i])?.SetActive(i == currentLeaderboardIndex);
        }

        RefreshPlayerEntry();
        RefreshNoEntries();
    }

    /// <summary>Toggles between this week and last week on the selected board.</summary>
    public void ShowPastWeekResults()
    {
        showingLastWeek = !showingLastWeek;
        PanelOf(LeaderboardContents[currentLeaderboardIndex])?.SetActive(!showingLastWeek);
        PanelOf(PastLeaderboardContents[currentLeaderboardIndex])?.SetActive(showingLastWeek);
        if (lastWeekResultBtnText is not null)
        {
            lastWeekResultBtnText.Value = showingLastWeek ? ShowThisWeekCaption : ShowLastWeekCaption;
        }

        RefreshPlayerEntry();
        RefreshNoEntries();
    }

    /// <summary>Shows the explanation of the selected board.</summary>
    public void OpenInfoPanel()
    {
        infoPanel?.SetActive(true);
        for (var i = 0; i < infoTexts.Length; i++)
        {
            infoTexts[i]?.SetActive(i == currentLeaderboardIndex);
        }
    }

    /// <summary>
    /// Asks for last week's top list of one board: the version before the one this week's answer came from. Before
    /// the first weekly reset (version 0) there is no last week: its list stays empty and nothing is asked.
    /// </summary>
    public void RequestPastLeaderboard(LeaderboardPage result, LeaderboardType leaderboardType, string leaderboardName, int leaderboardIndex)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Version <= 0)
        {
            DestroyRows(PastLeaderboardContents[leaderboardIndex]);
            RefreshNoEntries();
            return;
        }

        var current = opening;
        Backend.GetLeaderboard(
            new LeaderboardQuery(leaderboardName, 0, TopListLength, IncludeProfiles: true, Version: result.Version - 1),
            page => WhenCurrent(current, () =>
            {
                DestroyRows(PastLeaderboardContents[leaderboardIndex]);
                CreateRows(page, leaderboardType, PastLeaderboardContents[leaderboardIndex], visible: true);
                RefreshNoEntries();
            }),
            error => WhenCurrent(current, () => OnFailure(error)));
    }

    private void OnCurrentTopList(int index, LeaderboardPage page)
    {
        loadedLeaderboards++;
        DestroyRows(PastLeaderboardContents[index]);
        CreateRows(page, (LeaderboardType)index, LeaderboardContents[index], visible: false);
        CheckIfAllLoaded();
    }

    private void OnOwnEntry(int index, LeaderboardPage page)
    {
        loadedLeaderboards++;
        if (page.Entries.Count > 0)
        {
            leaderboardPlayerPositions[index] = page.Entries[0].Position + 1;
            leaderboardPlayerStat[index] = page.Entries[0].Value;
        }

        CheckIfAllLoaded();
        RefreshPlayerEntry();
        if (page.Version <= 0)
        {
            return;
        }

        var current = opening;
        Backend.GetLeaderboardAroundPlayer(
            new LeaderboardQuery(BoardStatistics[index], 0, 1, IncludeProfiles: true, Version: page.Version - 1),
            past => WhenCurrent(current, () =>
            {
                if (past.Entries.Count > 0)
                {
                    leaderboardPlayerPositionsPast[index] = past.Entries[0].Position + 1;
                    leaderboardPlayerStatPast[index] = past.Entries[0].Value;
                }
            }),
            error => WhenCurrent(current, () => OnFailure(error)));
    }

    /// <summary>Once this week's six answers are in, the loading text goes and all of this week's rows appear.</summary>
    public void CheckIfAllLoaded()
    {
        if (loadedLeaderboards < CurrentWeekAnswers)
        {
            return;
        }

        loadingText?.SetActive(false);
        foreach (var content in LeaderboardContents)
        {
            if (content is null)
            {
                continue;
            }

            for (var i = 0; i < content.ChildCount; i++)
            {
                content.GetChild(i).GameObject.SetActive(true);
            }
        }

        RefreshNoEntries();
    }

    private void CreateRows(LeaderboardPage page, LeaderboardType type, Transform? content, bool visible)
    {
        if (EntryTemplate is null || content is null)
        {
            return;
        }

        var playerName = World.PlayFabData.GetName();
        foreach (var entry in page.Entries)
        {
            var xp = entry.ProfileStatistics.TryGetValue(PlayFabData.TOTAL_XP_STATISTIC, out var total) ? total : 0;
            var row = World.Instantiate(EntryTemplate, content);
            row.GetComponent<PlayerEntryLeaderboard>()?.SetUp(type, entry.DisplayName, xp, entry.Position + 1, entry.Value,
                entry.DisplayName is not null && entry.DisplayName == playerName);
            row.SetActive(visible);
        }
    }

    private void RefreshPlayerEntry()
    {
        var index = currentLeaderboardIndex;
        var label = Labels[index];
        if (playerEntry is not null && leaderboardPlayerPositions.Count == BoardStatistics.Length)
        {
            var ranks = showingLastWeek ? leaderboardPlayerPositionsPast : leaderboardPlayerPositions;
            var totals = showingLastWeek ? leaderboardPlayerStatPast : leaderboardPlayerStat;
            playerEntry.SetUp((LeaderboardType)index, World.PlayFabData.GetName(), World.PlayFabData.GetXP(), ranks[index], totals[index], false);
        }

        if (goalText is not null)
        {
            goalText.Value = label;
        }

        if (infoText is not null)
        {
            infoText.Value = label;
        }
    }

    // Only once this week's answers are in and nothing failed: before that the loading or failure text speaks.
    private void RefreshNoEntries()
    {
        if (noEntriesText is null)
        {
            return;
        }

        var content = (showingLastWeek ? PastLeaderboardContents : LeaderboardContents)[currentLeaderboardIndex];
        var loaded = loadedLeaderboards >= CurrentWeekAnswers && connectionFailedText is not { ActiveSelf: true };
        noEntriesText.SetActive(loaded && content is { ChildCount: 0 });
    }

    private void OnFailure(BackendError error)
    {
        noEntriesText?.SetActive(false);
        loadingText?.SetActive(false);
        connectionFailedText?.SetActive(true);
        World.Log.LogError(FailureLine + error.Report);
    }

    private void WhenCurrent(int openingOfRequest, Action answer)
    {
        if (openingOfRequest == opening && !IsDestroyed)
        {
            answer();
        }
    }

    private void DestroyRows(Transform? content)
    {
        if (content is null)
        {
            return;
        }

        // Taken out of the list at once: destruction itself waits for the frame's end, and the rows of the new
        // answer must not share the list with them meanwhile.
        for (var i = content.ChildCount - 1; i >= 0; i--)
        {
            var row = content.GetChild(i).GameObject;
            row.SetActive(false);
            row.Transform.SetParent(null, worldPositionStays: false);
            World.Destroy(row);
        }
    }

    /// <summary>The panel shown for a board's rows: two levels above their container.</summary>
    private static GameObject? PanelOf(Transform? content) => content?.Parent?.Parent?.GameObject;
}

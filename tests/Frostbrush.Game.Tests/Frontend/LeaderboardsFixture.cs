/*
 * Sets up the leaderboards screen for tests that derive from this class. The constructor swaps in
 * the scripted boards, names the player and sets the server time, and only then loads a scene
 * whose build callback creates the screen. A derived test scripts the boards, calls Open and reads
 * the result through ThisWeeksRequests and Rows.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Backend;

namespace Frostbrush.Game.Tests.Frontend;

/// <summary>The leaderboards screen as the menu builds it, signed in as "Skater Joe" against scripted boards.</summary>
public abstract class LeaderboardsFixture : PlayerDataFixture
{
    internal const string PlayerName = "Skater Joe";

    internal readonly ScriptedLeaderboards Boards;
    /// <summary>
    /// Assigned by the scene's build callback, so it is null until LoadScene has run in the
    /// constructor.
    /// </summary>
    internal WeeklyLeaderboards Screen = null!;

    protected LeaderboardsFixture()
    {
        Boards = new ScriptedLeaderboards(Backend, World.Dispatcher);
        Player.backend = Boards;
        Player.Data.PFData.displayName = PlayerName;
        World.PlayFabData.SetServerTime(new DateTime(2026, 3, 5, 14, 7, 9, DateTimeKind.Utc));
        World.Scenes.Register(new SceneDefinition("Boards", ctx =>
        {
            var canvas = ctx.CreateObject("Canvas").AddComponent<Canvas>();
            Screen = LeaderboardsScreenBuilder.Build(ctx, canvas.Transform, () => { });
        }));
        World.Scenes.LoadScene("Boards");
        Frame();
    }

    /// <summary>This week's six requests of the screen (the countdown's own request left out).</summary>
    internal IEnumerable<ScriptedLeaderboards.LeaderboardRequest> ThisWeeksRequests =>
        Boards.Requests.Where(r => r.ThisWeek && r.Query.IncludeProfiles);

    internal void Open()
    {
        Screen.GameObject.SetActive(true);
        Frame();
    }

    /// <summary>
    /// Reads a board's rows in display order from the children of its content object. Each child is
    /// expected to carry a PlayerEntryLeaderboard; one without it would appear as a null entry.
    /// </summary>
    internal IReadOnlyList<PlayerEntryLeaderboard> Rows(int board, bool lastWeek = false)
    {
        var content = (lastWeek ? Screen.PastLeaderboardContents : Screen.LeaderboardContents)[board]!;
        return Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GameObject.GetComponent<PlayerEntryLeaderboard>()!).ToList();
    }

    internal static string Shown(Text? text) => text!.Value;
}

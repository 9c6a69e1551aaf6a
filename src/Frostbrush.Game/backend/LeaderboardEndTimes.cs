using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Backend;

/// <summary>
/// The countdown to the weekly leaderboard reset, on any screen that wants it. The reset time is fetched from the
/// backend when a countdown starts and again once it has passed; every countdown of the run shares it
/// (<see cref="LeaderboardResetTime"/>, one per world).
/// </summary>
/// <remarks>
/// While the game clock is unknown the texts say <see cref="NoConnectionText"/> and nothing is asked; the request
/// goes out once the clock is known. Once the reset time has passed
/// they stay at "0d 00h 00m" until the next reset time arrives. A failed request leaves the texts as they were and
/// no countdown asks again in this run.
/// </remarks>
public sealed class LeaderboardEndTimes : Behaviour
{
    public const string NoConnectionText = "no connection";

    /// <summary>The texts that show the countdown.</summary>
    public Text?[] nextResetTexts = [];

    /// <summary>Kept for the scene; the countdown does not use it.</summary>
    public GameObject? leaderboardsBtn;

    /// <summary>The backend to ask; when the scene sets none, the player data's.</summary>
    public IGameBackend? backend;

    private string? shown;
    private long shownMinutes = -1;
    private LeaderboardResetTime? sharedReset;

    private LeaderboardResetTime Shared => sharedReset ??= LeaderboardResetTime.Of(World);

    /// <summary>
    /// The time left as whole days, hours and minutes: "2d 05h 03m". A target already passed reads
    /// "0d 00h 00m".
    /// </summary>
    public static string GetTimeLeftStr(DateTime targetReset, DateTime nowTime)
    {
        var left = targetReset - nowTime;
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }

        return ((int)left.TotalDays).ToString(CultureInfo.InvariantCulture) + "d "
            + left.Hours.ToString("00", CultureInfo.InvariantCulture) + "h "
            + left.Minutes.ToString("00", CultureInfo.InvariantCulture) + "m";
    }

    protected override void Start()
    {
        Shared.nextReset = World.PlayFabData.GetCurrentTime().AddMinutes(1);
        RequestResetTime();
    }

    protected override void Update()
    {
        var now = World.PlayFabData.GetCurrentTime();
        var reset = Shared;
        if (now == RecordTimestamp.Zero)
        {
            Show(NoConnectionText);
        }
        else if (reset.LoadedReset)
        {
            // The text changes once a minute; it is only made again when the minute it shows changes.
            var minutesLeft = (long)Math.Max(0d, (reset.nextReset - now).TotalMinutes);
            if (minutesLeft != shownMinutes || shown is null || shown == NoConnectionText)
            {
                shownMinutes = minutesLeft;
                Show(GetTimeLeftStr(reset.nextReset, now));
            }
        }

        if (now > reset.nextReset)
        {
            RequestResetTime();
        }
    }

    private void RequestResetTime()
    {
        // Without a known game clock there is no sign-in behind the request either; the first known time is later
        // than the minute set at start, so the request follows as soon as the clock arrives.
        var shared = Shared;
        if (shared.LoadingReset || World.PlayFabData.GetCurrentTime() == RecordTimestamp.Zero)
        {
            return;
        }

        shared.LoadedReset = false;
        shared.LoadingReset = true;
        var log = World.Log;
        (backend ?? World.PlayFabData.GetBackend()).GetLeaderboard(
            new LeaderboardQuery(WeeklyLeaderboards.LINES_LEADERBOARD, 0, 50, IncludeProfiles: false),
            page =>
            {
                if (page.NextReset is not { } reset)
                {
                    Fail(shared, log, "the answer carries no reset time");
                    return;
                }

                shared.LoadedReset = true;
                shared.LoadingReset = false;
                shared.nextReset = reset;
                shownMinutes = -1;
            },
            error => Fail(shared, log, error.Report));
    }

    private static void Fail(LeaderboardResetTime shared, DebugLog log, string report)
    {
        shared.nextReset = RecordTimestamp.Zero;
        log.LogError(WeeklyLeaderboards.FailureLine + report);
    }

    private void Show(string text)
    {
        if (ReferenceEquals(text, shown) || text == shown)
        {
            return;
        }

        shown = text;
        foreach (var target in nextResetTexts)
        {
            if (target is not null)
            {
                target.Value = text;
            }
        }
    }
}

using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Backend;

/// <summary>
/// The countdown to the weekly leaderboard reset, on any screen that wants it. The reset time is fetched from the
/// backend when a countdown starts and again once it has passed; every countdown of the run shares it.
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

    /// <summary>A reset time has been received (this run, shared by every countdown).</summary>
    public static bool LoadedReset;

    /// <summary>A request for the reset time is out; stays set after a failure, so none is made again.</summary>
    public static bool LoadingReset;

    /// <summary>When the weekly boards reset next; the zero time after a failed request.</summary>
    public static DateTime nextReset;

    /// <summary>The texts that show the countdown.</summary>
    public Text?[] nextResetTexts = [];

    /// <summary>Kept for the scene; the countdown does not use it.</summary>
    public GameObject? leaderboardsBtn;

    /// <summary>The backend to ask; when the scene sets none, the player data's.</summary>
    public IGameBackend? backend;

    private string? shown;
    private long shownMinutes = -1;

    /// <summary>Forgets the shared reset time, as at the start of a run.</summary>
    public static void ResetForNewRun()
    {
        LoadedReset = false;
        LoadingReset = false;
        nextReset = default;
    }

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
        nextReset = World.PlayFabData.GetCurrentTime().AddMinutes(1);
        RequestResetTime();
    }

    protected override void Update()
    {
        var now = World.PlayFabData.GetCurrentTime();
        if (now == RecordTimestamp.Zero)
        {
            Show(NoConnectionText);
        }
        else if (LoadedReset)
        {
            // The text changes once a minute; it is only made again when the minute it shows changes.
            var minutesLeft = (long)Math.Max(0d, (nextReset - now).TotalMinutes);
            if (minutesLeft != shownMinutes || shown is null || shown == NoConnectionText)
            {
                shownMinutes = minutesLeft;
                Show(GetTimeLeftStr(nextReset, now));
            }
        }

        if (now > nextReset)
        {
            RequestResetTime();
        }
    }

    private void RequestResetTime()
    {
        // Without a known game clock there is no sign-in behind the request either; the first known time is later
        // than the minute set at start, so the request follows as soon as the clock arrives.
        if (LoadingReset || World.PlayFabData.GetCurrentTime() == RecordTimestamp.Zero)
        {
            return;
        }

        LoadedReset = false;
        LoadingReset = true;
        var log = World.Log;
        (backend ?? World.PlayFabData.GetBackend()).GetLeaderboard(
            new LeaderboardQuery(WeeklyLeaderboards.LINES_LEADERBOARD, 0, 50, IncludeProfiles: false),
            page =>
            {
                if (page.NextReset is not { } reset)
                {
                    Fail(log, "the answer carries no reset time");
                    return;
                }

                LoadedReset = true;
                LoadingReset = false;
                nextReset = reset;
                shownMinutes = -1;
            },
            error => Fail(log, error.Report));
    }

    private static void Fail(DebugLog log, string report)
    {
        nextReset = RecordTimestamp.Zero;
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

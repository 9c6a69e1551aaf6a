using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Frontend;

/// <summary>The menu tutorial's stage machine. For now only its analytics report, which the results screen uses too.</summary>
public sealed class MenuTutorial : Behaviour
{
    /// <summary>Sends "TutorialStageCompleted" for <paramref name="stage"/> and writes its "Analytics: " line (main thread).</summary>
    public static void ReportTutorialStageCompleted(World world, int stage)
    {
        ArgumentNullException.ThrowIfNull(world);
        CareerAnalytics.Analytics(world).CustomEvent("TutorialStageCompleted", new Dictionary<string, object> { ["stage"] = stage });
        world.Log.Log("Analytics: Completed Tutorial| Stage: " + stage.ToString(CultureInfo.InvariantCulture));
    }
}

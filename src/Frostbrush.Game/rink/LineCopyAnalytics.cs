using System.Globalization;
using Frostbrush.Engine;

namespace Frostbrush.Game.Rink;

/// <summary>The analytics reports of line copy; each writes its "Analytics: " line beside the event. Line indices count from 0.</summary>
public static class LineCopyAnalytics
{
    /// <summary>A line followed to its end: "LineCompleted" + index with the seconds it took.</summary>
    public static void ReportLineCompleted(World world, int lineIndex, float timeDone)
    {
        ArgumentNullException.ThrowIfNull(world);
        var index = Whole(lineIndex);
        CareerAnalytics.Analytics(world).CustomEvent("LineCompleted" + index, new Dictionary<string, object> { ["timeDone"] = timeDone });
        world.Log.Log("Analytics: Line Completed | Index: " + index + "| Time done: " + timeDone.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A line's clock ran out.</summary>
    public static void ReportLineFailed(World world, int lineIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        SendLineEvent(world, "LineFailed", lineIndex);
        world.Log.Log("Analytics: Line Failed | Index: " + Whole(lineIndex));
    }

    /// <summary>The run ended on this line: given up, restarted from the pause menu, or out of time.</summary>
    public static void ReportLineGiveUp(World world, int lineIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        SendLineEvent(world, "LineGaveUp", lineIndex);
        world.Log.Log("Analytics: Line give up | Index: " + Whole(lineIndex));
    }

    private static void SendLineEvent(World world, string name, int lineIndex) =>
        CareerAnalytics.Analytics(world).CustomEvent(name, new Dictionary<string, object> { ["lineIndex"] = lineIndex });

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}

using System.Text.Json.Nodes;
using Frostbrush.Autopilot;
using Frostbrush.Engine;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Tests.LineCopyLines;

/// <summary>
/// The autopilot follows every shipped drawing on the machine with no upgrades, through the player's own controls,
/// within the drawing's clock and with time to spare; a clock too short for its drawing is reported as not met,
/// and a vertex run past is gone back for rather than given up.
/// </summary>
public class LineCopyAutopilotTests
{
    public static TheoryData<int> Drawings =>
        [.. Enumerable.Range(0, GameContent.Load(GameContent.DefaultDirectory, new DebugLog()).LineCopyLines.Length)];

    [Theory]
    [MemberData(nameof(Drawings))]
    public void The_autopilot_follows_the_drawing_in_its_time_on_a_stock_machine(int index)
    {
        var result = LineCopyRun.Play(index, upgradeLevel: 0, seed: 1);
        Assert.True(result.Finished, $"drawing {index + 1}: {result}");

        // A good player, less exact than the autopilot, still makes it; and the clock is not a formality.
        Assert.InRange(result.Margin, 0.12f, 0.4f);
    }

    [Fact]
    public void A_clock_too_short_for_its_drawing_is_not_met()
    {
        var folder = ContentWith(drawing => drawing["time"] = 5);
        try
        {
            var result = LineCopyRun.Play(0, upgradeLevel: 0, seed: 1, contentDirectory: folder);
            Assert.False(result.Finished);
            Assert.InRange(result.Percent, 1, 99);
            Assert.Equal(5f, result.TimeTaken);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_vertex_run_past_at_a_sharp_corner_is_backed_up_for_and_the_drawing_still_finished()
    {
        // Down the rink, then straight off to the side: no turn of the stock machine makes that corner.
        JsonArray corner = [.. Enumerable.Range(0, 11).Select(i => new JsonArray(-20 + (1.5 * i), 0)), .. Enumerable.Range(1, 5).Select(i => new JsonArray(-5, 1.5 * i))];
        var folder = ContentWith(drawing => (drawing["points"], drawing["time"]) = (corner, 120));
        try
        {
            var result = LineCopyRun.Play(0, upgradeLevel: 0, seed: 1, contentDirectory: folder);
            Assert.True(result.Finished, result.ToString());

            // Driven at full speed it would take under 10 s.
            Assert.True(result.TimeTaken > 15f, result.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A copy of the shipped content with the first line copy drawing changed.</summary>
    private static string ContentWith(Action<JsonNode> change)
    {
        var folder = Directory.CreateTempSubdirectory("frostbrush-line-copy-run-").FullName;
        foreach (var file in Directory.GetFiles(GameContent.DefaultDirectory, "*.json"))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }

        var path = Path.Combine(folder, GameContent.LineCopyFile);
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        change(json["lines"]![0]!);
        File.WriteAllText(path, json.ToJsonString());
        return folder;
    }
}

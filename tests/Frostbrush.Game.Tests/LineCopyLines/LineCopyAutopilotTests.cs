using System.Text.Json.Nodes;
using Frostbrush.Autopilot;
using Frostbrush.Engine;
using Frostbrush.Game.Scenes.Content;
using Frostbrush.Game.Tests.Context;

namespace Frostbrush.Game.Tests.LineCopyLines;

/// <summary>
/// The autopilot follows every shipped drawing on the machine with no upgrades, through the player's own controls,
/// within the drawing's clock and with time to spare; a clock too short for its drawing is reported as not met.
/// </summary>
public class LineCopyAutopilotTests : SingletonReset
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
        var folder = Directory.CreateTempSubdirectory("frostbrush-line-copy-run-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(GameContent.DefaultDirectory, "*.json"))
            {
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }

            var path = Path.Combine(folder, GameContent.LineCopyFile);
            var json = JsonNode.Parse(File.ReadAllText(path))!;
            json["lines"]![0]!["time"] = 5;
            File.WriteAllText(path, json.ToJsonString());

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
}

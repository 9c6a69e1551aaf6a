using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Tests.LineCopyLines;

/// <summary>
/// The shipped line copy drawings: enough of them, each one the machine can pick up from its start without
/// turning, evenly spaced, and clear of the boards all the way.
/// </summary>
public class ShippedLineCopyDrawingsTests
{
    private static readonly GameContent Content = GameContent.Load(GameContent.DefaultDirectory, new DebugLog());

    [Fact]
    public void At_least_twelve_drawings_load_each_with_a_name_and_a_clock()
    {
        Assert.True(Content.LineCopyLines.Length >= 12, $"{Content.LineCopyLines.Length} drawings");
        Assert.Equal(Content.LineCopyLines.Length, Content.LineCopyLines.Select(l => l.Name).Distinct().Count());
        Assert.All(Content.LineCopyLines, l => Assert.InRange(l.Time, 5f, 120f));
    }

    [Fact]
    public void Every_drawing_starts_just_ahead_of_the_machine_and_runs_on_down_the_rink()
    {
        foreach (var line in Content.LineCopyLines)
        {
            var arena = Content.Arenas[line.ArenaIndex];

            // The machine starts at the spawn point facing +x, its cleaning point behind its middle; the first vertex
            // lies a few metres straight ahead, far inside the distance that brings up the return-to-line alert.
            var checker = new Vector2(arena.SpawnPoint[0] + MachineDimensions.CheckerOffset.Z, arena.SpawnPoint[2]);
            var first = Point(line, 0);
            var toFirst = first - checker;
            Assert.True(toFirst.X is > 0f and < 6f && MathF.Abs(toFirst.Y) < 0.5f, $"'{line.Name}' starts at {first}, the cleaning point is at {checker}");
            var heading = Vector2.Normalize(Point(line, 1) - first);
            Assert.True(heading.X > 0.95f, $"'{line.Name}' starts off heading {heading}");
        }
    }

    [Fact]
    public void Every_drawing_stays_well_inside_the_boards_with_evenly_spaced_vertices()
    {
        foreach (var line in Content.LineCopyLines)
        {
            var rink = Content.Arenas[line.ArenaIndex].Rink;
            var outline = new RinkOutline(Vector2.Zero, rink.Length, rink.Width, rink.CornerRadius);
            for (var i = 0; i < line.Points.Length; i++)
            {
                var p = Point(line, i);

                // Room for the machine's width beside the cleaning point, and its nose through the bends.
                Assert.True(outline.SignedDistance(p.X, p.Y) < -2.9f, $"'{line.Name}' vertex {i} {p} is too near the boards");
                if (i > 0)
                {
                    Assert.InRange(Vector2.Distance(Point(line, i - 1), p), 1.3f, 1.7f);
                }
            }
        }
    }

    private static Vector2 Point(LineCopyContent line, int i) => new(line.Points[i][0], line.Points[i][1]);
}

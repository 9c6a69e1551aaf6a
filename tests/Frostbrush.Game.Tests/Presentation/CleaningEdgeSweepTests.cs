using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Tests.Presentation;

/// <summary>
/// The lane the cleaning edge sweeps, filled frame by frame into a fine mask, against the shape it must make: every
/// cell well inside fully cleaned (no gap between far-apart frames, none on the outside of a turn) and every cell
/// clear of it untouched.
/// </summary>
public class CleaningEdgeSweepTests
{
    private const float Cell = 0.02f;
    private const float HalfWidth = 1.2f;
    private const float Behind = 2.675f;
    private static readonly Vector3 Edge = new(0f, 0f, -Behind);

    // Cells this deep inside must be full: half the edge ramp, and a cell for the chords a turn is drawn with.
    // Cells this far outside must be untouched: half the ramp, the overlap past the lane's two ends, and on a turn
    // on the spot what the pieces' hulls take in towards the pivot.
    private const float Inside = 2.5f * Cell;
    private const float Outside = 5f * Cell;

    public static TheoryData<string> Cases => ["a fast machine, two frames 5 m apart", "a full turn on the spot in four frames", "a circle driven at 5 degrees a frame"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_swept_lane_is_filled_without_gaps_and_nothing_outside_it_is_touched(string name)
    {
        var (poses, distance) = Case(name);
        var world = new World(new DebugLog(), randomSeed: 1);
        var mask = world.CreateObject("Ice").AddComponent<SurfaceMask>(m => m.Configure(-10f, -10f, 20f, 20f, Cell));
        for (var i = 1; i < poses.Length; i++)
        {
            CleaningEdgeSweep.Fill(mask, poses[i - 1], poses[i], Edge, HalfWidth);
        }

        var (gaps, strays) = (0, 0);
        for (var y = 0; y < mask.Height; y++)
        {
            for (var x = 0; x < mask.Width; x++)
            {
                var d = distance(new Vector2(mask.MinX + ((x + 0.5f) * Cell), mask.MinZ + ((y + 0.5f) * Cell)));
                var value = mask.Cells[(y * mask.Width) + x];
                gaps += d <= -Inside && value != 255 ? 1 : 0;
                strays += d >= Outside && value != 0 ? 1 : 0;
            }
        }

        Assert.Equal((0, 0), (gaps, strays));
    }

    /// <summary>The frames' poses, and the signed distance to the lane they must make (negative inside).</summary>
    private static (IcePose[] Poses, Func<Vector2, float> Distance) Case(string name)
    {
        switch (name)
        {
            case "a fast machine, two frames 5 m apart":
            {
                // Heading 30 degrees off +z: the lane runs from the edge's first place to its last, across the grid.
                var heading = MathF.PI / 6f;
                var first = new IcePose(new Vector2(-2f, -1f), heading);
                var last = first with { Position = first.Position + (first.Forward * 5f) };
                var start = first.At(Edge);
                return ([first, last], p =>
                {
                    var local = p - start;
                    var along = Vector2.Dot(local, first.Forward) - 2.5f;
                    var across = Vector2.Dot(local, first.Right);
                    return MathF.Max(MathF.Abs(along) - 2.5f, MathF.Abs(across) - HalfWidth);
                });
            }

            case "a full turn on the spot in four frames":
            {
                // The edge turns about the machine's middle: a ring from its nearest point to its ends.
                var poses = Enumerable.Range(0, 5).Select(i => new IcePose(Vector2.Zero, i * MathF.PI / 2f)).ToArray();
                return (poses, p => Ring(p.Length(), Behind, MathF.Sqrt((Behind * Behind) + (HalfWidth * HalfWidth))));
            }

            default:
            {
                // Round a circle of 5 m, facing along it: the edge lies along the radius, set back along the circle.
                const float radius = 5f;
                var poses = Enumerable.Range(0, 73).Select(i =>
                {
                    var angle = i * MathF.PI / 36f;
                    return new IcePose(radius * new Vector2(MathF.Sin(angle), MathF.Cos(angle)), angle + (MathF.PI / 2f));
                }).ToArray();
                float Reach(float r) => MathF.Sqrt((r * r) + (Behind * Behind));
                return (poses, p => Ring(p.Length(), Reach(radius - HalfWidth), Reach(radius + HalfWidth)));
            }
        }
    }

    private static float Ring(float r, float inner, float outer) => MathF.Abs(r - ((inner + outer) / 2f)) - ((outer - inner) / 2f);
}

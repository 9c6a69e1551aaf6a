using System.Numerics;
using Frostbrush.Game.Context;

namespace Frostbrush.Autopilot;

/// <summary>
/// A lawn-mower sweep of a rink's coverage points: lanes along the rink's length, each placed to take as many rows
/// of points as the cleaning radius reaches, driven one way and back, joined at the ends by half-turns. A machine
/// that turns wide cannot take the next lane over, so the lanes are taken in the order that keeps every half-turn
/// as wide as the rink allows; a half-turn never comes nearer the boards than the machine's half width and a margin.
/// </summary>
internal static class SweepPlan
{
    /// <summary>How far a lane may lie from a row of points and still clean it, against the cleaning radius of 1.15 m.</summary>
    public const float LaneReach = 0.86f;

    /// <summary>The cleaning point stays this far in from the boards: half the machine's width and room to spare.</summary>
    public const float BoardsMargin = 1.7f;

    private const float ArcStep = 1f;

    private readonly record struct Lane(float Z, float MinX, float MaxX);

    /// <summary>
    /// The sweep as a path of (x, z) points for the cleaning point, from <paramref name="start"/> heading along +x,
    /// for a machine whose tightest turning circle is <paramref name="turnDiameter"/> metres across.
    /// </summary>
    public static Vector2[] Build(RinkOutline rink, IReadOnlyList<Vector3> points, float turnDiameter, Vector2 start)
    {
        ArgumentNullException.ThrowIfNull(points);
        var lanes = Lanes(rink, points);
        if (lanes.Count == 0)
        {
            return [start, start + new Vector2(1f, 0f)];
        }

        var order = Order(lanes, start.Y);
        var path = new List<Vector2> { start };
        var x = start.X + 4f;
        var heading = 1f;
        for (var i = 0; i < order.Length; i++)
        {
            var lane = lanes[order[i]];
            path.Add(new Vector2(x, lane.Z));
            if (i == order.Length - 1)
            {
                path.Add(new Vector2(heading > 0f ? lane.MaxX : lane.MinX, lane.Z));
                break;
            }

            var next = lanes[order[i + 1]];
            var end = TurnPoint(rink, lane, next, heading, turnDiameter);
            path.Add(new Vector2(end, lane.Z));
            AddHalfTurn(path, end, lane.Z, next.Z, heading);
            x = end;
            heading = -heading;
        }

        return [.. path];
    }

    /// <summary>
    /// Lanes across the rink from one side to the other: each sits <see cref="LaneReach"/> past the first row of
    /// points it has to clean, and so takes every row within its reach; each runs the length its rows span.
    /// </summary>
    private static List<Lane> Lanes(RinkOutline rink, IReadOnlyList<Vector3> points)
    {
        var rows = points.Select(p => p.Z).Distinct().Order().ToArray();
        var lowest = rink.Center.Y - (rink.Width / 2f) + BoardsMargin;
        var highest = rink.Center.Y + (rink.Width / 2f) - BoardsMargin;
        var lanes = new List<Lane>();
        var i = 0;
        while (i < rows.Length)
        {
            var z = Math.Clamp(rows[i] + LaneReach, lowest, highest);
            var minX = float.PositiveInfinity;
            var maxX = float.NegativeInfinity;
            while (i < rows.Length && rows[i] <= z + LaneReach)
            {
                foreach (var p in points)
                {
                    if (p.Z == rows[i])
                    {
                        (minX, maxX) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X));
                    }
                }

                i++;
            }

            // A lane ends where its rows end or where the boards come within the margin, whichever is first.
            while (rink.SignedDistance(maxX, z) > -BoardsMargin && maxX > rink.Center.X)
            {
                maxX -= 0.25f;
            }

            while (rink.SignedDistance(minX, z) > -BoardsMargin && minX < rink.Center.X)
            {
                minX += 0.25f;
            }

            lanes.Add(new Lane(z, minX, maxX));
        }

        return lanes;
    }

    /// <summary>
    /// The order of the lanes, starting with the one nearest <paramref name="startZ"/>: of every order, the one whose
    /// narrowest half-turn is widest, and of those the one with the least turning in all.
    /// </summary>
    private static int[] Order(List<Lane> lanes, float startZ)
    {
        var n = lanes.Count;
        var first = Enumerable.Range(0, n).MinBy(i => MathF.Abs(lanes[i].Z - startZ));
        var best = Enumerable.Range(0, n).ToArray();
        var bestNarrowest = float.NegativeInfinity;
        var bestTotal = float.PositiveInfinity;
        var current = new int[n];
        var used = new bool[n];
        current[0] = first;
        used[first] = true;

        void Search(int depth, float narrowest, float total)
        {
            if (narrowest < bestNarrowest || (narrowest == bestNarrowest && total >= bestTotal))
            {
                return;
            }

            if (depth == n)
            {
                (bestNarrowest, bestTotal, best) = (narrowest, total, [.. current]);
                return;
            }

            for (var j = 0; j < n; j++)
            {
                if (used[j])
                {
                    continue;
                }

                var width = MathF.Abs(lanes[j].Z - lanes[current[depth - 1]].Z);
                used[j] = true;
                current[depth] = j;
                Search(depth + 1, MathF.Min(narrowest, width), total + width);
                used[j] = false;
            }
        }

        Search(1, float.PositiveInfinity, 0f);
        return best;
    }

    /// <summary>
    /// Where the lane ends before the half-turn onto <paramref name="next"/>: as far along as both lanes run, pulled
    /// back until the turn, at least as wide as the machine can turn, stays clear of the boards.
    /// </summary>
    private static float TurnPoint(RinkOutline rink, Lane lane, Lane next, float heading, float turnDiameter)
    {
        var centreZ = (lane.Z + next.Z) / 2f;
        var radius = MathF.Abs(next.Z - lane.Z) / 2f;
        var reach = MathF.Max(radius, turnDiameter / 2f);
        var end = heading > 0f ? MathF.Min(lane.MaxX, next.MaxX) : MathF.Max(lane.MinX, next.MinX);
        for (var tries = 0; tries < 200; tries++)
        {
            if (TurnFits(rink, end, centreZ, radius, reach, heading))
            {
                break;
            }

            end -= heading * 0.25f;
        }

        return end;
    }

    private static bool TurnFits(RinkOutline rink, float end, float centreZ, float radius, float reach, float heading)
    {
        for (var a = 0f; a <= MathF.PI; a += 0.1f)
        {
            var x = end + (heading * reach * MathF.Sin(a));
            var z = centreZ + (radius * MathF.Cos(a));
            if (rink.SignedDistance(x, z) > -BoardsMargin)
            {
                return false;
            }
        }

        return true;
    }

    private static void AddHalfTurn(List<Vector2> path, float end, float fromZ, float toZ, float heading)
    {
        var centreZ = (fromZ + toZ) / 2f;
        var radius = fromZ - centreZ;
        var steps = Math.Max(4, (int)(MathF.PI * MathF.Abs(radius) / ArcStep));
        for (var k = 1; k < steps; k++)
        {
            var a = MathF.PI * k / steps;
            path.Add(new Vector2(end + (heading * MathF.Abs(radius) * MathF.Sin(a)), centreZ + (radius * MathF.Cos(a))));
        }
    }
}

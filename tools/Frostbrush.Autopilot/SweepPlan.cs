using System.Numerics;
using Frostbrush.Game.Context;

namespace Frostbrush.Autopilot;

/// <summary>
/// A lawn-mower sweep of a rink's coverage points: lanes along the rink's length, each placed to take as many rows
/// of points as the cleaning radius reaches, driven one way and back and joined at the ends by half-turns.
/// A half-turn between lanes further apart than the machine's turning circle is a plain half circle; between
/// nearer lanes the machine swings out first and comes round in a bulb. Every turn keeps clear of the boards,
/// pulling the lane ends back where it must; the lanes are taken in the order that loses least ice and turns least.
/// </summary>
internal static class SweepPlan
{
    /// <summary>How far a lane may lie from a row of points and still clean it, against the cleaning radius of 1.15 m.</summary>
    public const float LaneReach = 0.86f;

    /// <summary>The cleaning point stays this far in from the boards along a lane: half the machine's width and room to spare.</summary>
    public const float BoardsMargin = 1.7f;

    /// <summary>In a turn the nose swings wide of the cleaning point at the rear, so turns keep further in.</summary>
    public const float TurnMargin = 2.6f;

    /// <summary>Turns are planned this much wider than the tightest circle, so the machine can hold them.</summary>
    private const float TurnSlack = 1.05f;

    // Ice left uncleaned at a lane's end weighs more than the same length of turning, and a lane left out for the
    // clean-up after the sweep weighs more again: picking it up point by point takes long.
    private const float LostIceWeight = 1.5f;
    private const float SkippedLaneWeight = 3f;

    private const float PointStep = 1f;

    private readonly record struct Lane(float Z, float MinX, float MaxX)
    {
        public float End(int side) => side > 0 ? MaxX : MinX;
    }

    /// <summary>A half-turn at one end of the rink between two lanes: where the lanes stop, its length, or impossible.</summary>
    private readonly record struct Turn(bool Possible, float EndX, float Cost);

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

        var radius = MathF.Max(turnDiameter / 2f * TurnSlack, 2f);
        var turns = new Turn[2, lanes.Count, lanes.Count];
        for (var a = 0; a < lanes.Count; a++)
        {
            for (var b = 0; b < lanes.Count; b++)
            {
                turns[0, a, b] = a == b ? default : Plan(rink, lanes[a], lanes[b], -1, radius);
                turns[1, a, b] = a == b ? default : Plan(rink, lanes[a], lanes[b], 1, radius);
            }
        }

        var order = Order(lanes, turns, start, radius);
        var path = new List<Vector2> { start, start + new Vector2(2f, 0f) };
        var x = EntryX(start, lanes[order[0]].Z, radius);
        var side = 1;
        for (var i = 0; i < order.Length; i++)
        {
            var lane = lanes[order[i]];
            path.Add(new Vector2(x, lane.Z));
            if (i == order.Length - 1)
            {
                path.Add(new Vector2(lane.End(side), lane.Z));
                break;
            }

            var next = lanes[order[i + 1]];
            var turn = turns[side > 0 ? 1 : 0, order[i], order[i + 1]];
            path.Add(new Vector2(turn.EndX, lane.Z));
            path.AddRange(TurnPoints(turn.EndX, lane.Z, next.Z, side, radius).Skip(1));
            x = turn.EndX;
            side = -side;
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
    /// The lanes to drive and their order, with the least cost over all its turns (ice lost at the lane ends, and
    /// turning) among the orders whose every turn fits. A lane that no fitting turn reaches is left out at the
    /// cost of all its ice; the first lane's cost is the way across to it from the start.
    /// </summary>
    private static int[] Order(List<Lane> lanes, Turn[,,] turns, Vector2 start, float radius)
    {
        var n = lanes.Count;
        var lengths = lanes.Select(l => SkippedLaneWeight * (l.MaxX - l.MinX)).ToArray();
        int[] best = [0];
        var bestCost = float.PositiveInfinity;
        var current = new int[n];
        var used = new bool[n];

        void Search(int depth, float cost, float left, int side)
        {
            // Stopping here leaves the lanes not driven to the clean-up after the sweep.
            if (cost + left < bestCost)
            {
                (bestCost, best) = (cost + left, current[..depth]);
            }

            var from = current[depth - 1];
            for (var j = 0; j < n; j++)
            {
                var turn = turns[side > 0 ? 1 : 0, from, j];
                if (used[j] || !turn.Possible || cost + turn.Cost >= bestCost)
                {
                    continue;
                }

                used[j] = true;
                current[depth] = j;
                Search(depth + 1, cost + turn.Cost, left - lengths[j], -side);
                used[j] = false;
            }
        }

        var all = lengths.Sum();
        for (var first = 0; first < n; first++)
        {
            used[first] = true;
            current[0] = first;
            var entry = EntryX(start, lanes[first].Z, radius);
            Search(1, (entry - start.X) + (LostIceWeight * MathF.Max(entry - lanes[first].MinX, 0f)), all - lengths[first], 1);
            used[first] = false;
        }

        return best;
    }

    /// <summary>Where the machine, starting along +x, is on a lane <paramref name="z"/>: after an S-bend of two turns.</summary>
    private static float EntryX(Vector2 start, float z, float radius)
    {
        var d = MathF.Abs(z - start.Y);
        var bend = d < 2f * radius ? 2f * MathF.Sqrt((radius * radius) - ((radius - (d / 2f)) * (radius - (d / 2f)))) : (2f * radius) + (d - (2f * radius));
        return start.X + 2f + (1.2f * bend);
    }

    /// <summary>The half-turn from <paramref name="lane"/> onto <paramref name="next"/> at one end, pulled back until it fits.</summary>
    private static Turn Plan(RinkOutline rink, Lane lane, Lane next, int side, float radius)
    {
        var start = side > 0 ? MathF.Min(lane.MaxX, next.MaxX) : MathF.Max(lane.MinX, next.MinX);
        for (var end = start; (end - rink.Center.X) * side > 2f; end -= side * 0.25f)
        {
            var points = TurnPoints(end, lane.Z, next.Z, side, radius);
            if (points.All(p => rink.SignedDistance(p.X, p.Y) <= -TurnMargin))
            {
                var length = 0f;
                for (var k = 1; k < points.Count; k++)
                {
                    length += Vector2.Distance(points[k - 1], points[k]);
                }

                var lost = MathF.Abs(lane.End(side) - end) + MathF.Abs(next.End(side) - end);
                return new Turn(true, end, length + (LostIceWeight * lost));
            }
        }

        return new Turn(false, start, float.PositiveInfinity);
    }

    /// <summary>
    /// The half-turn's points, from (<paramref name="end"/>, <paramref name="fromZ"/>) heading out along the rink
    /// to (<paramref name="end"/>, <paramref name="toZ"/>) heading back: a half circle when the lanes lie a turning
    /// circle or more apart, else a swing out, a wide turn round and a swing in, all of <paramref name="radius"/>.
    /// </summary>
    private static List<Vector2> TurnPoints(float end, float fromZ, float toZ, int side, float radius)
    {
        // Worked in the turn's own frame: u out along the rink, w across towards the next lane.
        var across = MathF.Sign(toZ - fromZ);
        var d = MathF.Abs(toZ - fromZ);
        var local = new List<Vector2>();
        if (d >= 2f * radius)
        {
            AddArc(local, new Vector2(0f, d / 2f), d / 2f, -MathF.PI / 2f, MathF.PI / 2f);
        }
        else
        {
            var out2 = (radius + (d / 2f)) * (radius + (d / 2f));
            var uc = MathF.Sqrt(MathF.Max((4f * radius * radius) - out2, 0f));
            var beta = MathF.Atan2((d / 2f) + radius, uc);
            AddArc(local, new Vector2(0f, -radius), radius, MathF.PI / 2f, beta);
            AddArc(local, new Vector2(uc, d / 2f), radius, beta + MathF.PI, (3f * MathF.PI) - beta);
            AddArc(local, new Vector2(0f, d + radius), radius, -beta, -MathF.PI / 2f);
        }

        return local.Select(p => new Vector2(end + (side * p.X), fromZ + (across * p.Y))).ToList();
    }

    private static void AddArc(List<Vector2> points, Vector2 centre, float radius, float from, float to)
    {
        var steps = Math.Max(3, (int)(MathF.Abs(to - from) * radius / PointStep));
        for (var k = points.Count == 0 ? 0 : 1; k <= steps; k++)
        {
            var a = from + ((to - from) * k / steps);
            points.Add(centre + (radius * new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }
    }
}

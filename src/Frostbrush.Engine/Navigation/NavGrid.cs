using System.Collections.Immutable;
using System.Numerics;

namespace Frostbrush.Engine.Navigation;

/// <summary>
/// One region cut into square cells for one agent radius: a cell is walkable when its centre lies at least the
/// radius inside the edge, so a path through walkable cells keeps the agent's body off the edge. It plans with A*
/// over the eight neighbours (no cutting past a blocked corner) and pulls the cell chain tight by line of sight.
/// Every buffer is made with the grid, so planning allocates nothing.
/// </summary>
internal sealed class NavGrid
{
    private const float Diagonal = 1.41421356f;

    private static readonly ImmutableArray<(int Dx, int Dz, float Cost)> Neighbours =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, Diagonal), (1, -1, Diagonal), (-1, 1, Diagonal), (-1, -1, Diagonal),
    ];

    private readonly bool[] walkable;
    private readonly float[] cost;
    private readonly int[] cameFrom;
    private readonly int[] seenIn;
    private readonly int[] closedIn;
    // Sized for every push a search can make (each cell at most once per neighbour), so it never grows.
    private readonly PriorityQueue<int, float> open;
    private readonly int[] chain;
    private int search;

    public NavGrid(WalkableRegion region, float agentRadius, float cellSize)
    {
        Region = region;
        AgentRadius = agentRadius;
        CellSize = cellSize;
        Columns = Math.Max(1, (int)MathF.Ceiling(region.Length / cellSize));
        Rows = Math.Max(1, (int)MathF.Ceiling(region.Width / cellSize));
        Origin = region.Center - (new Vector2(Columns, Rows) * (cellSize * 0.5f));
        var cells = Columns * Rows;
        walkable = new bool[cells];
        cost = new float[cells];
        cameFrom = new int[cells];
        seenIn = new int[cells];
        closedIn = new int[cells];
        open = new PriorityQueue<int, float>(cells * Neighbours.Length);
        chain = new int[cells];
        for (var i = 0; i < cells; i++)
        {
            walkable[i] = region.SignedDistance(CenterOf(i)) <= -agentRadius;
        }
    }

    public WalkableRegion Region { get; }

    public float AgentRadius { get; }

    public float CellSize { get; }

    public int Columns { get; }

    public int Rows { get; }

    public Vector2 Origin { get; }

    public bool IsWalkable(int cell) => cell >= 0 && cell < walkable.Length && walkable[cell];

    public Vector2 CenterOf(int cell) => Origin + (new Vector2((cell % Columns) + 0.5f, (cell / Columns) + 0.5f) * CellSize);

    /// <summary>The cell under a point, clamped to the grid.</summary>
    public int CellOf(Vector2 p)
    {
        var cx = Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, Columns - 1);
        var cz = Math.Clamp((int)MathF.Floor((p.Y - Origin.Y) / CellSize), 0, Rows - 1);
        return (cz * Columns) + cx;
    }

    /// <summary>The walkable cell nearest to a point, searched ring by ring outwards; -1 when none is walkable.</summary>
    public int NearestWalkableCell(Vector2 p)
    {
        var home = CellOf(p);
        if (walkable[home])
        {
            return home;
        }

        var hx = home % Columns;
        var hz = home / Columns;
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        var rings = Math.Max(Columns, Rows);
        for (var ring = 1; ring <= rings; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring)
                    {
                        continue;
                    }

                    var x = hx + dx;
                    var z = hz + dz;
                    if (x < 0 || z < 0 || x >= Columns || z >= Rows)
                    {
                        continue;
                    }

                    var cell = (z * Columns) + x;
                    if (!walkable[cell])
                    {
                        continue;
                    }

                    var d = Vector2.DistanceSquared(CenterOf(cell), p);
                    if (d < bestDistance)
                    {
                        (best, bestDistance) = (cell, d);
                    }
                }
            }

            // A cell one ring further out can still be nearer than the best of this ring; one more ring settles it.
            if (best >= 0 && ring * CellSize > MathF.Sqrt(bestDistance) + CellSize)
            {
                break;
            }
        }

        return best;
    }

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/> (a point of the region) and writes the corners
    /// after the start, ending with the goal, into <paramref name="corners"/>. Answers the number written, or -1
    /// when no walkable cell joins the two. A path with more corners than fit keeps its last ones merged into a
    /// straight run to the goal.
    /// </summary>
    public int Plan(Vector2 start, Vector2 goal, Span<Vector2> corners)
    {
        if (corners.IsEmpty)
        {
            return -1;
        }

        var from = NearestWalkableCell(start);
        var to = NearestWalkableCell(goal);
        if (from < 0 || to < 0)
        {
            return -1;
        }

        if (LineOfSight(start, goal))
        {
            corners[0] = goal;
            return 1;
        }

        var length = Search(from, to);
        if (length < 0)
        {
            return -1;
        }

        // String pulling: from each corner kept, the farthest point of the chain still in plain sight is the next.
        // Looking from the far end first makes an open rink one check; a blocked look stops at its first wall.
        var count = 0;
        var anchor = start;
        var at = 0;
        while (at < length - 1 && count < corners.Length - 1)
        {
            var next = at + 1;
            for (var j = length - 1; j > at + 1; j--)
            {
                if (LineOfSight(anchor, PointOf(j, length, goal)))
                {
                    next = j;
                    break;
                }
            }

            if (next == length - 1)
            {
                break;
            }

            anchor = CenterOf(chain[next]);
            corners[count++] = anchor;
            at = next;
        }

        corners[count++] = goal;
        return count;
    }

    /// <summary>Point <paramref name="i"/> of the cell chain, the goal itself standing in for its last cell.</summary>
    private Vector2 PointOf(int i, int length, Vector2 goal) => i == length - 1 ? goal : CenterOf(chain[i]);

    /// <summary>
    /// Whether the straight run from a to b crosses only walkable cells; the cells that hold the two ends are
    /// allowed either way, so a start or goal a little off the grid's walkable cells still sees its neighbours.
    /// </summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        var first = CellOf(a);
        var last = CellOf(b);
        var distance = Vector2.Distance(a, b);
        var samples = Math.Max(1, (int)MathF.Ceiling(distance / (CellSize * 0.25f)));
        for (var s = 1; s < samples; s++)
        {
            var cell = CellOf(Vector2.Lerp(a, b, (float)s / samples));
            if (cell != first && cell != last && !walkable[cell])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A* from one cell to another; fills <see cref="chain"/> start first and answers its length, or -1.</summary>
    private int Search(int from, int to)
    {
        search++;
        open.Clear();
        var goalCentre = CenterOf(to);
        cost[from] = 0f;
        cameFrom[from] = -1;
        seenIn[from] = search;
        open.Enqueue(from, Heuristic(from, goalCentre));
        while (open.TryDequeue(out var cell, out _))
        {
            if (closedIn[cell] == search)
            {
                continue;
            }

            closedIn[cell] = search;
            if (cell == to)
            {
                return Unwind(to);
            }

            var x = cell % Columns;
            var z = cell / Columns;
            foreach (var (dx, dz, step) in Neighbours)
            {
                var nx = x + dx;
                var nz = z + dz;
                if (nx < 0 || nz < 0 || nx >= Columns || nz >= Rows)
                {
                    continue;
                }

                var next = (nz * Columns) + nx;
                if (!walkable[next] || closedIn[next] == search)
                {
                    continue;
                }

                // A diagonal step squeezes past two cells; both must be open.
                if (dx != 0 && dz != 0 && (!walkable[(z * Columns) + nx] || !walkable[(nz * Columns) + x]))
                {
                    continue;
                }

                var g = cost[cell] + (step * CellSize);
                if (seenIn[next] == search && g >= cost[next])
                {
                    continue;
                }

                seenIn[next] = search;
                cost[next] = g;
                cameFrom[next] = cell;
                open.Enqueue(next, g + Heuristic(next, goalCentre));
            }
        }

        return -1;
    }

    /// <summary>
    /// The eight-way walking distance to the goal with no walls: exact on open ice, so A* follows the best cells
    /// instead of flooding every cell the straight-line guess leaves room for. A hair over it breaks ties towards
    /// the goal.
    /// </summary>
    private float Heuristic(int cell, Vector2 goal)
    {
        var d = Vector2.Abs(CenterOf(cell) - goal);
        var octile = MathF.Max(d.X, d.Y) + ((Diagonal - 1f) * MathF.Min(d.X, d.Y));
        return octile * 1.001f;
    }

    private int Unwind(int to)
    {
        var length = 0;
        for (var c = to; c >= 0; c = cameFrom[c])
        {
            chain[length++] = c;
        }

        Array.Reverse(chain, 0, length);
        return length;
    }
}

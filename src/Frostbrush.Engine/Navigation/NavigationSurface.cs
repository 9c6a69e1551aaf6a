using System.Numerics;

namespace Frostbrush.Engine.Navigation;

/// <summary>
/// Where the agents of one <see cref="World"/> may walk (reach it as <c>world.Navigation</c>): the regions of the
/// enabled <see cref="WalkableArea"/> components, possibly several apart (two rinks side by side). An agent walks
/// inside the region it stands in; a destination elsewhere is brought to the nearest point of that region. Planning
/// grids are made the first time a region is planned on for an agent radius and kept while the region stays.
/// </summary>
public sealed class NavigationSurface
{
    /// <summary>Edge of a planning cell, metres.</summary>
    public const float CellSize = 0.5f;

    private readonly List<WalkableArea> areas = [];
    private readonly List<NavGrid> grids = [];
    private readonly List<WalkableArea> gridAreas = [];

    internal NavigationSurface()
    {
    }

    public int RegionCount => areas.Count;

    public WalkableRegion Region(int index) => areas[index].Region;

    /// <summary>
    /// The region a point stands in (the deepest, if regions overlap), or else the one whose edge is nearest;
    /// -1 when there is no region at all.
    /// </summary>
    public int RegionAt(Vector3 position)
    {
        var p = new Vector2(position.X, position.Z);
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < areas.Count; i++)
        {
            var d = areas[i].Region.SignedDistance(p);
            if (d < bestDistance)
            {
                (best, bestDistance) = (i, d);
            }
        }

        return best;
    }

    /// <summary>Whether a point lies inside some region.</summary>
    public bool IsWalkable(Vector3 position)
    {
        var i = RegionAt(position);
        return i >= 0 && areas[i].Region.SignedDistance(new Vector2(position.X, position.Z)) <= 0f;
    }

    /// <summary>
    /// Plans a walk for an agent of <paramref name="agentRadius"/> from <paramref name="start"/> to
    /// <paramref name="target"/> inside the start's region. The target is first brought to the nearest point at
    /// least the radius inside that region (<paramref name="goal"/>); the corners after the start, ending with the
    /// goal, go into <paramref name="corners"/> at the start's height. Answers the number of corners, or -1 when
    /// there is no region or no way through.
    /// </summary>
    public int Plan(Vector3 start, Vector3 target, float agentRadius, Span<Vector3> corners, out Vector3 goal)
    {
        goal = target;
        var region = RegionAt(start);
        if (region < 0 || corners.IsEmpty)
        {
            return -1;
        }

        var grid = GridFor(areas[region], MathF.Max(agentRadius, 0f));
        var flatGoal = grid.Region.ClosestPointInside(new Vector2(target.X, target.Z), grid.AgentRadius);
        goal = new Vector3(flatGoal.X, target.Y, flatGoal.Y);

        Span<Vector2> flat = stackalloc Vector2[Math.Min(corners.Length, 64)];
        var count = grid.Plan(new Vector2(start.X, start.Z), flatGoal, flat);
        for (var i = 0; i < count; i++)
        {
            corners[i] = new Vector3(flat[i].X, start.Y, flat[i].Y);
        }

        return count;
    }

    internal void Add(WalkableArea area)
    {
        if (!areas.Contains(area))
        {
            areas.Add(area);
        }

        // Its shape may have changed while it was away: plan on it afresh.
        DropGrids(area);
    }

    internal void Remove(WalkableArea area)
    {
        areas.Remove(area);
        DropGrids(area);
    }

    private NavGrid GridFor(WalkableArea area, float radius)
    {
        for (var i = 0; i < grids.Count; i++)
        {
            if (gridAreas[i] == area && grids[i].AgentRadius == radius)
            {
                return grids[i];
            }
        }

        var grid = new NavGrid(area.Region, radius, CellSize);
        grids.Add(grid);
        gridAreas.Add(area);
        return grid;
    }

    private void DropGrids(WalkableArea area)
    {
        for (var i = grids.Count - 1; i >= 0; i--)
        {
            if (gridAreas[i] == area)
            {
                grids.RemoveAt(i);
                gridAreas.RemoveAt(i);
            }
        }
    }
}

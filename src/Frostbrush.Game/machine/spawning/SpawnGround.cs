using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine.Spawning;

/// <summary>
/// What a spawner reads once at level start: the candidate places (the career level's coverage points), the rink's
/// edges from the arena's coverage areas, and the machine to keep away from. A level it cannot place on — no career
/// level, no points, a drawn line (its points are the line itself), or an arena without the five edge areas — gives
/// no ground and one warning, so the spawner places nothing.
/// </summary>
internal sealed class SpawnGround
{
    /// <summary>Coverage areas the edge checks read: 0 spans the full x extent, 3 holds the lowest z, 4 the highest.</summary>
    public const int EdgeAreasNeeded = 5;

    private readonly World world;
    private readonly string owner;
    private bool warnedFull;

    private SpawnGround(World world, string owner, Vector3[] points, Bounds? fullWidth, Bounds? lowEnd, Bounds? highEnd, Transform? machine)
    {
        this.world = world;
        this.owner = owner;
        Points = points;
        FullWidth = fullWidth;
        LowEnd = lowEnd;
        HighEnd = highEnd;
        Machine = machine;
    }

    public Vector3[] Points { get; }

    /// <summary>The machine's transform; null when the scene has none (nothing to keep away from).</summary>
    public Transform? Machine { get; }

    private Bounds? FullWidth { get; }

    private Bounds? LowEnd { get; }

    private Bounds? HighEnd { get; }

    /// <summary>True when <paramref name="world"/> plays a career level; spawners do nothing at all otherwise.</summary>
    public static bool IsCareer(World world) => world.GameManager is { isPlayingCareer: true };

    /// <summary>The ground for <paramref name="spawner"/>, or null (with a warning naming <paramref name="objects"/>) when it cannot place.</summary>
    public static SpawnGround? Read(Behaviour spawner, CareerMode? careerMode, bool needsEdges, string objects)
    {
        var level = LevelManager.GetCurrentLevel(spawner.World);
        if (level is null)
        {
            return null;
        }

        var name = spawner.GetType().Name;
        if (careerMode is null)
        {
            spawner.World.Log.LogWarning($"{name}: no career mode in the scene; no {objects} are placed.");
            return null;
        }

        if (level.drawingLine)
        {
            spawner.World.Log.LogWarning($"{name}: a drawn-line level has only the line's points to stand on; no {objects} are placed.");
            return null;
        }

        if (careerMode.points.Length == 0)
        {
            spawner.World.Log.LogWarning($"{name}: the level has no coverage points to stand on; no {objects} are placed.");
            return null;
        }

        Bounds? fullWidth = null, lowEnd = null, highEnd = null;
        if (needsEdges)
        {
            var areas = careerMode.arenaManager?.GetPointsAreas() ?? [];
            if (areas.Length < EdgeAreasNeeded)
            {
                spawner.World.Log.LogWarning($"{name}: the arena has {areas.Length} coverage areas, too few to find the rink's edges ({EdgeAreasNeeded} needed); no {objects} are placed.");
                return null;
            }

            (fullWidth, lowEnd, highEnd) = (areas[0].Bounds, areas[3].Bounds, areas[4].Bounds);
        }

        var machine = spawner.World.FindObjectOfType<Glacero>()?.Transform;
        return new SpawnGround(spawner.World, name, careerMode.points, fullWidth, lowEnd, highEnd, machine);
    }

    /// <summary>The x range inside the edges by <paramref name="edge"/> metres; null when the ground has no edges.</summary>
    public (float Min, float Max)? XRange(float edge) =>
        FullWidth is { } b ? (b.Min.X + edge, b.Max.X - edge) : null;

    /// <summary>The z range inside the rink's ends by <paramref name="edge"/> metres; null when the ground has no edges.</summary>
    public (float Min, float Max)? ZRange(float edge) =>
        LowEnd is { } low && HighEnd is { } high ? (low.Min.Z + edge, high.Max.Z - edge) : null;

    public Vector3? MachinePosition => Machine?.Position;

    /// <summary>
    /// Clear of <paramref name="sameKind"/> by <paramref name="distance"/>, inside the side edges by
    /// <paramref name="edge"/> and <paramref name="machineDistance"/> from the machine: what every listed object keeps to.
    /// </summary>
    public PlacementTest Spread(List<Vector3> sameKind, float distance, float edge, float machineDistance) => new()
    {
        SameKind = sameKind,
        SameKindDistance = distance,
        XRange = XRange(edge),
        Machine = MachinePosition,
        MachineDistance = machineDistance,
    };

    /// <summary>Only the machine to keep <paramref name="distance"/> metres away from.</summary>
    public PlacementTest AwayFromMachine(float distance) => new() { Machine = MachinePosition, MachineDistance = distance };

    /// <summary>
    /// Makes objects from <paramref name="template"/> at places passing <paramref name="test"/> until
    /// <paramref name="points"/> holds <paramref name="count"/>, listing each place (set to <paramref name="height"/>
    /// above the ice when given); when the ice runs out, says once how many <paramref name="objects"/> found room.
    /// </summary>
    public void Fill(ObjectTemplate template, int count, int maxTries, in PlacementTest test, List<Vector3> points, List<GameObject> made, float? height, string objects)
    {
        while (points.Count < count)
        {
            if (!TryDraw(maxTries, test, out var p))
            {
                WarnFull($"only {points.Count} of {count} {objects} found a free place on the ice");
                return;
            }

            var place = At(p, height);
            points.Add(place);
            made.Add(world.Instantiate(template, place, Quaternion.Identity));
        }
    }

    /// <summary>
    /// Moves <paramref name="target"/> upright to a new place passing <paramref name="test"/> and lists the place, as
    /// <see cref="Fill"/> does; with no place free, says <paramref name="whenFull"/> once and takes it off the ice.
    /// </summary>
    public bool TryMove(GameObject target, int maxTries, in PlacementTest test, List<Vector3> points, float? height, string whenFull)
    {
        if (!TryDraw(maxTries, test, out var p))
        {
            WarnFull(whenFull);
            target.SetActive(false);
            return false;
        }

        var place = At(p, height);
        points.Add(place);
        target.Transform.Position = place;
        target.Transform.Rotation = Quaternion.Identity;
        return true;
    }

    /// <summary>Says once per level that the ice has no free place left for <paramref name="what"/>; later misses stay quiet.</summary>
    public void WarnFull(string what)
    {
        if (!warnedFull)
        {
            warnedFull = true;
            world.Log.LogWarning(owner + ": " + what + ".");
        }
    }

    /// <summary>
    /// A place passing <paramref name="test"/>: up to <paramref name="maxTries"/> uniform draws, then one walk over every
    /// point from a random start, so a place is found whenever one exists and a full rink costs one pass, never a hang.
    /// </summary>
    public bool TryDraw(int maxTries, in PlacementTest test, out Vector3 place)
    {
        var random = world.Random;
        var points = Points;
        for (var i = 0; i < maxTries; i++)
        {
            var candidate = points[random.Range(0, points.Length)];
            if (test.Passes(candidate))
            {
                place = candidate;
                return true;
            }
        }

        var start = random.Range(0, points.Length);
        for (var k = 0; k < points.Length; k++)
        {
            var candidate = points[(start + k) % points.Length];
            if (test.Passes(candidate))
            {
                place = candidate;
                return true;
            }
        }

        place = default;
        return false;
    }

    private static Vector3 At(Vector3 p, float? height) => height is { } y ? new Vector3(p.X, y, p.Z) : p;
}

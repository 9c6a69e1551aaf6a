using System.Numerics;

namespace Frostbrush.Game.Machine.Spawning;

/// <summary>
/// What a candidate place must keep clear of: the objects of its own kind, those of the other kind, the rink's x and
/// z edges and the machine. Each check is optional; a failed check only marks the place rejected and the remaining
/// lists are still walked, so the answer never depends on the order the checks are written in.
/// </summary>
internal readonly struct PlacementTest
{
    public List<Vector3>? SameKind { get; init; }

    public float SameKindDistance { get; init; }

    public List<Vector3>? OtherKind { get; init; }

    public float OtherKindDistance { get; init; }

    /// <summary>Allowed x range (edges already pulled in by the edge distance); unchecked when null.</summary>
    public (float Min, float Max)? XRange { get; init; }

    /// <summary>Allowed z range, as <see cref="XRange"/>.</summary>
    public (float Min, float Max)? ZRange { get; init; }

    /// <summary>Where the machine stands now; unchecked when null.</summary>
    public Vector3? Machine { get; init; }

    public float MachineDistance { get; init; }

    public bool Passes(Vector3 p)
    {
        var rejected = false;
        if (SameKind is { } same)
        {
            rejected |= TooClose(same, p, SameKindDistance);
        }

        if (OtherKind is { } other)
        {
            rejected |= TooClose(other, p, OtherKindDistance);
        }

        if (XRange is { } x && (p.X < x.Min || p.X > x.Max))
        {
            rejected = true;
        }

        if (ZRange is { } z && (p.Z < z.Min || p.Z > z.Max))
        {
            rejected = true;
        }

        if (Machine is { } machine && Vector3.Distance(p, machine) < MachineDistance)
        {
            rejected = true;
        }

        return !rejected;
    }

    private static bool TooClose(List<Vector3> placed, Vector3 p, float distance)
    {
        var tooClose = false;
        for (var i = 0; i < placed.Count; i++)
        {
            if (Vector3.Distance(placed[i], p) < distance)
            {
                tooClose = true;
            }
        }

        return tooClose;
    }
}

using System.Numerics;

namespace Frostbrush.Engine;

internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
    Boards,
}

/// <summary>
/// A collider's shape placed in the world for one (sub-)step: sphere (centre, radius), capsule (segment
/// <see cref="P0"/>–<see cref="P1"/>, radius), box (centre, rotation, half extents) or the boards (see
/// <see cref="RinkShape"/>). Plain data so the narrow phase never allocates.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 P0;
    public Vector3 P1;
    public RinkShape Rink;

    /// <summary>World box around the shape (the boards: unbounded).</summary>
    public readonly Bounds Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Sphere:
                    return new Bounds(Center, new Vector3(Radius));
                case ShapeKind.Capsule:
                    return Bounds.FromMinMax(Vector3.Min(P0, P1) - new Vector3(Radius), Vector3.Max(P0, P1) + new Vector3(Radius));
                case ShapeKind.Box:
                    var ax = Vector3.Transform(new Vector3(HalfExtents.X, 0f, 0f), Rotation);
                    var ay = Vector3.Transform(new Vector3(0f, HalfExtents.Y, 0f), Rotation);
                    var az = Vector3.Transform(new Vector3(0f, 0f, HalfExtents.Z), Rotation);
                    var e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
                    return new Bounds(Center, e);
                default:
                    return new Bounds(Vector3.Zero, new Vector3(float.PositiveInfinity));
            }
        }
    }

    /// <summary>Radius of a ball around <see cref="Center"/> holding the shape (for motion bounds).</summary>
    public readonly float BoundingRadius => Kind switch
    {
        ShapeKind.Sphere => Radius,
        ShapeKind.Capsule => (Vector3.Distance(P0, P1) * 0.5f) + Radius,
        ShapeKind.Box => HalfExtents.Length(),
        _ => 0f,
    };

    /// <summary>Box corner <paramref name="i"/> (0..7) in the world.</summary>
    public readonly Vector3 Corner(int i) =>
        Center + Vector3.Transform(
            new Vector3((i & 1) == 0 ? -HalfExtents.X : HalfExtents.X, (i & 2) == 0 ? -HalfExtents.Y : HalfExtents.Y, (i & 4) == 0 ? -HalfExtents.Z : HalfExtents.Z),
            Rotation);

    /// <summary>
    /// The shape as a few balls for contacts with the ice and the boards (both bound convex free space, so the
    /// shape is clear of them exactly when these are): a sphere is one, a capsule its two end balls, a box its eight
    /// corners with radius 0.
    /// </summary>
    public readonly int SupportCount => Kind switch
    {
        ShapeKind.Sphere => 1,
        ShapeKind.Capsule => 2,
        ShapeKind.Box => 8,
        _ => 0,
    };

    public readonly Vector3 Support(int i, out float radius)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                radius = Radius;
                return Center;
            case ShapeKind.Capsule:
                radius = Radius;
                return i == 0 ? P0 : P1;
            default:
                radius = 0f;
                return Corner(i);
        }
    }
}

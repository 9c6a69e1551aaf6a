/*
 * Reduces radius, height and axis to a scaled radius and half segment in Measure, which the world
 * shape, volume and inertia all start from, so the three agree on the capsule's size.
 */
using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// A cylinder with round ends: <see cref="Height"/> is the full length tip to tip along the local axis
/// <see cref="Direction"/> (0 x, 1 y, 2 z), never less than two radii.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public int Direction { get; set; } = 1;

    internal override void BuildShape(Vector3 center, Quaternion rotation, Vector3 scale, ref WorldShape shape)
    {
        var (radius, halfSegment, axis) = Measure(scale);
        var offset = Vector3.Transform(axis * halfSegment, rotation);
        shape.Kind = ShapeKind.Capsule;
        shape.Center = center;
        shape.Rotation = rotation;
        shape.Radius = radius;
        shape.P0 = center - offset;
        shape.P1 = center + offset;
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, half, _) = Measure(scale);
        // The cylinder between the end centres plus two half balls, added as one full ball. Height
        // counts the caps, so only 2 * half is cylinder.
        return (MathF.PI * r * r * 2f * half) + (4f / 3f * MathF.PI * r * r * r);
    }

    internal override Vector3 UnitInertia(Vector3 scale)
    {
        // A solid cylinder of the full length is close enough for tumbling limbs.
        var (r, half, _) = Measure(scale);
        var length = (2f * half) + (2f * r);
        var along = 0.5f * r * r;
        var across = ((3f * r * r) + (length * length)) / 12f;
        // The cases must match those in Measure: a Direction other than 0 or 2 means y in both.
        return Direction switch
        {
            0 => new Vector3(along, across, across),
            2 => new Vector3(across, across, along),
            _ => new Vector3(across, along, across),
        };
    }

    private (float Radius, float HalfSegment, Vector3 Axis) Measure(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        Vector3 axis;
        float along;
        float across;
        switch (Direction)
        {
            case 0:
                axis = Vector3.UnitX;
                along = a.X;
                across = MathF.Max(a.Y, a.Z);
                break;
            case 2:
                axis = Vector3.UnitZ;
                along = a.Z;
                across = MathF.Max(a.X, a.Y);
                break;
            default:
                axis = Vector3.UnitY;
                along = a.Y;
                across = MathF.Max(a.X, a.Z);
                break;
        }

        var radius = MathF.Abs(Radius) * across;
        // Takes the cap off half the height, so the defaults at scale 1 give 1 - 0.5 = 0.5. A
        // height under two radii stops at 0, which puts both end points on the centre and leaves a
        // ball.
        var half = MathF.Max((MathF.Abs(Height) * along * 0.5f) - radius, 0f);
        return (radius, half, axis);
    }
}

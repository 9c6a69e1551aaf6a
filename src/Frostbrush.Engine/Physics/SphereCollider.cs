/*
 * Turns a radius and the object's scale into a world-space ball, its volume and its inertia for
 * one unit of mass, all three from the same scaled radius.
 */
using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>A ball of <see cref="Radius"/> metres around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override void BuildShape(Vector3 center, Quaternion rotation, Vector3 scale, ref WorldShape shape)
    {
        shape.Kind = ShapeKind.Sphere;
        shape.Center = center;
        shape.Rotation = rotation;
        shape.Radius = MathF.Abs(Radius) * MaxAbs(scale);
    }

    internal override float Volume(Vector3 scale)
    {
        var r = MathF.Abs(Radius) * MaxAbs(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Vector3 UnitInertia(Vector3 scale)
    {
        var r = MathF.Abs(Radius) * MaxAbs(scale);
        return new Vector3(0.4f * r * r);
    }

    /// <summary>
    /// The largest axis wins, so an uneven scale keeps the ball round: scale (1, -3, 2) gives 3,
    /// and radius 0.5 becomes 1.5.
    /// </summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/*
 * Scales the box by its object's lossy scale, sign dropped, to give the world shape for contacts
 * and the volume and inertia that MassProperties weighs.
 */
using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>A box of <see cref="Size"/> (local x, y, z) around <see cref="Collider.Center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override void BuildShape(Vector3 center, Quaternion rotation, Vector3 scale, ref WorldShape shape)
    {
        shape.Kind = ShapeKind.Box;
        shape.Center = center;
        shape.Rotation = rotation;
        shape.HalfExtents = Vector3.Abs(Size * scale) * 0.5f;
    }

    internal override float Volume(Vector3 scale)
    {
        var s = Vector3.Abs(Size * scale);
        return s.X * s.Y * s.Z;
    }

    internal override Vector3 UnitInertia(Vector3 scale)
    {
        var s = Vector3.Abs(Size * scale);
        var sq = s * s;
        // Each axis takes the squares of the other two sides: a unit cube gives 1/6 on all three.
        return new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) / 12f;
    }
}

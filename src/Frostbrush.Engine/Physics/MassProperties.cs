using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// A body's centre of mass and inertia from its solid colliders, its mass shared between them by volume. The inertia
/// keeps the principal moments on the body's axes (products of inertia from turned colliders are dropped), which is
/// plenty for machines, cones and limbs.
/// </summary>
internal static class MassProperties
{
    public static void Compute(Rigidbody b)
    {
        var totalVolume = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }

            var v = c.Volume(c.StepScale);
            totalVolume += v;
            weighted += c.BodyLocalPosition * v;
        }

        var mass = b.Mass;
        if (totalVolume <= 1e-9f)
        {
            b.AutoCenterOfMass = Vector3.Zero;
            b.AutoInertia = new Vector3(0.1f * mass);
        }
        else
        {
            var com = weighted / totalVolume;
            b.AutoCenterOfMass = com;
            var inertia = Vector3.Zero;
            foreach (var c in b.Colliders)
            {
                if (c.IsTrigger)
                {
                    continue;
                }

                var share = mass * c.Volume(c.StepScale) / totalVolume;
                inertia += share * (Rotated(c.UnitInertia(c.StepScale), c.BodyLocalRotation) + ParallelAxis(c.BodyLocalPosition - com));
            }

            b.AutoInertia = Vector3.Max(inertia, new Vector3(1e-6f * mass));
        }

        var moments = b.InertiaTensor;
        b.InverseMass = b.IsKinematic ? 0f : 1f / mass;
        b.InverseInertiaLocal = b.IsKinematic ? Vector3.Zero : new Vector3(1f / moments.X, 1f / moments.Y, 1f / moments.Z);
    }

    /// <summary>Diagonal of R·diag(moments)·Rᵀ.</summary>
    private static Vector3 Rotated(Vector3 moments, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            (m.M11 * m.M11 * moments.X) + (m.M21 * m.M21 * moments.Y) + (m.M31 * m.M31 * moments.Z),
            (m.M12 * m.M12 * moments.X) + (m.M22 * m.M22 * moments.Y) + (m.M32 * m.M32 * moments.Z),
            (m.M13 * m.M13 * moments.X) + (m.M23 * m.M23 * moments.Y) + (m.M33 * m.M33 * moments.Z));
    }

    private static Vector3 ParallelAxis(Vector3 d) => new((d.Y * d.Y) + (d.Z * d.Z), (d.X * d.X) + (d.Z * d.Z), (d.X * d.X) + (d.Y * d.Y));
}

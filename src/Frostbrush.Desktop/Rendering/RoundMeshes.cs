using System.Numerics;
using Raylib_cs;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// Cylinders and cones of diameter 1 standing on y = 0, one band of triangles from bottom to top. The stock
/// generators cut the side into eight bands, which looks no different under smooth normals but sends four to
/// eight times the corners: on a rink of skaters, pucks and cones that was most of the frame's vertices, and the
/// software renderer pays for each one. A capsule is an open cylinder closed by two domes, not two whole balls
/// whose inner halves are hidden in it: a skater is mostly capsules.
/// </summary>
internal static class RoundMeshes
{
    private const float Radius = 0.5f;

    /// <summary>A cylinder 1 high with flat caps, its side smooth.</summary>
    public static Mesh Cylinder(int slices) => Upload(CylinderTriangles(slices));

    /// <summary>A capsule's body: a cylinder with no caps, as its ends close it.</summary>
    public static Mesh OpenCylinder(int slices) => Upload(CylinderTriangles(slices, caps: false));

    /// <summary>A capsule's end: the upper half of a ball of diameter 1 on y = 0, in <paramref name="rings"/> bands to its pole.</summary>
    public static Mesh Dome(int slices, int rings) => Upload(DomeTriangles(slices, rings));

    /// <summary>A cone 1 high on a flat base, its side smooth.</summary>
    public static Mesh Cone(int slices) => Upload(ConeTriangles(slices));

    /// <summary>The cylinder's corners and normals, three per triangle, each turned to face out.</summary>
    public static (Vector3[] Corners, Vector3[] Normals) CylinderTriangles(int slices, bool caps = true)
    {
        var corners = new List<Vector3>();
        var normals = new List<Vector3>();
        for (var i = 0; i < slices; i++)
        {
            var (n0, n1) = (Around(i, slices), Around(i + 1, slices));
            var (b0, b1) = (n0 * Radius, n1 * Radius);
            var (t0, t1) = (b0 + Vector3.UnitY, b1 + Vector3.UnitY);
            var side = Vector3.Normalize(n0 + n1);
            Add(corners, normals, (b0, n0), (b1, n1), (t1, n1), side);
            Add(corners, normals, (b0, n0), (t1, n1), (t0, n0), side);
            if (!caps)
            {
                continue;
            }

            Add(corners, normals, (Vector3.UnitY, Vector3.UnitY), (t0, Vector3.UnitY), (t1, Vector3.UnitY), Vector3.UnitY);
            Add(corners, normals, (Vector3.Zero, -Vector3.UnitY), (b0, -Vector3.UnitY), (b1, -Vector3.UnitY), -Vector3.UnitY);
        }

        return ([.. corners], [.. normals]);
    }

    /// <summary>The cone's corners and normals, three per triangle, each turned to face out.</summary>
    public static (Vector3[] Corners, Vector3[] Normals) ConeTriangles(int slices)
    {
        var corners = new List<Vector3>();
        var normals = new List<Vector3>();

        // The side leans in by the radius over the height: its normal rises by the same share.
        static Vector3 SideNormal(Vector3 around) => Vector3.Normalize(around + (Vector3.UnitY * Radius));
        for (var i = 0; i < slices; i++)
        {
            var (a0, a1) = (Around(i, slices), Around(i + 1, slices));
            var (b0, b1) = (a0 * Radius, a1 * Radius);
            var tip = SideNormal(Vector3.Normalize(a0 + a1));
            Add(corners, normals, (b0, SideNormal(a0)), (b1, SideNormal(a1)), (Vector3.UnitY, tip), tip);
            Add(corners, normals, (Vector3.Zero, -Vector3.UnitY), (b0, -Vector3.UnitY), (b1, -Vector3.UnitY), -Vector3.UnitY);
        }

        return ([.. corners], [.. normals]);
    }

    /// <summary>The dome's corners and normals, three per triangle, each turned to face out; its rim matches the cylinder's.</summary>
    public static (Vector3[] Corners, Vector3[] Normals) DomeTriangles(int slices, int rings)
    {
        var corners = new List<Vector3>();
        var normals = new List<Vector3>();
        Vector3 Point(int slice, int ring)
        {
            var (sin, cos) = MathF.SinCos(0.5f * MathF.PI * ring / rings);
            return ring == rings ? Vector3.UnitY : (Around(slice, slices) * cos) + (Vector3.UnitY * sin);
        }

        for (var ring = 0; ring < rings; ring++)
        {
            for (var i = 0; i < slices; i++)
            {
                var (a, b, c, d) = (Point(i, ring), Point(i + 1, ring), Point(i + 1, ring + 1), Point(i, ring + 1));
                var outward = Vector3.Normalize(a + b + c + d);
                Add(corners, normals, (a * Radius, a), (b * Radius, b), (c * Radius, c), outward);
                if (ring + 1 < rings)
                {
                    Add(corners, normals, (a * Radius, a), (c * Radius, c), (d * Radius, d), outward);
                }
            }
        }

        return ([.. corners], [.. normals]);
    }

    /// <summary>The unit direction of step <paramref name="i"/> of <paramref name="slices"/> round the y axis, from +x towards -z.</summary>
    private static Vector3 Around(int i, int slices)
    {
        var (sin, cos) = MathF.SinCos(2f * MathF.PI * (i % slices) / slices);
        return new Vector3(cos, 0f, -sin);
    }

    private static void Add(List<Vector3> corners, List<Vector3> normals, (Vector3 P, Vector3 N) a, (Vector3 P, Vector3 N) b, (Vector3 P, Vector3 N) c, Vector3 outward)
    {
        // Counter-clockwise seen from outside, as the stock meshes are wound.
        if (Vector3.Dot(Vector3.Cross(b.P - a.P, c.P - a.P), outward) < 0f)
        {
            (b, c) = (c, b);
        }

        corners.AddRange([a.P, b.P, c.P]);
        normals.AddRange([a.N, b.N, c.N]);
    }

    private static Mesh Upload((Vector3[] Corners, Vector3[] Normals) triangles) => WeldedMesh.From(triangles.Corners, triangles.Normals);
}

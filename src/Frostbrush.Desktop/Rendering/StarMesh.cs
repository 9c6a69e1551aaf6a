using System.Numerics;
using Raylib_cs;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// A five-pointed star as a flat-shaded prism filling the unit box: one point up in the x–y plane, outer radius
/// 0.5, z from -0.5 to 0.5. Every triangle has its own corners, so the faces keep sharp edges.
/// </summary>
internal static class StarMesh
{
    private const int Points = 5;
    private const float Outer = 0.5f;
    private const float Inner = 0.21f;

    /// <summary>The star's corners and outward normals, three per triangle, front and back faces and the sides.</summary>
    public static (Vector3[] Corners, Vector3[] Normals) Triangles()
    {
        var rim = new Vector2[Points * 2];
        for (var i = 0; i < rim.Length; i++)
        {
            var angle = (MathF.PI / 2f) + (i * MathF.PI / Points);
            var r = i % 2 == 0 ? Outer : Inner;
            rim[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }

        var corners = new List<Vector3>();
        var normals = new List<Vector3>();
        void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, outward) < 0f)
            {
                (b, c) = (c, b);
                n = -n;
            }

            n = Vector3.Normalize(n);
            corners.AddRange([a, b, c]);
            normals.AddRange([n, n, n]);
        }

        for (var i = 0; i < rim.Length; i++)
        {
            var p = rim[i];
            var q = rim[(i + 1) % rim.Length];
            var front = new Vector3(0f, 0f, 0.5f);
            var back = new Vector3(0f, 0f, -0.5f);
            Triangle(front, new Vector3(p, 0.5f), new Vector3(q, 0.5f), Vector3.UnitZ);
            Triangle(back, new Vector3(p, -0.5f), new Vector3(q, -0.5f), -Vector3.UnitZ);
            var edge = q - p;
            var outward = new Vector3(edge.Y, -edge.X, 0f);
            if (Vector2.Dot(new Vector2(outward.X, outward.Y), (p + q) * 0.5f) < 0f)
            {
                outward = -outward;
            }

            Triangle(new Vector3(p, 0.5f), new Vector3(q, 0.5f), new Vector3(q, -0.5f), outward);
            Triangle(new Vector3(p, 0.5f), new Vector3(q, -0.5f), new Vector3(p, -0.5f), outward);
        }

        return ([.. corners], [.. normals]);
    }

    /// <summary>Builds the star and uploads it to the graphics card.</summary>
    public static Mesh Create()
    {
        var (corners, normals) = Triangles();
        var mesh = new Mesh(corners.Length, corners.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        corners.CopyTo(mesh.VerticesAs<Vector3>());
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        mesh.TexCoordsAs<Vector2>().Clear();
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}

using System.Numerics;
using Raylib_cs;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// A mesh of separate triangles made into shared corners and an index list: the same triangles, each corner the
/// same position, normal and texture point, but a corner that several triangles share is sent and shaded once.
/// The generated round meshes repeat every corner up to six times, and the software renderer shades each copy.
/// </summary>
internal static class WeldedMesh
{
    /// <summary>Welds and uploads <paramref name="source"/>'s triangles, then unloads it.</summary>
    public static unsafe Mesh From(Mesh source)
    {
        var points = source.TexCoords == null ? [] : source.TexCoordsAs<Vector2>();
        var welded = Weld(source.VerticesAs<Vector3>(), source.NormalsAs<Vector3>(), points);
        Raylib.UnloadMesh(source);
        return Upload(welded);
    }

    /// <summary>Welds and uploads a list of triangles, three corners each.</summary>
    public static Mesh From(Vector3[] corners, Vector3[] normals) => Upload(Weld(corners, normals, []));

    private static Mesh Upload((Vector3[] Corners, Vector3[] Normals, Vector2[] Points, ushort[] Indices) welded)
    {
        var (corners, normals, points, indices) = welded;
        var mesh = new Mesh(corners.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        corners.CopyTo(mesh.VerticesAs<Vector3>());
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        points.CopyTo(mesh.TexCoordsAs<Vector2>());
        indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The distinct corners of a triangle list, in first-use order, and each triangle corner's index among them.</summary>
    public static (Vector3[] Corners, Vector3[] Normals, Vector2[] Points, ushort[] Indices) Weld(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> points)
    {
        if (corners.Length > ushort.MaxValue)
        {
            throw new ArgumentException("Too many corners for 16-bit indices.", nameof(corners));
        }

        var seen = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
        var uniqueCorners = new List<Vector3>();
        var uniqueNormals = new List<Vector3>();
        var uniquePoints = new List<Vector2>();
        var indices = new ushort[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            var key = (corners[i], normals[i], points.IsEmpty ? Vector2.Zero : points[i]);
            if (!seen.TryGetValue(key, out var index))
            {
                index = (ushort)uniqueCorners.Count;
                seen.Add(key, index);
                uniqueCorners.Add(key.Item1);
                uniqueNormals.Add(key.Item2);
                uniquePoints.Add(key.Item3);
            }

            indices[i] = index;
        }

        return ([.. uniqueCorners], [.. uniqueNormals], [.. uniquePoints], indices);
    }
}

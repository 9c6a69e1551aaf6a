/*
 * Checks the star's triangle list corner by corner for its extent, and triangle by triangle for
 * winding and normals.
 */
using System.Numerics;
using Frostbrush.Desktop.Rendering;

namespace Frostbrush.Desktop.Tests;

public class StarMeshTests
{
    [Fact]
    public void The_star_fills_the_unit_box_and_every_face_looks_outwards()
    {
        var (corners, normals) = StarMesh.Triangles();
        Assert.Equal(corners.Length, normals.Length);
        Assert.Equal(0, corners.Length % 3);

        Assert.All(corners, c => Assert.True(MathF.Abs(c.X) <= 0.5f + 1e-5f && MathF.Abs(c.Y) <= 0.5f + 1e-5f && MathF.Abs(c.Z) <= 0.5f + 1e-5f, $"{c}"));
        // Staying inside the box would also hold for a tiny star, so one corner has to reach the
        // top at 0.5.
        Assert.Equal(0.5f, corners.Max(c => c.Y), 4);

        for (var i = 0; i < corners.Length; i += 3)
        {
            var (a, b, c) = (corners[i], corners[i + 1], corners[i + 2]);
            var winding = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3f;

            // Counter-clockwise seen from outside (drawn, not culled), and the normal agrees with it.
            Assert.True(Vector3.Dot(winding, normals[i]) > 0f, $"triangle {i / 3} winds inwards");
            Assert.Equal(1f, normals[i].Length(), 4);
            // The star surrounds the origin, so the vector to a triangle's centre serves as its
            // outward direction.
            Assert.True(Vector3.Dot(normals[i], centre) > 0f, $"triangle {i / 3} faces the middle");
        }
    }
}

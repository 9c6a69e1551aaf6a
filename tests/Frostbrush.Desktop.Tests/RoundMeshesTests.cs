/*
 * Checks the generated triangle lists of round shapes, which are read three corners at a time, and
 * the welded form made from them. Triangles maps a test name to a generator call, so the theory
 * runs the same geometric checks over differently shaped and differently divided meshes.
 */
using System.Numerics;
using Frostbrush.Desktop.Rendering;

namespace Frostbrush.Desktop.Tests;

public class RoundMeshesTests
{
    public static TheoryData<string> Shapes => ["cylinder", "open cylinder", "cone", "dome", "small dome"];

    /// <summary>Back faces are culled, so a triangle wound the wrong way is a hole in the shape.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_out_and_every_corner_lies_on_the_shape(string shape)
    {
        var (corners, normals) = Triangles(shape);
        Assert.NotEmpty(corners);
        for (var i = 0; i < corners.Length; i += 3)
        {
            var (a, b, c) = (corners[i], corners[i + 1], corners[i + 2]);
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // its length is twice the triangle's area, so it is compared by sign or by ratio only.
            var facing = Vector3.Cross(b - a, c - a);
            var middle = (a + b + c) / 3f;
            // Out from the axis on the side, up or down on the flat ends, out from the centre on a dome.
            var dome = shape.Contains("dome", StringComparison.Ordinal);
            var outward = dome ? middle : middle with { Y = 0f };
            // A flat end has its whole normal along Y. The slanted side of a cone with radius 0.5
            // and height 1 has a Y share of only about 0.4, so it stays with the sides.
            if (!dome && MathF.Abs(facing.Y) > 0.99f * facing.Length())
            {
                // The shape spans Y from 0 to 1, so an end at 1 gives +0.5 and must face up, while
                // one at 0 gives -0.5 and must face down.
                outward = new Vector3(0f, middle.Y - 0.5f, 0f);
            }

            Assert.True(Vector3.Dot(facing, outward) > 0f, $"triangle {i / 3} of the {shape} faces in");
        }

        foreach (var (corner, normal) in corners.Zip(normals))
        {
            Assert.InRange(corner.Y, -1e-5f, 1f + 1e-5f);
            Assert.InRange(new Vector2(corner.X, corner.Z).Length(), 0f, 0.5f + 1e-5f);
            Assert.Equal(1f, normal.Length(), 4);
        }
    }

    [Fact]
    public void A_dome_closes_its_capsule_body_rim_to_rim()
    {
        // Rounding to five decimals lets corners computed by different generators compare equal
        // despite float noise, and the set drops corners that neighbouring triangles repeat.
        static HashSet<Vector3> Rim(Vector3[] corners) => [.. corners.Where(c => MathF.Abs(c.Y) < 1e-6f).Select(c => new Vector3(MathF.Round(c.X, 5), 0f, MathF.Round(c.Z, 5)))];

        Assert.Equal(Rim(RoundMeshes.CylinderTriangles(8, caps: false).Corners), Rim(RoundMeshes.DomeTriangles(8, 3).Corners));
    }

    [Fact]
    public void Welding_keeps_every_triangle_and_shares_the_repeated_corners()
    {
        var (corners, normals) = RoundMeshes.CylinderTriangles(8);

        var (unique, uniqueNormals, _, indices) = WeldedMesh.Weld(corners, normals, []);

        // Following the indices must rebuild the input in its old order, so a dropped, reordered
        // or wrongly merged corner shows up here.
        Assert.Equal(corners, indices.Select(i => unique[i]));
        Assert.Equal(normals, indices.Select(i => uniqueNormals[i]));
        Assert.True(unique.Length < corners.Length / 2);
    }

    private static (Vector3[] Corners, Vector3[] Normals) Triangles(string shape) => shape switch
    {
        "cylinder" => RoundMeshes.CylinderTriangles(16),
        "open cylinder" => RoundMeshes.CylinderTriangles(8, caps: false),
        "cone" => RoundMeshes.ConeTriangles(10),
        "dome" => RoundMeshes.DomeTriangles(16, 6),
        _ => RoundMeshes.DomeTriangles(8, 3),
    };
}

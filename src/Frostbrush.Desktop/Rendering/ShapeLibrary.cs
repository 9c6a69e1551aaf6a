using System.Numerics;
using Frostbrush.Engine;
using Raylib_cs;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// One unit mesh per shape, made once and drawn again and again with a transform: a 1×1 plane in x–z, a unit
/// cube, a cylinder, a sphere and a cone of diameter 1, each centred on the origin. A capsule is drawn as a cylinder
/// with a half sphere at each end. Round shapes and cones smaller than <see cref="SmallRound"/> across use coarser meshes:
/// a rink full of skaters is mostly small limbs, and the software renderer pays for every vertex.
/// </summary>
internal sealed class ShapeLibrary : IDisposable
{
    private readonly Mesh plane;
    private readonly Mesh cube;
    private readonly Mesh cylinder;
    private readonly Mesh sphere;
    private readonly Mesh smallCylinder;
    private readonly Mesh smallSphere;
    private readonly Mesh star;
    private readonly Mesh cone;
    private readonly Mesh smallCone;

    public ShapeLibrary()
    {
        plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        cube = Raylib.GenMeshCube(1f, 1f, 1f);
        cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 16);
        sphere = Raylib.GenMeshSphere(0.5f, 12, 20);
        smallCylinder = Raylib.GenMeshCylinder(0.5f, 1f, 8);
        smallSphere = Raylib.GenMeshSphere(0.5f, 5, 8);
        star = StarMesh.Create();
        cone = Raylib.GenMeshCone(0.5f, 1f, 16);
        smallCone = Raylib.GenMeshCone(0.5f, 1f, 10);
    }

    /// <summary>
    /// The meshes and model matrices (engine convention: row vectors) that draw a renderer's shape with its
    /// <see cref="MeshRenderer.Size"/> and <see cref="MeshRenderer.Center"/> in its object's world transform.
    /// </summary>
    /// <summary>Metres across below which a sphere, cylinder, capsule or cone is drawn with the coarse meshes.</summary>
    public const float SmallRound = 0.5f;

    public int Parts(MeshKind kind, Vector3 size, Vector3 center, in Matrix4x4 world, Span<(Mesh Mesh, Matrix4x4 Model)> parts)
    {
        switch (kind)
        {
            case MeshKind.Plane:
                // A plane has no height; keep the y scale at 1 so its normal survives the transform.
                parts[0] = (plane, ShapeMatrices.Place(new Vector3(size.X, 1f, size.Z), center, Vector3.Zero) * world);
                return 1;
            case MeshKind.Box:
                parts[0] = (cube, ShapeMatrices.Place(size, center, Vector3.Zero) * world);
                return 1;
            case MeshKind.Sphere:
                parts[0] = (IsSmall(size) ? smallSphere : sphere, ShapeMatrices.Place(size, center, Vector3.Zero) * world);
                return 1;
            case MeshKind.Cylinder:
                // The generated cylinder stands on y = 0; drop it by half its height to centre it.
                parts[0] = (IsSmall(size) ? smallCylinder : cylinder, ShapeMatrices.Place(size, center, new Vector3(0f, -0.5f, 0f)) * world);
                return 1;
            case MeshKind.Star:
                parts[0] = (star, ShapeMatrices.Place(size, center, Vector3.Zero) * world);
                return 1;
            case MeshKind.Cone:
                // Like the cylinder, the generated cone stands on y = 0.
                parts[0] = (IsSmall(size) ? smallCone : cone, ShapeMatrices.Place(size, center, new Vector3(0f, -0.5f, 0f)) * world);
                return 1;
            case MeshKind.Capsule:
                var small = IsSmall(size);
                foreach (var (index, part) in ShapeMatrices.Capsule(size, center).Index())
                {
                    parts[index] = (index == 0 ? (small ? smallCylinder : cylinder) : (small ? smallSphere : sphere), part * world);
                }

                return 3;
            default:
                return 0;
        }
    }

    // Round shapes are judged by their width across (x and z); a long thin limb is still small.
    private static bool IsSmall(Vector3 size) => MathF.Max(size.X, size.Z) < SmallRound;

    public void Dispose()
    {
        Raylib.UnloadMesh(plane);
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(cylinder);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(smallCylinder);
        Raylib.UnloadMesh(smallSphere);
        Raylib.UnloadMesh(star);
        Raylib.UnloadMesh(cone);
        Raylib.UnloadMesh(smallCone);
    }
}

/// <summary>Local matrices that stretch the unit meshes into a renderer's shape (row-vector convention).</summary>
internal static class ShapeMatrices
{
    /// <summary>Guards against a zero scale, which would leave the normals undefined.</summary>
    private const float SmallestScale = 1e-4f;

    /// <summary>Moves the unit mesh by <paramref name="meshOffset"/>, scales it to <paramref name="size"/>, then centres it.</summary>
    public static Matrix4x4 Place(Vector3 size, Vector3 center, Vector3 meshOffset) =>
        Matrix4x4.CreateTranslation(meshOffset) * Matrix4x4.CreateScale(Safe(size)) * Matrix4x4.CreateTranslation(center);

    /// <summary>
    /// A capsule filling a box of <paramref name="size"/>: the ends are half spheres as wide as the capsule and
    /// as tall as half its narrower width; the body fills the height between them.
    /// The first matrix places the body (a cylinder), the other two the ends (spheres).
    /// </summary>
    public static Matrix4x4[] Capsule(Vector3 size, Vector3 center)
    {
        size = Safe(size);
        var capHeight = MathF.Min(MathF.Min(size.X, size.Z) * 0.5f, size.Y * 0.5f);
        var body = MathF.Max(size.Y - (2f * capHeight), SmallestScale);
        var capOffset = (size.Y * 0.5f) - capHeight;
        var capSize = new Vector3(size.X, 2f * capHeight, size.Z);
        return
        [
            Place(new Vector3(size.X, body, size.Z), center, new Vector3(0f, -0.5f, 0f)),
            Place(capSize, center + new Vector3(0f, capOffset, 0f), Vector3.Zero),
            Place(capSize, center - new Vector3(0f, capOffset, 0f), Vector3.Zero),
        ];
    }

    private static Vector3 Safe(Vector3 size) => new(Safe(size.X), Safe(size.Y), Safe(size.Z));

    private static float Safe(float value) => MathF.Abs(value) < SmallestScale ? MathF.CopySign(SmallestScale, value == 0f ? 1f : value) : value;
}

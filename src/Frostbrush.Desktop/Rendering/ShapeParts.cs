using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Rendering;

/// <summary>The unit meshes a shape is drawn with; <see cref="ShapeLibrary"/> holds one GPU mesh for each.</summary>
internal enum ShapeMesh
{
    Plane,
    Cube,
    Cylinder,
    SmallCylinder,
    Sphere,
    SmallSphere,
    Star,
    Cone,
    SmallCone,
    CapsuleBody,
    SmallCapsuleBody,
    CapsuleEnd,
    SmallCapsuleEnd,
}

/// <summary>One unit mesh placed in the world (row-vector model matrix, as the engine's).</summary>
internal readonly record struct PlacedMesh(ShapeMesh Mesh, Matrix4x4 Model);

/// <summary>
/// Which unit meshes draw a shape and where: a 1×1 plane in x–z, a unit cube, a cylinder, a sphere and a cone of
/// diameter 1, each centred on the origin; a capsule is an open cylinder with a dome at each end. Round shapes
/// and cones smaller than <see cref="SmallRound"/> across use coarser meshes: a rink full of skaters is mostly
/// small limbs, and the software renderer pays for every vertex. Needs no GPU.
/// </summary>
internal static class ShapeParts
{
    /// <summary>The most meshes one shape takes (a capsule).</summary>
    public const int MaxParts = 3;

    /// <summary>Metres across below which a sphere, cylinder, capsule or cone is drawn with the coarse meshes.</summary>
    public const float SmallRound = 0.5f;

    public const int MeshCount = (int)ShapeMesh.SmallCapsuleEnd + 1;

    /// <summary>
    /// The meshes and model matrices that draw a shape of <paramref name="size"/> around <paramref name="center"/>
    /// in a world transform, into <paramref name="parts"/> (at least <see cref="MaxParts"/> long); answers how many.
    /// </summary>
    public static int Of(MeshKind kind, Vector3 size, Vector3 center, in Matrix4x4 world, Span<PlacedMesh> parts)
    {
        switch (kind)
        {
            case MeshKind.Plane:
                // A plane has no height; keep the y scale at 1 so its normal survives the transform.
                parts[0] = new(ShapeMesh.Plane, ShapeMatrices.Place(new Vector3(size.X, 1f, size.Z), center, Vector3.Zero) * world);
                return 1;
            case MeshKind.Box:
                parts[0] = new(ShapeMesh.Cube, ShapeMatrices.Place(size, center, Vector3.Zero) * world);
                return 1;
            case MeshKind.Sphere:
                parts[0] = new(IsSmall(size) ? ShapeMesh.SmallSphere : ShapeMesh.Sphere, ShapeMatrices.Place(size, center, Vector3.Zero) * world);
                return 1;
            case MeshKind.Cylinder:
                // The unit cylinder stands on y = 0; drop it by half its height to centre it.
                parts[0] = new(IsSmall(size) ? ShapeMesh.SmallCylinder : ShapeMesh.Cylinder, ShapeMatrices.Place(size, center, new Vector3(0f, -0.5f, 0f)) * world);
                return 1;
            case MeshKind.Star:
                parts[0] = new(ShapeMesh.Star, ShapeMatrices.Place(size, center, Vector3.Zero) * world);
                return 1;
            case MeshKind.Cone:
                // Like the cylinder, the unit cone stands on y = 0.
                parts[0] = new(IsSmall(size) ? ShapeMesh.SmallCone : ShapeMesh.Cone, ShapeMatrices.Place(size, center, new Vector3(0f, -0.5f, 0f)) * world);
                return 1;
            case MeshKind.Capsule:
                var small = IsSmall(size);
                Span<Matrix4x4> capsule = stackalloc Matrix4x4[MaxParts];
                ShapeMatrices.Capsule(size, center, capsule);
                parts[0] = new(small ? ShapeMesh.SmallCapsuleBody : ShapeMesh.CapsuleBody, capsule[0] * world);
                parts[1] = new(small ? ShapeMesh.SmallCapsuleEnd : ShapeMesh.CapsuleEnd, capsule[1] * world);
                parts[2] = new(small ? ShapeMesh.SmallCapsuleEnd : ShapeMesh.CapsuleEnd, capsule[2] * world);
                return 3;
            default:
                return 0;
        }
    }

    // Round shapes are judged by their width across (x and z); a long thin limb is still small.
    private static bool IsSmall(Vector3 size) => MathF.Max(size.X, size.Z) < SmallRound;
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
    /// Writes the body's matrix (a cylinder) first, then the two ends' (domes standing on their rims, the lower one
    /// turned over).
    /// </summary>
    public static void Capsule(Vector3 size, Vector3 center, Span<Matrix4x4> parts)
    {
        size = Safe(size);
        var capHeight = MathF.Min(MathF.Min(size.X, size.Z) * 0.5f, size.Y * 0.5f);
        var body = MathF.Max(size.Y - (2f * capHeight), SmallestScale);
        var capOffset = (size.Y * 0.5f) - capHeight;
        var capSize = new Vector3(size.X, 2f * capHeight, size.Z);
        parts[0] = Place(new Vector3(size.X, body, size.Z), center, new Vector3(0f, -0.5f, 0f));
        parts[1] = Place(capSize, center + new Vector3(0f, capOffset, 0f), Vector3.Zero);
        // Turned half a turn about x rather than mirrored, so its triangles keep facing out.
        parts[2] = Matrix4x4.CreateRotationX(MathF.PI) * Place(capSize, center - new Vector3(0f, capOffset, 0f), Vector3.Zero);
    }

    private static Vector3 Safe(Vector3 size) => new(Safe(size.X), Safe(size.Y), Safe(size.Z));

    private static float Safe(float value) => MathF.Abs(value) < SmallestScale ? MathF.CopySign(SmallestScale, value == 0f ? 1f : value) : value;
}

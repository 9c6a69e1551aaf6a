/*
 * Builds the unit meshes up front, looks them up by enum value and frees them together; raylib's
 * generators upload to the GPU, so the window must be open from construction through disposal.
 */
using Raylib_cs;

namespace Frostbrush.Desktop.Rendering;

/// <summary>The GPU copy of every unit mesh of <see cref="ShapeMesh"/>, made once and drawn again and again with a transform.</summary>
internal sealed class ShapeLibrary : IDisposable
{
    /// <summary>
    /// The length follows the enum's last member, SmallCapsuleEnd (12 + 1 = 13 slots), so a member
    /// added after it would index past the end.
    /// </summary>
    private readonly Mesh[] meshes = new Mesh[ShapeParts.MeshCount];

    public ShapeLibrary()
    {
        meshes[(int)ShapeMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        meshes[(int)ShapeMesh.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)ShapeMesh.Cylinder] = RoundMeshes.Cylinder(16);
        // Radius 0.5 makes the sphere 1 across, so a shape's size serves directly as its scale.
        meshes[(int)ShapeMesh.Sphere] = WeldedMesh.From(Raylib.GenMeshSphere(0.5f, 12, 20));
        meshes[(int)ShapeMesh.SmallCylinder] = RoundMeshes.Cylinder(8);
        meshes[(int)ShapeMesh.SmallSphere] = WeldedMesh.From(Raylib.GenMeshSphere(0.5f, 5, 8));
        meshes[(int)ShapeMesh.Star] = StarMesh.Create();
        meshes[(int)ShapeMesh.Cone] = RoundMeshes.Cone(16);
        meshes[(int)ShapeMesh.SmallCone] = RoundMeshes.Cone(10);
        meshes[(int)ShapeMesh.CapsuleBody] = RoundMeshes.OpenCylinder(16);
        meshes[(int)ShapeMesh.SmallCapsuleBody] = RoundMeshes.OpenCylinder(8);
        meshes[(int)ShapeMesh.CapsuleEnd] = RoundMeshes.Dome(16, 6);
        meshes[(int)ShapeMesh.SmallCapsuleEnd] = RoundMeshes.Dome(8, 3);
    }

    /// <summary>
    /// The returned struct shares the library's GPU buffers, so callers must not unload it.
    /// </summary>
    public Mesh this[ShapeMesh mesh] => meshes[(int)mesh];

    public void Dispose()
    {
        foreach (var mesh in meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
    }
}

using System.Numerics;
using Raylib_cs;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// Draws a frame's shape instances: the whole frame's instances go up in one GPU buffer that lives as long as
/// the renderer (grown when a frame needs more, never made per call), and each run is one instanced call reading
/// its model matrix and colour from that buffer.
/// </summary>
internal sealed unsafe class InstancedShapes : IDisposable
{
    /// <summary>Where raylib keeps a mesh's index buffer among its vertex buffers.</summary>
    private const int IndexBufferSlot = 6;

    private readonly Shader shader;
    private readonly uint transformLocation;
    private readonly uint colorLocation;
    private readonly int mvpLocation;
    private uint buffer;
    private int capacity;

    /// <param name="shader">A shader taking a per-instance <c>mat4 instanceTransform</c> and <c>vec4 instanceColor</c>.</param>
    public InstancedShapes(Shader shader)
    {
        this.shader = shader;
        transformLocation = (uint)Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        colorLocation = (uint)Raylib.GetShaderLocationAttrib(shader, "instanceColor");
        mvpLocation = Raylib.GetShaderLocation(shader, "mvp");
    }

    /// <summary>Sends this frame's instances to the GPU; call once before drawing the frame's runs.</summary>
    public void Upload(ReadOnlySpan<ShapeInstance> instances)
    {
        if (instances.Length == 0)
        {
            return;
        }

        var bytes = instances.Length * sizeof(ShapeInstance);
        fixed (ShapeInstance* data = instances)
        {
            if (instances.Length > capacity)
            {
                if (buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(buffer);
                }

                // Room for growth, so a scene that gains a few objects does not remake the buffer each time.
                capacity = Math.Max(instances.Length * 3 / 2, 256);
                buffer = Rlgl.LoadVertexBuffer(null, capacity * sizeof(ShapeInstance), true);
            }

            Rlgl.UpdateVertexBuffer(buffer, data, bytes, 0);
        }
    }

    /// <summary>Draws runs of the uploaded instances with the current 3D view; call inside the 3D pass.</summary>
    public void Draw(ShapeLibrary shapes, IReadOnlyList<InstanceRun> runs)
    {
        if (runs.Count == 0 || buffer == 0)
        {
            return;
        }

        Rlgl.EnableShader(shader.Id);
        // The instance brings its model; the view and projection are the 3D pass's.
        var modelView = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(mvpLocation, Raymath.MatrixMultiply(modelView, Rlgl.GetMatrixProjection()));
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var mesh = shapes[run.Mesh];
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBuffer(buffer);
            var first = run.First * sizeof(ShapeInstance);
            for (uint column = 0; column < 4; column++)
            {
                Rlgl.EnableVertexAttribute(transformLocation + column);
                Rlgl.SetVertexAttribute(transformLocation + column, 4, Rlgl.FLOAT, false, sizeof(ShapeInstance), first + ((int)column * sizeof(Vector4)));
                Rlgl.SetVertexAttributeDivisor(transformLocation + column, 1);
            }

            Rlgl.EnableVertexAttribute(colorLocation);
            Rlgl.SetVertexAttribute(colorLocation, 4, Rlgl.UNSIGNED_BYTE, true, sizeof(ShapeInstance), first + ShapeInstance.ColorOffset);
            Rlgl.SetVertexAttributeDivisor(colorLocation, 1);
            if (mesh.Indices != null)
            {
                // The cube and the plane share corners between triangles through an index list.
                Rlgl.EnableVertexBufferElement(mesh.VboId[IndexBufferSlot]);
                Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, run.Count);
            }
            else
            {
                Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, run.Count);
            }
        }

        // The array first: unbinding the index buffer while it is bound would take the buffer out of it.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(buffer);
            buffer = 0;
        }
    }
}

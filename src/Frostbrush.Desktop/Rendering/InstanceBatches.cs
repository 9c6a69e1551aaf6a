using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// Collects the opaque shapes of a frame by mesh and colour, then draws each group in one instanced call,
/// so a stand full of seats costs a handful of draws rather than one per seat.
/// </summary>
internal sealed unsafe class InstanceBatches
{
    private readonly Dictionary<(uint Mesh, uint Color), Batch> batches = [];

    public void Add(Mesh mesh, Color color, in Matrix4x4 rayModel)
    {
        var key = (mesh.VaoId, Pack(color));
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(mesh, color);
            batches.Add(key, batch);
        }

        batch.Models.Add(rayModel);
    }

    /// <summary>Draws every group with <paramref name="material"/> (whose shader takes instance matrices) and empties them.</summary>
    public void Flush(Material material)
    {
        foreach (var batch in batches.Values)
        {
            if (batch.Models.Count == 0)
            {
                continue;
            }

            material.Maps[(int)MaterialMapIndex.Albedo].Color = batch.Color;
            var models = CollectionsMarshal.AsSpan(batch.Models);
            fixed (Matrix4x4* first = models)
            {
                Raylib.DrawMeshInstanced(batch.Mesh, material, first, models.Length);
            }

            batch.Models.Clear();
        }

        // Colours come and go (fades, flashes); forget the groups once there are many.
        if (batches.Count > 1024)
        {
            batches.Clear();
        }
    }

    private static uint Pack(Color c) => (uint)((c.R << 24) | (c.G << 16) | (c.B << 8) | c.A);

    private sealed class Batch(Mesh mesh, Color color)
    {
        public Mesh Mesh { get; } = mesh;

        public Color Color { get; } = color;

        public List<Matrix4x4> Models { get; } = [];
    }
}

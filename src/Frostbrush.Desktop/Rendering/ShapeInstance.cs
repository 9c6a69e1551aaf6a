using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// One copy of a unit mesh as the instanced shader reads it: the engine's row-vector model matrix, whose rows
/// GL reads as the columns of its own, then the colour as four bytes.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct ShapeInstance(in Matrix4x4 model, Color color)
{
    public const int ColorOffset = 64;

    public Matrix4x4 Model = model;

    public Color Color = color;
}

/// <summary>Instances <paramref name="First"/> to <paramref name="First"/> + <paramref name="Count"/> of one mesh, drawn in one call.</summary>
internal readonly record struct InstanceRun(ShapeMesh Mesh, int First, int Count);

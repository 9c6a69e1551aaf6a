using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>The built-in shapes the desktop renderer can draw.</summary>
public enum MeshKind
{
    /// <summary>A flat rectangle in the local x–z plane, <see cref="MeshRenderer.Size"/> x and z.</summary>
    Plane,
    Box,
    Cylinder,
    Sphere,
    Capsule,

    /// <summary>A round cone standing on its base: <see cref="MeshRenderer.Size"/> x and z across the base, y high.</summary>
    Cone,

    /// <summary>Nothing drawn; the bounds still count (coverage areas, trigger volumes).</summary>
    None,

    /// <summary>A model made of several shapes (<see cref="MeshRenderer.Parts"/>), each coloured by a material slot.</summary>
    Compound,

    /// <summary>A five-pointed star standing in the local x–y plane, one point up: x and y across, z thick.</summary>
    Star,
}

/// <summary>
/// One shape of a compound model, in the renderer's local units: a built-in mesh of <paramref name="Size"/> at
/// <paramref name="Center"/>, turned by <paramref name="Rotation"/>, coloured by material slot
/// <paramref name="Slot"/> of its renderer, or by <paramref name="Fixed"/> when the slot is negative (trim that
/// no skin changes).
/// </summary>
public readonly record struct ShapePart(MeshKind Kind, Vector3 Size, Vector3 Center, Quaternion Rotation, int Slot, Color Fixed)
{
    /// <summary>A part coloured by a material slot.</summary>
    public static ShapePart Slotted(MeshKind kind, Vector3 size, Vector3 center, int slot) => new(kind, size, center, Quaternion.Identity, slot, Color.White);

    /// <summary>A part in its own colour.</summary>
    public static ShapePart Trim(MeshKind kind, Vector3 size, Vector3 center, Color color) => new(kind, size, center, Quaternion.Identity, -1, color);

    public ShapePart Turned(Quaternion rotation) => this with { Rotation = rotation };

    /// <summary>The colour this part is drawn with on a renderer with <paramref name="materials"/>.</summary>
    public Color ColorFrom(Color[] materials) =>
        Slot < 0 ? Fixed : materials.Length == 0 ? Color.White : materials[Math.Min(Slot, materials.Length - 1)];
}

/// <summary>
/// Draws a shape with one colour per material slot. Its world bounds — the local box of <see cref="Size"/>
/// around <see cref="Center"/>, carried through the object's transform — are also what the rink's coverage
/// areas are measured by.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshKind Mesh { get; set; } = MeshKind.Box;

    /// <summary>Size of the shape in local units (for a plane, y is 0).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre of the shape in local units.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The shapes of a <see cref="MeshKind.Compound"/> model; <see cref="Size"/> is then its bounding box.</summary>
    public ShapePart[] Parts { get; set; } = [];

    /// <summary>Material colours; slot 0 is the main one.</summary>
    public Color[] Materials { get; set; } = [Color.White];

    /// <summary>A name the renderer may map to a texture or a look (e.g. "ice", "boards").</summary>
    public string? Look { get; set; }

    public Color Color
    {
        get => Materials.Length > 0 ? Materials[0] : Color.White;
        set
        {
            if (Materials.Length == 0)
            {
                Materials = [value];
            }
            else
            {
                Materials[0] = value;
            }
        }
    }

    /// <summary>Axis-aligned world box around the transformed local box.</summary>
    public Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var half = Size * 0.5f;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (var i = 0; i < 8; i++)
            {
                var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }

            return Bounds.FromMinMax(min, max);
        }
    }

    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);
}

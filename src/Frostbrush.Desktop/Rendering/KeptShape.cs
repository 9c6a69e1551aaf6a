using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Rendering;

/// <summary>A unit mesh placed for a renderer, and what colours it: <see cref="KeptShape.Main"/>, <see cref="KeptShape.Plate"/> or a compound part's index.</summary>
internal readonly record struct KeptMesh(ShapeMesh Mesh, Matrix4x4 Model, int Part);

/// <summary>
/// What one renderer's drawing was worked out to, kept from frame to frame: its look's style and colour until its
/// look or own colour changes, and its placed meshes and view bounds until its transform moves or its shape
/// changes. A renderer carried by a smoothed body moves between physics steps, so its placing is redone each frame.
/// </summary>
internal sealed class KeptShape
{
    /// <summary>Mesh coloured by the renderer's main colour.</summary>
    public const int Main = -1;

    /// <summary>Mesh of the boards' kick plate.</summary>
    public const int Plate = -2;

    /// <summary>Kick plate's reach beyond the boards' faces, in local units.</summary>
    public const float KickPlateProud = 0.01f;

    private readonly PlacedMesh[] scratch = new PlacedMesh[ShapeParts.MaxParts];
    private KeptMesh[] meshes = new KeptMesh[2 * ShapeParts.MaxParts];
    private Vector4[] partBounds = [];
    private string? look;
    private Color own;
    private Transform? transform;
    private bool styled;
    private bool colored;
    private bool placed;
    private uint version;
    private MeshKind mesh;
    private Vector3 size;
    private Vector3 center;
    private ShapePart[]? parts;
    private LookStyle placedStyle;
    private bool meshesPlaced;
    private Matrix4x4 world;

    public MeshRenderer? Renderer { get; private set; }

    public LookStyle Style { get; private set; }

    public Color Color { get; private set; }

    /// <summary>The ball the whole shape fits in, kick plate included: centre and radius.</summary>
    public Vector4 Bounds { get; private set; }

    /// <summary>The box's centre in the world, where see-through shapes are sorted from.</summary>
    public Vector3 Middle { get; private set; }

    /// <summary>The placed meshes; <see cref="PlaceMeshes"/> first.</summary>
    public ReadOnlySpan<KeptMesh> Meshes => meshes.AsSpan(0, MeshCount);

    private int MeshCount { get; set; }

    /// <summary>The ball a compound part fits in.</summary>
    public Vector4 PartBounds(int part) => partBounds[part];

    /// <summary>Makes this the slot of <paramref name="renderer"/>, forgetting what was kept for another.</summary>
    public void Hold(MeshRenderer? renderer)
    {
        if (!ReferenceEquals(Renderer, renderer))
        {
            Renderer = renderer;
            transform = renderer?.Transform;
            styled = false;
            colored = false;
            placed = false;
            parts = null;
        }
    }

    /// <summary>Resolves the look's style, unless the look name is the one last resolved.</summary>
    public void ResolveStyle(MeshRenderer renderer)
    {
        var name = renderer.Look;
        if (styled && ReferenceEquals(name, look))
        {
            return;
        }

        look = name;
        Style = RinkLooks.StyleOf(name);
        styled = true;
        colored = false;
    }

    /// <summary>Resolves the main colour (after <see cref="ResolveStyle"/>), unless the own colour is the one last resolved.</summary>
    public void ResolveColor(MeshRenderer renderer)
    {
        var color = renderer.Color;
        if (colored && color == own)
        {
            return;
        }

        own = color;
        Color = RinkLooks.ColorOf(look, color);
        colored = true;
    }

    /// <summary>Places the shape's bounds (after <see cref="ResolveStyle"/>), unless the transform and shape are those last placed and nothing carries it.</summary>
    public void Place(MeshRenderer renderer, DrawnPoses poses, Func<ShapePart[], float> reachOf)
    {
        var transform = this.transform!;
        if (placed && version == transform.WorldVersion && mesh == renderer.Mesh && size == renderer.Size && center == renderer.Center
            && ReferenceEquals(parts, renderer.Parts) && placedStyle == Style)
        {
            return;
        }

        var world = poses.Of(transform, out var carried);

        placed = !carried;
        version = transform.WorldVersion;
        mesh = renderer.Mesh;
        size = renderer.Size;
        center = renderer.Center;
        parts = renderer.Parts;
        placedStyle = Style;
        meshesPlaced = false;
        this.world = world;
        Middle = Vector3.Transform(center, world);
        var scale = LargestScale(world);
        Bounds = mesh == MeshKind.Compound
            ? new Vector4(world.Translation, reachOf(parts) * scale)
            : new Vector4(Middle, ((0.5f * size.Length()) + (2f * KickPlateProud)) * scale);
    }

    /// <summary>Works out the placed meshes of a shape found in view, unless they are kept from an earlier frame.</summary>
    public void PlaceMeshes()
    {
        if (meshesPlaced)
        {
            return;
        }

        meshesPlaced = true;
        MeshCount = 0;
        if (mesh == MeshKind.Compound)
        {
            PlaceCompound(parts!, world, LargestScale(world));
            return;
        }

        Add(mesh, size, center, world, Main);
        if (Style == LookStyle.Boards)
        {
            var plateHeight = size.Y * RinkLooks.KickPlateShare;
            var plateSize = new Vector3(size.X + (2f * KickPlateProud), plateHeight, size.Z + (2f * KickPlateProud));
            var plateCenter = center + new Vector3(0f, (plateHeight - size.Y) * 0.5f, 0f);
            Add(mesh, plateSize, plateCenter, world, Plate);
        }
    }

    private void PlaceCompound(ShapePart[] compound, in Matrix4x4 world, float scale)
    {
        if (partBounds.Length < compound.Length)
        {
            partBounds = new Vector4[compound.Length];
        }

        for (var i = 0; i < compound.Length; i++)
        {
            var part = compound[i];
            partBounds[i] = new Vector4(Vector3.Transform(part.Center, world), 0.5f * part.Size.Length() * scale);
            var placedPart = Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Center) * world;
            Add(part.Kind, part.Size, Vector3.Zero, placedPart, i);
        }
    }

    private void Add(MeshKind kind, Vector3 shapeSize, Vector3 shapeCenter, in Matrix4x4 world, int part)
    {
        var count = ShapeParts.Of(kind, shapeSize, shapeCenter, world, scratch);
        if (MeshCount + count > meshes.Length)
        {
            Array.Resize(ref meshes, Math.Max(meshes.Length * 2, MeshCount + count));
        }

        for (var i = 0; i < count; i++)
        {
            meshes[MeshCount++] = new KeptMesh(scratch[i].Mesh, scratch[i].Model, part);
        }
    }

    /// <summary>The longest of the model's three axes: how far it stretches the unit mesh at most.</summary>
    private static float LargestScale(in Matrix4x4 m)
    {
        var x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}

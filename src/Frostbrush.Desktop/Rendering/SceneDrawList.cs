using System.Numerics;
using System.Runtime.InteropServices;
using Frostbrush.Engine;
using EngineColor = Frostbrush.Engine.Color;
using Transform = Frostbrush.Engine.Transform;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// One frame's draw, worked out from the world's render registry without touching the GPU: the ice, the coverage
/// masks, the lines in sorting order, and every shape as an instance of a unit mesh — opaque ones grouped by
/// mesh (one call each, colour rides on the instance), see-through ones from far to near, neighbours of one mesh
/// merged into one call. Shapes wholly outside the view are left out. Reused frame after frame: once its lists
/// have grown to the scene, collecting allocates nothing.
/// </summary>
internal sealed class SceneDrawList
{
    /// <summary>Kick plate's reach beyond the boards' faces, in local units.</summary>
    private const float KickPlateProud = 0.01f;

    private readonly List<MeshRenderer> ice = [];
    private readonly List<SurfaceMask> masks = [];
    private readonly List<LineRenderer> lines = [];
    private readonly List<Transform> sharpRoots = [];
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World, float Distance, int Order, LookStyle Style, EngineColor Color)> seeThrough = [];
    private readonly List<ShapeInstance>[] opaqueByMesh = new List<ShapeInstance>[ShapeParts.MeshCount];
    private readonly List<InstanceRun> opaqueRuns = [];
    private readonly List<InstanceRun> seeThroughRuns = [];
    private readonly PlacedMesh[] parts = new PlacedMesh[ShapeParts.MaxParts];
    private readonly DrawnPoses poses = new();
    private readonly Dictionary<ShapePart[], float> compoundReach = new(ReferenceEqualityComparer.Instance);
    private ShapeInstance[] instances = new ShapeInstance[256];
    private int instanceCount;
    private ViewVolume volume;

    public SceneDrawList()
    {
        for (var i = 0; i < opaqueByMesh.Length; i++)
        {
            opaqueByMesh[i] = [];
        }
    }

    /// <summary>Ice renderers, drawn first with the worn-ice look.</summary>
    public IReadOnlyList<MeshRenderer> Ice => ice;

    /// <summary>Coverage masks with cells, in the order they were switched on.</summary>
    public IReadOnlyList<SurfaceMask> Masks => masks;

    /// <summary>Lines by sorting order, lower first; lines of equal order as they were switched on.</summary>
    public IReadOnlyList<LineRenderer> Lines => lines;

    /// <summary>Opaque shapes, one run per mesh.</summary>
    public IReadOnlyList<InstanceRun> OpaqueRuns => opaqueRuns;

    /// <summary>See-through shapes from far to near, one run per stretch of one mesh.</summary>
    public IReadOnlyList<InstanceRun> SeeThroughRuns => seeThroughRuns;

    /// <summary>The instances the runs point into.</summary>
    public ReadOnlySpan<ShapeInstance> Instances => instances.AsSpan(0, instanceCount);

    /// <summary>Instanced calls this frame: the opaque runs and the see-through runs.</summary>
    public int Batches => opaqueRuns.Count + seeThroughRuns.Count;

    /// <summary>True when some object asks to stay sharp over a blurred view.</summary>
    public static bool HasSharpObjects(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Rendering.SharpObjects.Count > 0;
    }

    /// <summary>Works out the frame for a view of <paramref name="aspect"/> (width over height) and one layer of the scene.</summary>
    public void Collect(World world, in ViewPoint view, float aspect, SceneLayer layer)
    {
        ArgumentNullException.ThrowIfNull(world);
        var registry = world.Rendering;
        poses.Begin(world.FixedStepFraction);
        volume = new ViewVolume(view, aspect);
        Clear();

        if (layer != SceneLayer.Everything)
        {
            var sharp = registry.SharpObjects;
            for (var i = 0; i < sharp.Count; i++)
            {
                sharpRoots.Add(sharp[i].Transform);
            }
        }

        SortRenderers(registry.MeshRenderers, view, layer);

        if (layer != SceneLayer.OverBlur)
        {
            CollectMasks(registry.SurfaceMasks);
            CollectLines(registry.Lines);
        }

        PackOpaque();
        PackSeeThrough();
    }

    private void Clear()
    {
        ice.Clear();
        masks.Clear();
        lines.Clear();
        sharpRoots.Clear();
        seeThrough.Clear();
        opaqueRuns.Clear();
        seeThroughRuns.Clear();
        instanceCount = 0;
        foreach (var list in opaqueByMesh)
        {
            list.Clear();
        }
    }

    private void SortRenderers(IReadOnlyList<MeshRenderer> renderers, in ViewPoint view, SceneLayer layer)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh == MeshKind.None || (layer != SceneLayer.Everything && SharpLayers.Under(renderer.Transform, sharpRoots) != (layer == SceneLayer.OverBlur)))
            {
                continue;
            }

            var style = RinkLooks.StyleOf(renderer.Look);
            if (style == LookStyle.Ice)
            {
                ice.Add(renderer);
                continue;
            }

            var world = poses.Of(renderer.Transform);
            if (!MayShow(renderer, world))
            {
                continue;
            }

            var color = RinkLooks.ColorOf(renderer.Look, renderer.Color);
            if (color.A < 0.999f)
            {
                // Measured from the box's centre, which is also the centre of its world bounds.
                seeThrough.Add((renderer, world, Vector3.DistanceSquared(Vector3.Transform(renderer.Center, world), view.Position), seeThrough.Count, style, color));
            }
            else
            {
                AddShapes(renderer, world, style, color, seeThroughPass: false);
            }
        }
    }

    private void CollectMasks(IReadOnlyList<SurfaceMask> registered)
    {
        for (var i = 0; i < registered.Count; i++)
        {
            if (registered[i] is { Width: > 0, Height: > 0 } mask)
            {
                masks.Add(mask);
            }
        }
    }

    /// <summary>Inserts each line after the last of no higher order, so equal orders keep their registry order.</summary>
    private void CollectLines(IReadOnlyList<LineRenderer> registered)
    {
        for (var i = 0; i < registered.Count; i++)
        {
            var line = registered[i];
            var at = lines.Count;
            while (at > 0 && lines[at - 1].SortingOrder > line.SortingOrder)
            {
                at--;
            }

            lines.Insert(at, line);
        }
    }

    private void PackOpaque()
    {
        for (var mesh = 0; mesh < opaqueByMesh.Length; mesh++)
        {
            var group = CollectionsMarshal.AsSpan(opaqueByMesh[mesh]);
            if (group.Length == 0)
            {
                continue;
            }

            var first = instanceCount;
            Reserve(group.Length);
            group.CopyTo(instances.AsSpan(first));
            instanceCount += group.Length;
            opaqueRuns.Add(new InstanceRun((ShapeMesh)mesh, first, group.Length));
        }
    }

    private void PackSeeThrough()
    {
        if (seeThrough.Count == 0)
        {
            return;
        }

        // Far to near; equal distances keep the registry's order, so the picture does not flicker between frames.
        seeThrough.Sort(static (a, b) => b.Distance != a.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));
        foreach (var (renderer, world, _, _, style, color) in seeThrough)
        {
            AddShapes(renderer, world, style, color, seeThroughPass: true);
        }
    }

    /// <summary>
    /// Most of a busy rink is behind or beside the camera: a shape is checked against the view by the ball around
    /// its box (a model's as a whole, its kick plate included) before any of its matrices are worked out, or it is
    /// sorted among the see-through ones.
    /// </summary>
    private bool MayShow(MeshRenderer renderer, in Matrix4x4 world)
    {
        var scale = LargestScale(world);
        return renderer.Mesh == MeshKind.Compound
            ? volume.MayShow(world.Translation, ReachOf(renderer.Parts) * scale)
            : volume.MayShow(Vector3.Transform(renderer.Center, world), ((0.5f * renderer.Size.Length()) + (2f * KickPlateProud)) * scale);
    }

    /// <summary>Adds the shape of a renderer that <see cref="MayShow"/>, and for boards the kick plate standing a little proud along the bottom.</summary>
    private void AddShapes(MeshRenderer renderer, in Matrix4x4 world, LookStyle style, EngineColor color, bool seeThroughPass)
    {
        var size = renderer.Size;
        if (renderer.Mesh == MeshKind.Compound)
        {
            var scale = LargestScale(world);
            var compound = renderer.Parts;
            var materials = renderer.Materials;
            foreach (var part in compound)
            {
                if (!volume.MayShow(Vector3.Transform(part.Center, world), 0.5f * part.Size.Length() * scale))
                {
                    continue;
                }

                var placed = Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Center) * world;
                AddShape(part.Kind, part.ColorFrom(materials), part.Size, Vector3.Zero, placed, seeThroughPass);
            }

            return;
        }

        AddShape(renderer.Mesh, color, size, renderer.Center, world, seeThroughPass);
        if (style == LookStyle.Boards)
        {
            var plateHeight = size.Y * RinkLooks.KickPlateShare;
            var plateSize = new Vector3(size.X + (2f * KickPlateProud), plateHeight, size.Z + (2f * KickPlateProud));
            var plateCenter = renderer.Center + new Vector3(0f, (plateHeight - size.Y) * 0.5f, 0f);
            AddShape(renderer.Mesh, RinkLooks.KickPlateYellow, plateSize, plateCenter, world, seeThroughPass);
        }
    }

    private void AddShape(MeshKind kind, EngineColor color, Vector3 size, Vector3 center, in Matrix4x4 world, bool seeThroughPass)
    {
        var count = ShapeParts.Of(kind, size, center, world, parts);
        var rayColor = ColorConversion.ToRay(color);
        for (var i = 0; i < count; i++)
        {
            ref readonly var part = ref parts[i];
            var instance = new ShapeInstance(part.Model, rayColor);
            if (!seeThroughPass)
            {
                opaqueByMesh[(int)part.Mesh].Add(instance);
                continue;
            }

            Reserve(1);
            instances[instanceCount] = instance;
            if (seeThroughRuns.Count > 0 && seeThroughRuns[^1] is { } last && last.Mesh == part.Mesh && last.First + last.Count == instanceCount)
            {
                seeThroughRuns[^1] = last with { Count = last.Count + 1 };
            }
            else
            {
                seeThroughRuns.Add(new InstanceRun(part.Mesh, instanceCount, 1));
            }

            instanceCount++;
        }
    }

    /// <summary>How far from its origin a compound model's parts reach at most; worked out once for each parts list.</summary>
    private float ReachOf(ShapePart[] compound)
    {
        if (compoundReach.TryGetValue(compound, out var reach))
        {
            return reach;
        }

        foreach (var part in compound)
        {
            reach = MathF.Max(reach, part.Center.Length() + (part.Size.Length() * 0.5f));
        }

        compoundReach[compound] = reach;
        return reach;
    }

    /// <summary>The longest of the model's three axes: how far it stretches the unit mesh at most.</summary>
    private static float LargestScale(in Matrix4x4 m)
    {
        var x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void Reserve(int more)
    {
        if (instanceCount + more > instances.Length)
        {
            Array.Resize(ref instances, Math.Max(instances.Length * 2, instanceCount + more));
        }
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Frostbrush.Engine;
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
    private readonly List<MeshRenderer> ice = [];
    private readonly List<SurfaceMask> masks = [];
    private readonly List<LineRenderer> lines = [];
    private readonly List<Transform> sharpRoots = [];
    private readonly List<(KeptShape Shape, float Distance, int Order)> seeThrough = [];
    private readonly List<KeptShape> kept = [];
    private readonly List<ShapeInstance>[] opaqueByMesh = new List<ShapeInstance>[ShapeParts.MeshCount];
    private readonly List<InstanceRun> opaqueRuns = [];
    private readonly List<InstanceRun> seeThroughRuns = [];
    private readonly DrawnPoses poses = new();
    private readonly Dictionary<ShapePart[], float> compoundReach = new(ReferenceEqualityComparer.Instance);
    private readonly Func<ShapePart[], float> reachOf;
    private ShapeInstance[] instances = new ShapeInstance[256];
    private int instanceCount;
    private ViewVolume volume;

    public SceneDrawList()
    {
        reachOf = ReachOf;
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

    /// <summary>
    /// Each renderer keeps a slot at its place in the registry's list; a slot that finds another renderer there
    /// (one joined or left before it) starts over, so the slots follow the list without any lookup.
    /// </summary>
    private void SortRenderers(IReadOnlyList<MeshRenderer> renderers, in ViewPoint view, SceneLayer layer)
    {
        KeepSlots(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var shape = kept[i];
            shape.Hold(renderer);
            if (renderer.Mesh == MeshKind.None || (layer != SceneLayer.Everything && SharpLayers.Under(renderer.Transform, sharpRoots) != (layer == SceneLayer.OverBlur)))
            {
                continue;
            }

            shape.ResolveStyle(renderer);
            if (shape.Style == LookStyle.Ice)
            {
                ice.Add(renderer);
                continue;
            }

            // Checked against the view by the ball around its box (a model's as a whole, its kick plate
            // included) before any of its meshes are drawn or it is sorted among the see-through ones.
            shape.Place(renderer, poses, reachOf);
            var bounds = shape.Bounds;
            if (!volume.MayShow(bounds.AsVector3(), bounds.W))
            {
                continue;
            }

            shape.ResolveColor(renderer);
            shape.PlaceMeshes();
            if (shape.Color.A < 0.999f)
            {
                seeThrough.Add((shape, Vector3.DistanceSquared(shape.Middle, view.Position), seeThrough.Count));
            }
            else
            {
                AddShapes(shape, seeThroughPass: false);
            }
        }
    }

    private void KeepSlots(int count)
    {
        while (kept.Count < count)
        {
            kept.Add(new KeptShape());
        }

        // Slots past the end let go of renderers that left, so these can be collected.
        for (var i = count; i < kept.Count && kept[i].Renderer is not null; i++)
        {
            kept[i].Hold(null);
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
        foreach (var (shape, _, _) in seeThrough)
        {
            AddShapes(shape, seeThroughPass: true);
        }
    }

    /// <summary>Adds the kept meshes of a shape in view; a compound model's parts are each checked against the view.</summary>
    private void AddShapes(KeptShape shape, bool seeThroughPass)
    {
        var materials = shape.Renderer!.Materials;
        var compound = shape.Renderer.Parts;
        var main = ColorConversion.ToRay(shape.Color);
        var lastPart = int.MinValue;
        var partShows = false;
        var partColor = main;
        foreach (ref readonly var mesh in shape.Meshes)
        {
            Raylib_cs.Color color;
            if (mesh.Part >= 0)
            {
                if (mesh.Part != lastPart)
                {
                    lastPart = mesh.Part;
                    var bounds = shape.PartBounds(mesh.Part);
                    partShows = volume.MayShow(bounds.AsVector3(), bounds.W);
                    partColor = ColorConversion.ToRay(compound[mesh.Part].ColorFrom(materials));
                }

                if (!partShows)
                {
                    continue;
                }

                color = partColor;
            }
            else
            {
                color = mesh.Part == KeptShape.Main ? main : ColorConversion.ToRay(RinkLooks.KickPlateYellow);
            }

            AddInstance(new ShapeInstance(mesh.Model, color), mesh.Mesh, seeThroughPass);
        }
    }

    private void AddInstance(in ShapeInstance instance, ShapeMesh mesh, bool seeThroughPass)
    {
        if (!seeThroughPass)
        {
            opaqueByMesh[(int)mesh].Add(instance);
            return;
        }

        Reserve(1);
        instances[instanceCount] = instance;
        if (seeThroughRuns.Count > 0 && seeThroughRuns[^1] is { } last && last.Mesh == mesh && last.First + last.Count == instanceCount)
        {
            seeThroughRuns[^1] = last with { Count = last.Count + 1 };
        }
        else
        {
            seeThroughRuns.Add(new InstanceRun(mesh, instanceCount, 1));
        }

        instanceCount++;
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

    private void Reserve(int more)
    {
        if (instanceCount + more > instances.Length)
        {
            Array.Resize(ref instances, Math.Max(instances.Length * 2, instanceCount + more));
        }
    }
}

/*
 * Builds small worlds and checks how SceneDrawList sorts their renderers into runs of instances,
 * lines, ice and masks. Scene sets up the camera and steps the world once, Shape and Line add
 * renderers, and Collect fills a new list through the active camera. A run names a mesh with a
 * first index and a count into the shared Instances, so the tests slice Instances by run to see
 * what would be drawn. Two tests keep one list over several collections instead, to check that
 * reuse neither leaves stale data nor allocates.
 */
using System.Numerics;
using Frostbrush.Desktop.Rendering;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Tests;

public class SceneDrawListTests
{
    /// <summary>
    /// The alpha of 0.3 is what puts a shape among the see-through runs; the colours used for
    /// opaque shapes have none of this transparency.
    /// </summary>
    private static readonly Color Glass = new(0.8f, 0.9f, 1f, 0.3f);

    [Fact]
    public void Opaque_shapes_make_one_call_per_mesh_whatever_their_colours_and_shapes_out_of_view_are_left_out()
    {
        var world = Scene(ctx =>
        {
            Shape(ctx, "red box", MeshKind.Box, new Vector3(-1f, 0f, 0f), Color.Red);
            Shape(ctx, "blue box", MeshKind.Box, new Vector3(1f, 0f, 0f), Color.Blue);
            Shape(ctx, "ball", MeshKind.Sphere, Vector3.Zero, Color.Green);
            // The camera stands at z = -10 and looks toward +z, so z = -30 is 20 m behind it.
            Shape(ctx, "box behind the camera", MeshKind.Box, new Vector3(0f, 0f, -30f), Color.Red);
            Shape(ctx, "nothing drawn", MeshKind.None, Vector3.Zero, Color.Red);
        });

        var list = Collect(world, SceneLayer.Everything);

        Assert.Equal([(ShapeMesh.Cube, 2), (ShapeMesh.Sphere, 1)], list.OpaqueRuns.Select(r => (r.Mesh, r.Count)));
        // Both boxes share one run although their colours differ, so colour has to travel with the
        // instance. The slice also shows that they keep the order in which they were created.
        var cubes = list.Instances.Slice(list.OpaqueRuns[0].First, 2).ToArray().Select(i => (i.Color, i.Model.Translation.X));
        Assert.Equal([(ColorConversion.ToRay(Color.Red), -1f), (ColorConversion.ToRay(Color.Blue), 1f)], cubes);
        Assert.Empty(list.SeeThroughRuns);
    }

    [Fact]
    public void See_through_shapes_come_far_to_near_and_neighbours_of_one_mesh_share_a_call()
    {
        var world = Scene(ctx =>
        {
            Shape(ctx, "near glass", MeshKind.Box, new Vector3(0f, 0f, -4f), Glass);
            Shape(ctx, "far glass", MeshKind.Box, new Vector3(0f, 0f, 8f), Glass);
            Shape(ctx, "middle bubble", MeshKind.Sphere, new Vector3(0f, 0f, 2f), Glass);
            Shape(ctx, "middle glass", MeshKind.Box, new Vector3(0f, 0f, 1f), Glass);
        });

        var list = Collect(world, SceneLayer.Everything);

        // Seen from z = -10 the shapes are 18, 12, 11 and 6 m away. The far box can't join the
        // other two because the sphere lies between them and blending depends on the order, while
        // the boxes at 11 and 6 m are neighbours and share a run.
        Assert.Equal([(ShapeMesh.Cube, 1), (ShapeMesh.Sphere, 1), (ShapeMesh.Cube, 2)], list.SeeThroughRuns.Select(r => (r.Mesh, r.Count)));
        var depths = list.SeeThroughRuns.SelectMany(r => list.Instances.Slice(r.First, r.Count).ToArray()).Select(i => i.Model.Translation.Z);
        Assert.Equal([8f, 2f, 1f, -4f], depths);
    }

    [Fact]
    public void Lines_come_by_sorting_order_and_ice_and_masks_apart_from_the_shapes()
    {
        var world = Scene(ctx =>
        {
            Line(ctx, "upper", 1);
            Line(ctx, "lower", 0);
            Line(ctx, "upper too", 1);
            var ice = Shape(ctx, "ice", MeshKind.Plane, Vector3.Zero, Color.White);
            ice.Look = RinkLooks.Ice;
            ice.GameObject.AddComponent<SurfaceMask>().Configure(-5f, -5f, 10f, 10f, 0.5f);
            // This mask never gets Configure called on it, so it has no area and must not appear
            // among the collected masks.
            ctx.CreateObject("mask not laid out").AddComponent<SurfaceMask>();
        });

        var list = Collect(world, SceneLayer.Everything);

        // Lines of equal order keep the order of their creation: "upper" stays ahead of "upper
        // too", so the sort has to be stable.
        Assert.Equal(["lower", "upper", "upper too"], list.Lines.Select(l => l.GameObject.Name));
        Assert.Equal("ice", Assert.Single(list.Ice).GameObject.Name);
        Assert.Equal("ice", Assert.Single(list.Masks).GameObject.Name);
        Assert.Empty(list.OpaqueRuns);
    }

    [Theory]
    [InlineData("everything", 3)]
    [InlineData("behind the blur", 1)]
    [InlineData("over the blur", 2)]
    public void A_blurred_view_splits_the_shapes_marked_to_stay_sharp_from_the_rest(string layerName, int shapes)
    {
        var world = Scene(ctx =>
        {
            Shape(ctx, "blurred", MeshKind.Box, Vector3.Zero, Color.Red);
            var sharp = Shape(ctx, "sharp", MeshKind.Box, Vector3.UnitX, Color.Red);
            sharp.GameObject.AddComponent<SharpOverBlur>();
            // The child carries no marker itself and counts as sharp through its parent. That
            // gives one shape behind the blur, two over it and three in the undivided view.
            var child = ctx.CreateObject("sharp child", sharp.Transform);
            child.AddComponent<MeshRenderer>(r => r.Mesh = MeshKind.Sphere);
        });

        var layer = layerName switch
        {
            "behind the blur" => SceneLayer.BehindBlur,
            "over the blur" => SceneLayer.OverBlur,
            _ => SceneLayer.Everything,
        };
        Assert.Equal(shapes, Collect(world, layer).Instances.Length);
    }

    /// <summary>
    /// Each case alters one thing that a reused list might have remembered from its first
    /// collection. The reused list must then match a new list filled from the same world.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("recoloured in place")]
    [InlineData("given a look")]
    [InlineData("resized")]
    [InlineData("made another mesh")]
    [InlineData("glass made solid")]
    [InlineData("one before it switched off")]
    public void A_shape_changed_after_a_frame_is_drawn_as_it_is_now(string change)
    {
        MeshRenderer first = null!, box = null!, child = null!, glass = null!;
        var world = Scene(ctx =>
        {
            first = Shape(ctx, "first", MeshKind.Sphere, new Vector3(-2f, 0f, 0f), Color.Green);
            box = Shape(ctx, "box", MeshKind.Box, Vector3.Zero, Color.Red);
            child = Shape(ctx, "child", MeshKind.Cylinder, Vector3.UnitY, Color.Red);
            child.Transform.SetParent(box.Transform);
            glass = Shape(ctx, "glass", MeshKind.Box, new Vector3(0f, 0f, 3f), Glass);
        });
        var kept = Collect(world, SceneLayer.Everything);

        // The world isn't stepped after the change, so the next collection has to notice it from
        // the objects themselves.
        switch (change)
        {
            case "moved": box.Transform.Position = new Vector3(1f, 0.5f, 0f); break;
            // The child sits straight above the box on the axis of this turn, so its position
            // stays put and only its orientation changes. Comparing translations alone would miss
            // it.
            case "parent moved": box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f); break;
            // This writes into the materials rather than assigning the renderer's colour, so a
            // check that only watches for a new assignment wouldn't see it.
            case "recoloured in place": box.Materials[0] = Color.Blue; break;
            case "given a look": box.Look = RinkLooks.Boards; break;
            case "resized": box.Size = new Vector3(1f, 2f, 1f); break;
            case "made another mesh": box.Mesh = MeshKind.Capsule; break;
            // The shape has to leave the see-through runs and join the opaque ones, which changes
            // both lists of runs.
            case "glass made solid": glass.Color = Color.White; break;
            // Removing the first shape moves the later ones to other places in the instances, so
            // data remembered by position would go to the wrong shape.
            case "one before it switched off": first.GameObject.SetActive(false); break;
        }

        kept.Collect(world, ViewPoint.Of(ViewPoint.ActiveCamera(world)), 16f / 9f, SceneLayer.Everything);
        var fresh = Collect(world, SceneLayer.Everything);
        Assert.Equal(fresh.OpaqueRuns, kept.OpaqueRuns);
        Assert.Equal(fresh.SeeThroughRuns, kept.SeeThroughRuns);
        Assert.Equal(fresh.Instances.ToArray().Select(i => (i.Model, i.Color)), kept.Instances.ToArray().Select(i => (i.Model, i.Color)));
    }

    [Fact]
    public void A_frame_allocates_nothing_once_warm()
    {
        var world = Scene(ctx =>
        {
            for (var i = 0; i < 20; i++)
            {
                Shape(ctx, $"box {i}", MeshKind.Box, new Vector3(i - 10f, 0f, 0f), new Color(i / 20f, 0.5f, 0.5f));
                Shape(ctx, $"glass {i}", MeshKind.Box, new Vector3(i - 10f, 1f, 2f), Glass);
            }

            // The scene mixes compound parts, an interpolated body, a special look, a sharp shape,
            // a line and a mask, so that these paths are measured along with the plain boxes.
            var skater = Shape(ctx, "skater", MeshKind.Compound, Vector3.Zero, Color.White);
            skater.Parts = [ShapePart.Trim(MeshKind.Capsule, new Vector3(0.3f, 1f, 0.3f), Vector3.Zero, Color.Blue), ShapePart.Slotted(MeshKind.Cone, Vector3.One, Vector3.UnitY, 0)];
            skater.GameObject.AddComponent<Rigidbody>(b => b.Interpolate = true);
            var boards = Shape(ctx, "boards", MeshKind.Box, new Vector3(0f, 0f, 5f), Color.White);
            boards.Look = RinkLooks.Boards;
            Shape(ctx, "sharp", MeshKind.Cylinder, Vector3.UnitY, Color.Red).GameObject.AddComponent<SharpOverBlur>();
            Line(ctx, "trail", 0).SetPositions([Vector3.Zero, Vector3.UnitZ]);
            ctx.CreateObject("mask").AddComponent<SurfaceMask>().Configure(-5f, -5f, 10f, 10f, 0.5f);
        });
        var list = new SceneDrawList();
        void Frame()
        {
            world.Step(1f / 60f);
            var view = ViewPoint.Of(ViewPoint.ActiveCamera(world));
            list.Collect(world, view, 16f / 9f, SceneLayer.Everything);
            list.Collect(world, view, 16f / 9f, SceneLayer.BehindBlur);
            list.Collect(world, view, 16f / 9f, SceneLayer.OverBlur);
        }

        // Ten frames run unmeasured so that buffers can grow to size and first-use work is done
        // before counting starts.
        for (var i = 0; i < 10; i++)
        {
            Frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var steps = 0L;
        // The frame is written out again instead of calling Frame, because the allocations of the
        // world's step have to be counted apart from those of the drawing.
        for (var i = 0; i < 100; i++)
        {
            var stepBefore = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60f);
            steps += GC.GetAllocatedBytesForCurrentThread() - stepBefore;
            var view = ViewPoint.Of(ViewPoint.ActiveCamera(world));
            list.Collect(world, view, 16f / 9f, SceneLayer.Everything);
            list.Collect(world, view, 16f / 9f, SceneLayer.BehindBlur);
            list.Collect(world, view, 16f / 9f, SceneLayer.OverBlur);
        }

        // Only the camera lookup and the three collections remain after the steps are subtracted.
        // If the total were 500 bytes and the steps took 500, the result would be 0. The counter
        // covers this thread alone, so tests running in parallel don't disturb it.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before - steps);
    }

    /// <summary>
    /// A new list each time means the result can't depend on an earlier collection, which makes it
    /// the reference for the reused list.
    /// </summary>
    private static SceneDrawList Collect(World world, SceneLayer layer)
    {
        var list = new SceneDrawList();
        list.Collect(world, ViewPoint.Of(ViewPoint.ActiveCamera(world)), 16f / 9f, layer);
        return list;
    }

    /// <summary>A scene looked at from 10 m behind the origin, down +z.</summary>
    private static World Scene(Action<SceneBuildContext> build)
    {
        var world = new World();
        world.Scenes.Register(new SceneDefinition("Draw", ctx =>
        {
            var camera = ctx.CreateObject("camera");
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            camera.AddComponent<Camera>();
            build(ctx);
        }));
        // The builder has run by the time Scene returns, so renderers that a test captures inside
        // it can be used straight afterwards.
        world.Scenes.LoadScene(0);
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>
    /// The renderer is returned so that a test can change it or add components to its object. The
    /// size is 0.5 on each axis, and a test that needs another sets it afterwards.
    /// </summary>
    private static MeshRenderer Shape(SceneBuildContext ctx, string name, MeshKind kind, Vector3 position, Color color)
    {
        var go = ctx.CreateObject(name);
        go.Transform.Position = position;
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = kind;
            r.Size = new Vector3(0.5f);
            r.Color = color;
        });
    }

    private static LineRenderer Line(SceneBuildContext ctx, string name, int order) =>
        ctx.CreateObject(name).AddComponent<LineRenderer>(l => l.SortingOrder = order);
}

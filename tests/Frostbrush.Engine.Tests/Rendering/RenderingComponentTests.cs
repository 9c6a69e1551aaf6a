/*
 * Exercises the components and data types that rendering reads: mesh bounds, colour gradients, the
 * animator and the surface mask. Components are made in a fresh world for each case, while
 * gradients need no world at all. Expected numbers are worked out by hand from the inputs, so a
 * change in rounding, edge width or key order shows up as a failed assertion. Order matters in the
 * stateful tests: the animator advances only when frames are run, and taking the mask's dirty
 * region empties it.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Rendering;

public class RenderingComponentTests
{
    private readonly World world = new();

    [Fact]
    public void Mesh_bounds_are_the_world_box_around_the_turned_and_scaled_shape()
    {
        var go = world.CreateObject("area");
        go.Transform.Position = new Vector3(10f, 0f, 5f);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var renderer = go.AddComponent<MeshRenderer>(r => r.Size = new Vector3(4f, 0f, 1f));

        // Size times scale is 8 by 0 by 1, so the half sizes are 4, 0 and 0.5. The quarter turn
        // about Y swaps X and Z, which gives extents of 0.5, 0 and 4 around the object's position.
        var bounds = renderer.Bounds;
        Assert.Equal(10f, bounds.Center.X, 4);
        Assert.Equal(5f, bounds.Center.Z, 4);
        Assert.Equal(0.5f, bounds.Extents.X, 4);
        Assert.Equal(4f, bounds.Extents.Z, 4);
        Assert.Equal(0f, bounds.Extents.Y, 4);
    }

    /// <summary>
    /// A key's own time still belongs to its colour: 0.25 is green, and 0.2501 already takes the
    /// next key's red.
    /// </summary>
    [Theory]
    [InlineData(0.0f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.2501f, false)]
    [InlineData(1f, false)]
    public void A_fixed_gradient_holds_each_colour_up_to_its_key(float t, bool green)
    {
        var gradient = new Gradient { Mode = GradientMode.Fixed };
        gradient.SetKeys([new(Color.Green, 0.25f), new(Color.Red, 1f)], [new(0.7f, 0f), new(0.7f, 1f)]);
        Assert.Equal((green ? Color.Green : Color.Red).WithAlpha(0.7f), gradient.Evaluate(t));
    }

    [Fact]
    public void A_blending_gradient_mixes_between_keys()
    {
        var gradient = new Gradient();
        gradient.SetKeys([new(Color.Black, 0f), new(Color.White, 1f)], [new(1f, 0f), new(0f, 1f)]);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), gradient.Evaluate(0.5f));
    }

    [Fact]
    public void Moving_a_gradients_keys_orders_them_and_reuses_their_storage()
    {
        var gradient = new Gradient { Mode = GradientMode.Fixed };
        // The keys are given in the wrong order on purpose. This call also lets the gradient get
        // its storage before the measuring starts.
        gradient.SetKeys([new(Color.Red, 1f), new(Color.Green, 0.1f)], [new(0.7f, 0f), new(0.7f, 1f)]);
        Assert.Equal([Color.Green, Color.Red], gradient.ColorKeys.Select(k => k.Color));

        // The progress line moves its green key every time the machine reaches a point.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var share = 0.2f; share < 1f; share += 0.1f)
        {
            // Two keys of each kind, as before, so the existing storage is large enough. The last
            // share is about 0.9, which is checked below.
            gradient.SetKeys([new(Color.Green, share), new(Color.Red, 1f)], [new(0.7f, 0f), new(0.7f, 1f)]);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0.9f, gradient.ColorKeys[0].Time, 3);
    }

    [Fact]
    public void Animator_plays_at_a_normalized_time_and_follows_flags_and_triggers()
    {
        var posed = new List<float>();
        var pop = new AnimationClip("Pop", 0.5f, (_, s) => posed.Add(s));
        var controller = new AnimatorController()
            .AddState(new AnimatorState("Pop", pop))
            .AddState(new AnimatorState("Hide", new AnimationClip("Hide", 0.25f)))
            .AddState(new AnimatorState("Shake", new AnimationClip("Shake", 1f)))
            .AddTransition(new AnimatorTransition("Pop", "Hide", false, AnimatorCondition.Flag("isShowing", false)))
            .AddTransition(new AnimatorTransition(null, "Shake", false, AnimatorCondition.Trigger("shake")));
        var animator = world.CreateObject("panel").AddComponent<Animator>(a => a.Controller = controller);
        animator.SetBool("isShowing", true);

        // The time is a share of the clip: 1 times its 0.5 s length poses it at 0.5 s. The pose is
        // read before a frame runs, so Play itself must apply it.
        animator.Play("Pop", 1f);
        Assert.Equal(0.5f, posed[^1]);
        Assert.Equal(0.5f, animator.AnimationClips[0].Length);

        world.RunFrames(2);
        Assert.Equal("Pop", animator.CurrentStateName);
        animator.SetBool("isShowing", false);
        world.RunFrames(1);
        Assert.Equal("Hide", animator.CurrentStateName);

        // The transition to Shake names no source state, so it can be taken from Hide, although
        // only Pop has a transition of its own.
        animator.SetTrigger("shake");
        world.RunFrames(1);
        Assert.Equal("Shake", animator.CurrentStateName);
        world.RunFrames(1);
        Assert.Equal("Shake", animator.CurrentStateName);
    }

    [Fact]
    public void Surface_mask_fills_polygons_with_soft_sides_and_reports_only_the_changed_cells()
    {
        var mask = world.CreateObject("ice").AddComponent<SurfaceMask>(m => m.Configure(0f, 0f, 10f, 10f, 0.5f));
        // Configuring marks the whole mask as changed. 10 m at 0.5 m a cell is 20 cells, and the
        // maximum is inclusive, hence 19. Taking the region clears it, so the next call returns
        // false.
        Assert.True(mask.TakeDirtyRegion(out _, out _, out var maxX, out var maxY));
        Assert.Equal((19, 19), (maxX, maxY));
        Assert.False(mask.TakeDirtyRegion(out _, out _, out _, out _));

        // A square from 4 to 6 m, clockwise, one corner given twice; then a line, which is no area.
        mask.FillConvex([new(4f, 4f), new(4f, 6f), new(6f, 6f), new(6f, 6f), new(6f, 4f)]);
        mask.FillConvex([new(1f, 1f), new(2f, 2f), new(3f, 3f)]);

        // The edge ramps over 3 cells (1.5 m) centred on the outline: cells 6 to 13 along each axis are touched.
        Assert.True(mask.TakeDirtyRegion(out var minX, out var minY, out maxX, out maxY));
        Assert.Equal((6, 6, 13, 13), (minX, minY, maxX, maxY));
        byte Cell(int x, int y) => mask.Cells[(y * mask.Width) + x];
        // Cell 7 has its centre at 3.75 m, 0.25 m outside the side at 4 m, so it gets (0.75 -
        // 0.25) / 1.5 = 1/3 of 255, or 85. Cell 8 lies 0.25 m inside and gets 170, and cell 9 lies
        // 0.75 m inside and is full.
        Assert.Equal([0, 85, 170, 255, 255, 170, 85], [Cell(5, 10), Cell(7, 10), Cell(8, 10), Cell(9, 10), Cell(10, 10), Cell(11, 10), Cell(12, 10)]);
        // This cell's centre lies right on the degenerate line, so it would be the first to show
        // any fill.
        Assert.Equal(0, Cell(2, 2));
    }
}

/*
 * Checks that an interpolated body is drawn part-way along its last physics step, while one
 * without interpolation, or moved by code since, is drawn at its transform.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Physics;

/// <summary>Drawing a body between its last two physics steps.</summary>
public class InterpolationTests
{
    private readonly PhysicsScene scene = new();

    [Fact]
    public void Between_steps_the_pose_lies_on_the_way_from_the_last_step_start_to_its_end()
    {
        var body = Sliding(interpolate: true);
        scene.World.Step(PhysicsScene.Step);
        var end = body.Transform.Position;

        // A frame of 60 % of a step: no physics step runs, the frame is 0.6 of the way to the next one.
        scene.World.Step(PhysicsScene.Step * 0.6f);
        Assert.Equal(0.6f, scene.World.FixedStepFraction, 3);
        Assert.True(body.TryGetInterpolatedPose(scene.World.FixedStepFraction, out var drawn, out _));
        // The velocity is constant, so the step's start can be worked back: 10 m/s × 0.02 s is 0.2
        // m, and 0.6 of that puts the drawn body 0.12 m past the start.
        var start = end - (body.Velocity * PhysicsScene.Step);
        Assert.Equal(Vector3.Lerp(start, end, 0.6f).X, drawn.X, 3);
        Assert.Equal(end, body.Transform.Position);
    }

    [Fact]
    public void A_body_not_interpolated_or_moved_by_game_code_is_drawn_where_it_stands()
    {
        var plain = Sliding(interpolate: false);
        var moved = Sliding(interpolate: true);
        scene.World.Step(PhysicsScene.Step);
        // Blending across this jump would draw the body somewhere along the 5 m it never
        // travelled.
        moved.Transform.Position += new Vector3(0f, 0f, 5f);

        Assert.False(plain.TryGetInterpolatedPose(0.5f, out var p, out _));
        Assert.Equal(plain.Transform.Position, p);
        Assert.False(moved.TryGetInterpolatedPose(0.5f, out var q, out _));
        Assert.Equal(moved.Transform.Position, q);
    }

    /// <summary>
    /// Without gravity or drag the speed stays at 10 m/s, which the worked-back start position
    /// relies on.
    /// </summary>
    private Rigidbody Sliding(bool interpolate)
    {
        var body = scene.BoxBody(new Vector3(0f, 0.5f, 0f), Vector3.One);
        body.UseGravity = false;
        body.Drag = 0f;
        body.Velocity = new Vector3(10f, 0f, 0f);
        body.Interpolate = interpolate;
        return body;
    }
}

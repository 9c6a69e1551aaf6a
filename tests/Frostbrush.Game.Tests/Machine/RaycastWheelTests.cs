/*
 * Hangs one suspension wheel on a 1 kg body without gravity and lets a few 0.02 s steps run. With
 * no other force set up, any change in the body's velocity comes from the wheel. Heights are
 * measured from y = 0, and the tests create no ground object of their own.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Tests.Machine;

/// <summary>The simple suspension wheel on a floating body: spring, damper and the side force.</summary>
public class RaycastWheelTests
{
    private readonly World world = new(new DebugLog(), randomSeed: 1);

    /// <summary>
    /// At 1.2 the wheel reaches the ground with its spring uncompressed; 1.0 and 0.8 compress it.
    /// </summary>
    [Theory]
    [InlineData(1.2f, false)]
    [InlineData(1.0f, true)]
    [InlineData(0.8f, true)]
    public void The_spring_pushes_only_while_compressed(float height, bool pushes)
    {
        var (body, wheel) = Floating(height, Vector3.Zero);
        world.RunFrames(3, 0.02f);

        Assert.True(wheel.IsGrounded);
        Assert.Equal(pushes, body.Velocity.Y > 1e-4f);
        // An extended spring must not pull the body down either, so at 1.2 the velocity stays near
        // zero both ways.
        Assert.True(body.Velocity.Y > -1e-4f);
    }

    [Fact]
    public void Out_of_reach_of_the_ground_the_wheel_is_not_grounded_and_the_graphic_hangs_at_full_travel()
    {
        var (_, wheel) = Floating(3f, Vector3.Zero);
        var graphic = world.CreateObject("Tyre").Transform;
        wheel.graphic = graphic;
        world.RunFrames(2, 0.02f);

        Assert.False(wheel.IsGrounded);
        Assert.Equal(3f - wheel.maxSuspension, graphic.Position.Y, 4);
    }

    [Fact]
    public void The_side_force_resists_a_sideways_slide()
    {
        var (body, _) = Floating(1.1f, new Vector3(2f, 0f, 0f));
        world.RunFrames(10, 0.02f);

        // The slide starts at 2 m/s and must slow down, but a value below zero would mean the
        // force had overshot and reversed it.
        Assert.InRange(body.Velocity.X, 0f, 1.99f);
    }

    private (Rigidbody Body, RaycastWheelSimple Wheel) Floating(float height, Vector3 velocity)
    {
        var root = world.CreateObject("Body");
        root.Transform.Position = new Vector3(0f, height, 0f);
        var body = root.AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = false;
            b.Mass = 1f;
            b.Velocity = velocity;
        });
        var wheelObject = world.CreateObject("Wheel", root.Transform);
        // Without damping, the vertical push is the spring's alone.
        var wheel = wheelObject.AddComponent<RaycastWheelSimple>(w => w.damper = 0f);
        return (body, wheel);
    }
}

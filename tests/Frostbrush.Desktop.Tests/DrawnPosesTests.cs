/*
 * Checks which matrix each object is drawn with between two physics steps. The cart's body is
 * smoothed, so the seat and cushion on it must follow its interpolated pose; the trailer has a
 * body of its own that is not smoothed, so it and its load keep their world matrices, as does the
 * sign, which has no body above it.
 */
using System.Numerics;
using Frostbrush.Desktop.Rendering;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Tests;

public class DrawnPosesTests
{
    private const float Fraction = 0.4f;

    [Fact]
    public void Shapes_on_a_smoothed_body_ride_its_smoothed_pose_and_the_nearest_body_above_decides()
    {
        var world = new World();
        // Without gravity the cart moves by the set velocities alone.
        world.Physics.Gravity = Vector3.Zero;
        var cart = world.CreateObject("cart").Transform;
        // The uneven scale, with the tilted seat below, makes a wrong order of multiplication show
        // up in the result.
        cart.LocalScale = new Vector3(2f, 1f, 1f);
        var body = cart.GameObject.AddComponent<Rigidbody>(b => b.Interpolate = true);
        body.Velocity = new Vector3(3f, 0f, 1f);
        body.AngularVelocity = new Vector3(0f, 2f, 0f);
        var seat = world.CreateObject("seat", cart).Transform;
        seat.LocalPosition = new Vector3(0f, 1f, 0.5f);
        seat.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var cushion = world.CreateObject("cushion", seat).Transform;
        cushion.LocalPosition = new Vector3(0.2f, 0.1f, 0f);
        var trailer = world.CreateObject("trailer", seat).Transform;
        trailer.LocalPosition = new Vector3(0f, 0f, -3f);
        trailer.GameObject.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var load = world.CreateObject("load", trailer).Transform;
        load.LocalPosition = Vector3.UnitY;
        var post = world.CreateObject("post").Transform;
        post.LocalPosition = new Vector3(5f, 0f, 5f);
        var sign = world.CreateObject("sign", post).Transform;
        sign.LocalPosition = Vector3.UnitY;
        // The cart has to have moved and turned for there to be two differing poses to blend.
        for (var i = 0; i < 5; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.True(body.TryGetInterpolatedPose(Fraction, out var position, out var rotation), "the cart should be smoothed");
        var cartDrawn = Matrix4x4.CreateScale(cart.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        // Guards the test itself: if the drawn and world matrices were equal, the checks below
        // would pass without any smoothing.
        Assert.NotEqual(cart.LocalToWorldMatrix, cartDrawn);
        var seatDrawn = Local(seat) * cartDrawn;

        var poses = new DrawnPoses();
        poses.Begin(Fraction);
        // Asked for children before their parents too, so a parent's matrix kept from an earlier ask is reused right.
        Assert.Equal(Local(cushion) * seatDrawn, poses.Of(cushion));
        Assert.Equal(seatDrawn, poses.Of(seat));
        Assert.Equal(cartDrawn, poses.Of(cart));
        Assert.Equal(Local(cushion) * seatDrawn, poses.Of(cushion));
        // A body that is not smoothed stops the cart's smoothing for everything on it.
        Assert.Equal(trailer.LocalToWorldMatrix, poses.Of(trailer));
        Assert.Equal(load.LocalToWorldMatrix, poses.Of(load));
        Assert.Equal(sign.LocalToWorldMatrix, poses.Of(sign));
    }

    /// <summary>
    /// System.Numerics works with row vectors, so scale comes first, then rotation, then
    /// translation, and a child's matrix stands left of its parent's. The assertions compare floats
    /// exactly, so keep this order of operations.
    /// </summary>
    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
}

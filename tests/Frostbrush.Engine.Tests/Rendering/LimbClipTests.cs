/*
 * Checks clips that pose child objects through code, and how an animator treats start times beyond
 * a clip's end. Figures sharing one clip and controller are played from different points, and each
 * must move its own limbs.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Rendering;

public class LimbClipTests
{
    [Fact]
    public void A_clip_that_moves_limbs_binds_once_per_object_and_poses_each_ones_own_limbs()
    {
        var world = new World(randomSeed: 1);
        var binds = 0;
        // The outer function looks up the limb once for an object; the function it returns keeps
        // that arm and poses it by seconds.
        var clip = new AnimationClip("Swing", 2f, go =>
        {
            binds++;
            var arm = go.Transform.Find("Arm")!;
            return seconds => arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, seconds);
        });
        var controller = new AnimatorController().AddState(new AnimatorState("Swing", clip, loop: true));

        Animator Figure(string name)
        {
            var go = world.CreateObject(name);
            world.CreateObject("Arm", go.Transform);
            return go.AddComponent<Animator>(a => a.Controller = controller);
        }

        var first = Figure("first");
        var second = Figure("second");
        first.Play("Swing", 0.25f);
        second.Play("Swing", 0.75f);
        // 30 frames of 0.1 s add 3 s to starts of 0.5 s and 1.5 s in a 2 s loop, leaving 1.5 s and
        // 0.5 s.
        world.RunFrames(30, 0.1f);

        Assert.Equal(2, binds);
        // W is the cosine of half the angle; the clamp stops rounding beyond 1 from making Acos
        // return NaN.
        float Angle(Animator a) => 2f * MathF.Acos(Math.Clamp(a.Transform.Find("Arm")!.LocalRotation.W, -1f, 1f));
        Assert.Equal((0.5f + 3f) % 2f, Angle(first), 2);
        Assert.Equal((1.5f + 3f) % 2f, Angle(second), 2);
    }

    /// <summary>
    /// Times are shares of the clip, not seconds: looping keeps the fraction, otherwise the value
    /// is clamped to 0..1.
    /// </summary>
    [Theory]
    [InlineData(true, 1.25f, 0.25f)]
    [InlineData(true, 2f, 0f)]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(false, 1.25f, 1f)]
    [InlineData(false, -0.5f, 0f)]
    public void A_looping_state_takes_times_past_its_end_as_further_rounds(bool loop, float asked, float share)
    {
        var world = new World(randomSeed: 1);
        var clip = new AnimationClip("Glide", 1.2f);
        var animator = world.CreateObject("skater").AddComponent<Animator>(a =>
            a.Controller = new AnimatorController().AddState(new AnimatorState("Glide", clip, loop)));

        animator.Play("Glide", asked);
        Assert.Equal(share, animator.NormalizedTime, 4);
    }
}

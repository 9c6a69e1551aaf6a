/*
 * Checks world and local transform values against poses worked out by hand: the parent chain,
 * reparenting, angles and activation. Objects are created in the world field, and xUnit builds a
 * new test class instance for each test, so no object carries over between them.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Core;

public class TransformTests
{
    private readonly World world = new();

    /// <summary>
    /// Compares by distance because turns through quaternions and matrices leave small rounding
    /// errors that exact equality could trip over.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_the_parent_chain_of_move_turn_and_scale()
    {
        var parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        parent.LocalScale = new Vector3(2f);
        var child = world.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 1f);

        // The local (0, 0, 1) doubles to (0, 0, 2), the quarter turn carries Z onto X, and the
        // parent's 10 makes 12.
        Near(new Vector3(12f, 0f, 0f), child.Position);
        Near(Vector3.UnitX, child.Forward);

        child.Position = new Vector3(10f, 4f, 0f);
        // The world offset (0, 4, 0) lies along the turn axis, so only the scale of 2 divides it.
        Near(new Vector3(0f, 2f, 0f), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_unless_asked_not_to()
    {
        var a = world.CreateObject("a").Transform;
        a.Position = new Vector3(5f, 0f, 0f);
        var b = world.CreateObject("b").Transform;
        b.Position = new Vector3(1f, 1f, 1f);

        b.SetParent(a);
        Near(new Vector3(1f, 1f, 1f), b.Position);
        Assert.Equal(0, b.GetSiblingIndex());

        b.SetParent(null, worldPositionStays: false);
        // Under a, b's local position had become (1 - 5, 1, 1); leaving without a correction makes
        // that its world position.
        Near(new Vector3(-4f, 1f, 1f), b.Position);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Euler_angles_round_trip_and_look_at_points_forward_at_the_target()
    {
        var t = world.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(30f, 120f, 0f);
        Near(new Vector3(30f, 120f, 0f), t.EulerAngles);

        t.Position = Vector3.Zero;
        t.LookAt(new Vector3(0f, -10f, 10f));
        Near(Vector3.Normalize(new Vector3(0f, -1f, 1f)), t.Forward);
    }

    [Fact]
    public void Deactivating_a_parent_switches_the_children_off_in_the_hierarchy()
    {
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // Find passes over an object that is inactive in the hierarchy, even though its own flag
        // is still set.
        Assert.Null(world.Find("child"));
    }
}

using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// World matrices for one frame's drawing, each transform's worked out once and shared by everything below it.
/// Shapes that ride on an interpolated rigid body are moved to where the body is between its last two physics
/// steps: the physics runs at 50 Hz, the screen at any rate, and without this a fast machine would be drawn in
/// jumps.
/// </summary>
internal sealed class DrawnPoses
{
    private readonly Dictionary<Transform, Matrix4x4> plain = [];
    private readonly Dictionary<Transform, Matrix4x4> drawn = [];
    private float stepFraction;

    /// <summary>Forgets the last frame's matrices; <paramref name="fraction"/> is how far this frame lies past the last physics step (0..1).</summary>
    public void Begin(float fraction)
    {
        plain.Clear();
        drawn.Clear();
        stepFraction = fraction;
    }

    /// <summary>The matrix <paramref name="transform"/> is drawn with: its world matrix, carried along with its body's smoothed pose.</summary>
    public Matrix4x4 Of(Transform transform)
    {
        // Only parents are kept: most renderers sit on objects of their own, and keeping those would cost more than it saves.
        if (transform.GameObject.GetComponent<Rigidbody>() is { } body)
        {
            return OnBody(transform, body);
        }

        return transform.Parent is { } parent ? Local(transform) * Shared(parent) : Local(transform);
    }

    private Matrix4x4 Shared(Transform transform)
    {
        if (drawn.TryGetValue(transform, out var matrix))
        {
            return matrix;
        }

        matrix = transform.GameObject.GetComponent<Rigidbody>() is { } body
            ? OnBody(transform, body)
            : transform.Parent is { } parent ? Local(transform) * Shared(parent) : Local(transform);
        drawn[transform] = matrix;
        return matrix;
    }

    private Matrix4x4 OnBody(Transform transform, Rigidbody body) =>
        body.TryGetInterpolatedPose(stepFraction, out var position, out var rotation)
            ? Matrix4x4.CreateScale(transform.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position)
            : World(transform);

    /// <summary>The world matrix as <see cref="Transform.LocalToWorldMatrix"/> gives it, sharing the parents' work.</summary>
    private Matrix4x4 World(Transform transform)
    {
        if (plain.TryGetValue(transform, out var matrix))
        {
            return matrix;
        }

        matrix = transform.Parent is { } parent ? Local(transform) * World(parent) : Local(transform);
        plain[transform] = matrix;
        return matrix;
    }

    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
}

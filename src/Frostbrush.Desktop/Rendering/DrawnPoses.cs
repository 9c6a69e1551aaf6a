using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// World matrices for one frame's drawing. Shapes that ride on an interpolated rigid body are moved to where the
/// body is between its last two physics steps: the physics runs at 50 Hz, the screen at any rate, and without
/// this a fast machine would be drawn in jumps. Everything else is drawn with the world matrix its transform keeps.
/// </summary>
internal sealed class DrawnPoses
{
    /// <summary>This frame's matrices of the parents that ride on a smoothed body, shared by everything below them.</summary>
    private readonly Dictionary<Transform, Matrix4x4> carried = [];
    private float stepFraction;

    /// <summary>Forgets the last frame's matrices; <paramref name="fraction"/> is how far this frame lies past the last physics step (0..1).</summary>
    public void Begin(float fraction)
    {
        carried.Clear();
        stepFraction = fraction;
    }

    /// <summary>The matrix <paramref name="transform"/> is drawn with: its world matrix, carried along with its body's smoothed pose.</summary>
    public Matrix4x4 Of(Transform transform) => Drawn(transform, out _);

    /// <summary>
    /// As <see cref="Of(Transform)"/>; <paramref name="isCarried"/> tells whether a smoothed body moves it between
    /// physics steps. One that is not is drawn with its kept world matrix until its transform moves.
    /// </summary>
    public Matrix4x4 Of(Transform transform, out bool isCarried) => Drawn(transform, out isCarried);

    /// <summary>
    /// The drawn matrix, and whether it is carried by a smoothed body (the nearest body at or above the object
    /// decides). Not carried, it is the kept world matrix: the same product of the same local matrices.
    /// </summary>
    private Matrix4x4 Drawn(Transform transform, out bool isCarried)
    {
        if (BodyOf(transform.GameObject) is { } body)
        {
            if (body.TryGetInterpolatedPose(stepFraction, out var position, out var rotation))
            {
                isCarried = true;
                return Matrix4x4.CreateScale(transform.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            }

            isCarried = false;
            return transform.LocalToWorldMatrix;
        }

        if (transform.Parent is { } parent && CarriedParent(parent, out var parentMatrix))
        {
            isCarried = true;
            return Local(transform) * parentMatrix;
        }

        isCarried = false;
        return transform.LocalToWorldMatrix;
    }

    private bool CarriedParent(Transform parent, out Matrix4x4 matrix)
    {
        if (carried.TryGetValue(parent, out matrix))
        {
            return true;
        }

        matrix = Drawn(parent, out var isCarried);
        if (isCarried)
        {
            carried[parent] = matrix;
        }

        return isCarried;
    }

    /// <summary>What <c>GetComponent&lt;Rigidbody&gt;()</c> finds, without its generic type test: this runs for every shape and every parent.</summary>
    private static Rigidbody? BodyOf(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody { IsDestroyed: false } body)
            {
                return body;
            }
        }

        return null;
    }

    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
}

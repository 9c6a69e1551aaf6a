using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// World matrices of the shapes that ride on an interpolated rigid body, moved to where the body is between its
/// last two physics steps: the physics runs at 50 Hz, the screen at any rate, and without this a fast machine
/// would be drawn in jumps.
/// </summary>
internal static class BodyPoses
{
    /// <summary>The world matrix of <paramref name="transform"/>, carried along with its body's smoothed pose.</summary>
    public static Matrix4x4 Smoothed(Transform transform, float stepFraction)
    {
        var world = transform.LocalToWorldMatrix;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody>() is not { } body)
            {
                continue;
            }

            if (!body.TryGetInterpolatedPose(stepFraction, out var position, out var rotation))
            {
                return world;
            }

            // Undo the body's stepped pose, then apply the smoothed one (row vectors: local, then body).
            Matrix4x4.Invert(t.LocalToWorldMatrix, out var stepped);
            var smoothed = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            return world * stepped * smoothed;
        }

        return world;
    }
}

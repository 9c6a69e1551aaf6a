using System.Numerics;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// The part of the world a view can show: the pyramid between its near and far planes. Answers whether a ball
/// may show, erring on the side of yes, so what it turns away is never on the screen.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly Vector3 up;
    private readonly Vector3 right;
    private readonly float near;
    private readonly float far;
    private readonly float sinHalfHeight;
    private readonly float cosHalfHeight;
    private readonly float sinHalfWidth;
    private readonly float cosHalfWidth;
    private readonly bool everything;

    public ViewVolume(in ViewPoint view, float aspect)
    {
        eye = view.Position;
        forward = view.Forward.LengthSquared() > 0f ? Vector3.Normalize(view.Forward) : Vector3.UnitZ;
        var trueUp = view.Up - (forward * Vector3.Dot(view.Up, forward));
        everything = trueUp.LengthSquared() < 1e-12f || !(aspect > 0f) || !float.IsFinite(aspect);
        up = everything ? Vector3.UnitY : Vector3.Normalize(trueUp);
        right = Vector3.Cross(up, forward);
        near = view.NearClip;
        far = view.FarClip;
        var halfHeight = view.FieldOfView * (MathF.PI / 360f);
        var halfWidth = MathF.Atan(MathF.Tan(halfHeight) * aspect);
        (sinHalfHeight, cosHalfHeight) = MathF.SinCos(halfHeight);
        (sinHalfWidth, cosHalfWidth) = MathF.SinCos(halfWidth);
    }

    /// <summary>False only when a ball of <paramref name="radius"/> at <paramref name="center"/> lies wholly outside the view.</summary>
    public bool MayShow(Vector3 center, float radius)
    {
        if (everything || !float.IsFinite(radius))
        {
            return true;
        }

        var d = center - eye;
        var z = Vector3.Dot(d, forward);
        if (z < near - radius || z > far + radius)
        {
            return false;
        }

        // Distance outside each pair of side planes; the sides are mirror images, so one test covers both.
        var y = MathF.Abs(Vector3.Dot(d, up));
        if ((y * cosHalfHeight) - (z * sinHalfHeight) > radius)
        {
            return false;
        }

        var x = MathF.Abs(Vector3.Dot(d, right));
        return (x * cosHalfWidth) - (z * sinHalfWidth) <= radius;
    }
}

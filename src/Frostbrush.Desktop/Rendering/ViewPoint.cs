using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Rendering;

/// <summary>Where the 3D pass looks from this frame.</summary>
internal readonly record struct ViewPoint(
    Vector3 Position,
    Vector3 Forward,
    Vector3 Up,
    float FieldOfView,
    float NearClip,
    float FarClip,
    Color Background)
{
    /// <summary>Used while the scene has no camera: from high behind the rink's near end, down at its centre.</summary>
    public static ViewPoint Default { get; } = new(
        new Vector3(0f, 30f, -36f),
        Vector3.Normalize(new Vector3(0f, -30f, 36f)),
        Vector3.UnitY,
        60f,
        0.3f,
        1000f,
        new Color(0.1f, 0.12f, 0.16f));

    /// <summary>Through <paramref name="camera"/>, or <see cref="Default"/> when the scene has none.</summary>
    public static ViewPoint Of(Camera? camera) => camera is null ? Default : From(camera);

    /// <summary>
    /// The camera the frame is drawn through: the enabled one with the highest depth on an active object (the first
    /// switched on of a tie); null when there is none. Cameras on deactivated objects and disabled cameras never count.
    /// </summary>
    public static Camera? ActiveCamera(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Camera? best = null;
        var cameras = world.Rendering.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (best is null || camera.Depth > best.Depth)
            {
                best = camera;
            }
        }

        return best;
    }

    public static ViewPoint From(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var near = camera.NearClip > 0f && float.IsFinite(camera.NearClip) ? camera.NearClip : Default.NearClip;
        var far = camera.FarClip > near && float.IsFinite(camera.FarClip) ? camera.FarClip : Math.Max(near * 10f, Default.FarClip);
        var fov = camera.FieldOfView is > 1f and < 179f ? camera.FieldOfView : Default.FieldOfView;
        var t = camera.Transform;
        return new ViewPoint(t.Position, t.Forward, t.Up, fov, near, far, camera.Background);
    }
}

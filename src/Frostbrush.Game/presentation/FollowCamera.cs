using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Presentation;

/// <summary>Keeps the camera behind and above its target, easing after it, looking a little ahead of it.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? target;
    public float distance = 11f;
    public float height = 8f;
    public float lookAhead = 4f;

    /// <summary>How quickly the camera catches up, per second.</summary>
    public float sharpness = 4f;

    protected override void Start() => Snap();

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }

        var t = 1f - MathF.Exp(-sharpness * World.Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Wanted(), t);
        Transform.LookAt(target.Position + (Flat(target.Forward) * lookAhead));
    }

    /// <summary>Jumps straight to the place behind the target.</summary>
    public void Snap()
    {
        if (target is null)
        {
            return;
        }

        Transform.Position = Wanted();
        Transform.LookAt(target.Position + (Flat(target.Forward) * lookAhead));
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    private Vector3 Wanted() => target!.Position - (Flat(target.Forward) * distance) + (Vector3.UnitY * height);
}

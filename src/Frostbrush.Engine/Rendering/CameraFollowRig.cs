using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// Trails a target from behind and above, as a chase camera: eases after it every drawn frame, swings round
/// behind it as it turns, and looks a little ahead of where it is heading.
/// </summary>
/// <remarks>
/// <para>Runs in <see cref="LateUpdate"/>, after the target has moved this frame. The target may move in fixed
/// steps at 50 Hz while frames come at another rate, so it advances in uneven jumps from one frame to the next;
/// the rig follows a smoothed copy of the target's position, and its own easing is frame-rate independent, so the
/// picture glides instead of stuttering with the steps.</para>
/// <para>The rig keeps behind the target's facing, not its direction of travel: reversing keeps the camera where
/// it is, and the look point only slides a little back along the way the machine is going.</para>
/// <para>With <see cref="WallHeight"/> set, the rink's boards and glass never come between the camera and its
/// target: where its place lies beyond the boards and its line to the target passes them below their top, the camera
/// swings up over the target, at the same distance from it, until it stands inside the boards or looks over the glass.
/// The swing follows the target's place smoothly, so the view never jumps.</para>
/// </remarks>
public sealed class CameraFollowRig : Behaviour
{
    private const float ToRadians = MathF.PI / 180f;

    private Vector3 smoothedTarget;
    private Vector3 velocity;
    private float yaw;
    private bool placed;

    /// <summary>What the camera follows.</summary>
    public Transform? Target { get; set; }

    /// <summary>Metres behind the target, along the ground.</summary>
    public float Distance { get; set; } = 11f;

    /// <summary>Metres above the target.</summary>
    public float Height { get; set; } = 8f;

    /// <summary>Metres in front of the target the camera looks at.</summary>
    public float LookAhead { get; set; } = 4f;

    /// <summary>Seconds of travel added to the look point, so the view leads the way the target is moving.</summary>
    public float LeadTime { get; set; } = 0.25f;

    /// <summary>How far the lead may reach, in metres.</summary>
    public float MaximumLead { get; set; } = 4f;

    /// <summary>How quickly the camera closes on the target's position, per second.</summary>
    public float PositionSharpness { get; set; } = 10f;

    /// <summary>How quickly the camera swings round behind the target as it turns, per second.</summary>
    public float TurnSharpness { get; set; } = 3f;

    /// <summary>A jump of the target longer than this in one frame (a respawn, a new arena) is not chased: the rig snaps.</summary>
    public float SnapDistance { get; set; } = 15f;

    /// <summary>
    /// How high the rink's boards and the glass on them reach above the ice, metres; 0 lets the camera stand beyond
    /// them. See the remarks.
    /// </summary>
    public float WallHeight { get; set; }

    /// <summary>How far inside the boards' line the camera keeps, metres (clear of the glass's thickness and the near clip).</summary>
    public float WallMargin { get; set; } = 0.6f;

    /// <summary>The target's velocity as the rig sees it, smoothed over the last frames.</summary>
    public Vector3 TargetVelocity => velocity;

    /// <summary>The heading the rig sits behind, in degrees about the vertical (0 looks along +z).</summary>
    public float HeadingDegrees => yaw / ToRadians;

    /// <summary>Puts the camera straight into its place behind the target, without easing.</summary>
    public void Snap()
    {
        if (Target is null)
        {
            return;
        }

        smoothedTarget = Target.Position;
        velocity = Vector3.Zero;
        yaw = FacingYaw(Target, 0f);
        placed = true;
        Place();
    }

    /// <summary>Places the camera on the first frame, so the view does not fly in from wherever it was built.</summary>
    protected override void Start() => Snap();

    /// <summary>Every drawn frame, after the target moved: eases the camera after it.</summary>
    protected override void LateUpdate()
    {
        if (Target is null)
        {
            return;
        }

        var dt = World.Time.DeltaTime;
        var position = Target.Position;
        if (!placed || Vector3.DistanceSquared(position, smoothedTarget) > SnapDistance * SnapDistance)
        {
            Snap();
            return;
        }

        if (dt <= 0f)
        {
            return;
        }

        var previous = smoothedTarget;
        smoothedTarget = Vector3.Lerp(smoothedTarget, position, Ease(PositionSharpness, dt));
        velocity = Vector3.Lerp(velocity, (smoothedTarget - previous) / dt, Ease(PositionSharpness * 0.5f, dt));

        var wanted = FacingYaw(Target, yaw);
        yaw += DeltaAngle(yaw, wanted) * Ease(TurnSharpness, dt);
        Place();
    }

    /// <summary>The share of the remaining gap closed this frame: the same path at any frame rate.</summary>
    private static float Ease(float sharpness, float dt) => 1f - MathF.Exp(-MathF.Max(0f, sharpness) * dt);

    /// <summary>The target's heading about the vertical, in radians; <paramref name="fallback"/> when it faces straight up or down.</summary>
    private static float FacingYaw(Transform target, float fallback)
    {
        var forward = target.Forward;
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-6f ? MathF.Atan2(forward.X, forward.Z) : fallback;
    }

    /// <summary>The shortest turn from one heading to another, in (-π, π].</summary>
    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % (2f * MathF.PI);
        if (d > MathF.PI)
        {
            d -= 2f * MathF.PI;
        }
        else if (d <= -MathF.PI)
        {
            d += 2f * MathF.PI;
        }

        return d;
    }

    private void Place()
    {
        var facing = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        Transform.Position = InFrontOfTheGlass(smoothedTarget - (facing * Distance) + (Vector3.UnitY * Height));

        var lead = new Vector3(velocity.X, 0f, velocity.Z) * LeadTime;
        if (lead.LengthSquared() > MaximumLead * MaximumLead)
        {
            lead = Vector3.Normalize(lead) * MaximumLead;
        }

        Transform.LookAt(smoothedTarget + (facing * LookAhead) + lead);
    }

    /// <summary>
    /// <paramref name="camera"/>, or, when the boards and glass would stand between it and the target, the camera swung
    /// up over the target (the same distance from it, the same way round) just far enough to see it past them.
    /// </summary>
    private Vector3 InFrontOfTheGlass(Vector3 camera)
    {
        if (WallHeight <= 0f || World.Physics.RinkInsideAround(smoothedTarget) is not { } rink || Sees(rink, camera))
        {
            return camera;
        }

        var offset = camera - smoothedTarget;
        var flat = new Vector2(offset.X, offset.Z);
        var across = flat.Length();
        if (across < 1e-4f)
        {
            return camera;
        }

        // Higher always sees better (closer in, and over the glass), so bisect the elevation.
        var away = flat / across;
        var radius = offset.Length();
        var low = MathF.Atan2(offset.Y, across);
        var high = (MathF.PI / 2f) - 1e-3f;
        Vector3 At(float elevation) => smoothedTarget + (new Vector3(away.X * MathF.Cos(elevation), MathF.Sin(elevation), away.Y * MathF.Cos(elevation)) * radius);
        for (var i = 0; i < 20; i++)
        {
            var mid = (low + high) * 0.5f;
            if (Sees(rink, At(mid)))
            {
                high = mid;
            }
            else
            {
                low = mid;
            }
        }

        return At(high);
    }

    /// <summary>
    /// Whether nothing of the boards stands between <paramref name="camera"/> and the target: it is inside them (by the
    /// margin), or its line to the target passes them above their top. The free ice is convex, so the line leaves it once.
    /// </summary>
    private bool Sees(in RinkShape rink, Vector3 camera)
    {
        var margin = MathF.Max(WallMargin, 0f);
        if (rink.SignedDistance(camera.X, camera.Z) <= -margin)
        {
            return true;
        }

        var inside = 0f;
        var outside = 1f;
        for (var i = 0; i < 20; i++)
        {
            var t = (inside + outside) * 0.5f;
            var p = Vector3.Lerp(smoothedTarget, camera, t);
            if (rink.SignedDistance(p.X, p.Z) <= -margin)
            {
                inside = t;
            }
            else
            {
                outside = t;
            }
        }

        return Vector3.Lerp(smoothedTarget, camera, outside).Y >= WallHeight;
    }
}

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
/// is pulled in along that line to just inside the boards at once, and eases back out once they no longer are.</para>
/// </remarks>
public sealed class CameraFollowRig : Behaviour
{
    private const float ToRadians = MathF.PI / 180f;

    private Vector3 smoothedTarget;
    private Vector3 velocity;
    private float yaw;
    private bool placed;

    /// <summary>How much of its line to the target the camera stands at: below 1 while pulled in before the glass.</summary>
    private float reach = 1f;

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

    /// <summary>How far inside the boards' line a camera pulled in stops, metres (clear of the glass's thickness and the near clip).</summary>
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
        Place(0f);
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
        Place(dt);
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

    /// <param name="dt">Seconds since the last frame; 0 puts the camera straight where it belongs.</param>
    private void Place(float dt)
    {
        var facing = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var camera = smoothedTarget - (facing * Distance) + (Vector3.UnitY * Height);
        var clear = ClearReach(camera);
        reach = clear <= reach || dt <= 0f ? clear : reach + ((clear - reach) * Ease(PositionSharpness * 0.3f, dt));
        Transform.Position = Vector3.Lerp(smoothedTarget, camera, reach);

        var lead = new Vector3(velocity.X, 0f, velocity.Z) * LeadTime;
        if (lead.LengthSquared() > MaximumLead * MaximumLead)
        {
            lead = Vector3.Normalize(lead) * MaximumLead;
        }

        Transform.LookAt(smoothedTarget + (facing * LookAhead) + lead);
    }

    /// <summary>
    /// How much of the line from the target to <paramref name="camera"/> is clear: all of it (1), or, when the boards
    /// and glass would stand between the two, the share up to just inside the boards. The free ice is convex, so the
    /// line leaves it once.
    /// </summary>
    private float ClearReach(Vector3 camera)
    {
        if (WallHeight <= 0f || World.Physics.RinkInsideAround(smoothedTarget) is not { } rink)
        {
            return 1f;
        }

        var margin = MathF.Max(WallMargin, 0f);
        if (rink.SignedDistance(camera.X, camera.Z) <= -margin)
        {
            return 1f;
        }

        // Bisect for where the line from the target reaches the margin inside the boards.
        var inside = 0f;
        var outside = 1f;
        for (var i = 0; i < 24; i++)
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

        // Seen over the top of the glass, the camera may stay where it is.
        return Vector3.Lerp(smoothedTarget, camera, outside).Y >= WallHeight ? 1f : inside;
    }
}

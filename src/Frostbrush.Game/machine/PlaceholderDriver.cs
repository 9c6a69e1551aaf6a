using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>
/// A stand-in for the machine's driving until the real car physics arrive: throttle and steering from the input
/// axes, a simple speed with acceleration and drag, and the boards as a hard edge. The first throttle or brake
/// starts the level clock and closes the info pop-up.
/// </summary>
public sealed class PlaceholderDriver : Behaviour
{
    public CareerMode? careerMode;
    public CareerPanel? careerPanel;

    /// <summary>Boards of each arena, by arena index; the current level's arena keeps the machine in.</summary>
    public RinkOutline[] rinks = [];

    public float topSpeed = 9f;
    public float reverseSpeed = 4f;
    public float acceleration = 6f;
    public float braking = 12f;
    public float drag = 2.5f;

    /// <summary>Degrees per second at full steering and full speed.</summary>
    public float turnRate = 95f;
    public float halfWidth = MachineDimensions.HalfWidth;
    public float halfLength = MachineDimensions.HalfLength;

    private float speed;
    private float yaw;
    private bool started;

    public float Speed => speed;

    protected override void Start() => yaw = MathF.Atan2(Transform.Forward.X, Transform.Forward.Z);

    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        var throttle = World.Input.GetAxis("Vertical");
        var steer = World.Input.GetAxis("Horizontal");

        if (!started && throttle != 0f && careerMode is not null)
        {
            started = true;
            careerMode.countdownStarted = true;
            careerPanel?.HidePanel();
        }

        if (careerMode is { gameOver: true })
        {
            throttle = 0f;
        }

        speed = NextSpeed(speed, throttle, dt);
        var grip = Math.Clamp(MathF.Abs(speed) / 3f, 0f, 1f);
        yaw += steer * turnRate * (MathF.PI / 180f) * grip * MathF.Sign(speed) * dt;

        var step = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * (speed * dt);
        var position = Transform.Position + step;
        var wanted = position;
        if (CurrentRink() is { } rink && MachineFootprint.KeepInside(rink, ref position, yaw, halfWidth, halfLength))
        {
            // The boards take away the part of the move that went into them: head-on stops the machine,
            // a glancing touch lets it slide along.
            var blocked = Vector3.Distance(wanted, position) / MathF.Max(step.Length(), 1e-4f);
            speed *= 1f - (0.9f * Math.Clamp(blocked, 0f, 1f));
        }

        Transform.Position = position;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    private float NextSpeed(float v, float throttle, float dt)
    {
        if (throttle > 0f)
        {
            v += (v < 0f ? braking : acceleration) * throttle * dt;
        }
        else if (throttle < 0f)
        {
            v += (v > 0f ? braking : acceleration) * throttle * dt;
        }
        else
        {
            v -= MathF.Sign(v) * MathF.Min(MathF.Abs(v), drag * dt);
        }

        return Math.Clamp(v, -reverseSpeed, topSpeed);
    }

    private RinkOutline? CurrentRink()
    {
        var index = careerMode?.CurrentLevel?.arenaIndex ?? 0;
        return index >= 0 && index < rinks.Length ? rinks[index] : null;
    }
}

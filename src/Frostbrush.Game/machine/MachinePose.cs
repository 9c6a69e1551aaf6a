using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>Keeps a machine on the ice: upright, at height 0, turned only about the vertical axis.</summary>
public static class MachinePose
{
    /// <summary>Vertical or tipping speed (m/s, rad/s) from which the machine counts as knocked.</summary>
    private const float KnockSpeed = 0.05f;

    /// <summary>Height (m) and tilt (degrees) below which the machine already counts as flat.</summary>
    private const float FlatHeight = 1e-4f;
    private const float FlatAngle = 1e-3f;

    /// <summary>
    /// Drops the tilt and the height a knock gave the machine, keeping its heading and its place on the ice;
    /// the body loses the matching motion so it doesn't climb again in the next step.
    /// </summary>
    public static void Flatten(Transform machine, Rigidbody? body)
    {
        ArgumentNullException.ThrowIfNull(machine);
        // A machine already flat is left untouched, so the physics still knows the pose as its own (and the
        // renderer may smooth it between steps).
        var angles = machine.LocalEulerAngles;
        if (Tilted(angles.X) || Tilted(angles.Z))
        {
            machine.LocalEulerAngles = new Vector3(0f, angles.Y, 0f);
        }

        var position = machine.LocalPosition;
        if (MathF.Abs(position.Y) > FlatHeight)
        {
            machine.LocalPosition = position with { Y = 0f };
        }
        // Only a knock leaves motion to drop; a body driving on the ice is left alone.
        if (body is not null && MathF.Abs(body.Velocity.Y) > KnockSpeed)
        {
            body.Velocity = body.Velocity with { Y = 0f };
        }

        if (body is not null && (MathF.Abs(body.AngularVelocity.X) > KnockSpeed || MathF.Abs(body.AngularVelocity.Z) > KnockSpeed))
        {
            body.AngularVelocity = new Vector3(0f, body.AngularVelocity.Y, 0f);
        }
    }

    /// <summary>An Euler angle away from upright, whichever way round it is written (359.9999 is upright too).</summary>
    private static bool Tilted(float degrees)
    {
        var a = MathF.Abs(degrees % 360f);
        return MathF.Min(a, 360f - a) > FlatAngle;
    }
}

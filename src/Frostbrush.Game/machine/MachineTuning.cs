using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>
/// What the upgrade values mean on the ice. The upgrades set the car controller's torque, reverse torque, top
/// speed (in the table's own units) and steer angle, and the tyres' forward stiffness (grip); this rig gives them
/// their physical sense: a 450 kg machine on 0.4 m wheels (1 N·m over all wheels pushes with 2.5 N), a top speed
/// of 4 m/s plus 0.0058 m/s per table unit, a 2.8 m wheelbase, and height, pitch and roll frozen (the controls keep
/// the machine flat anyway). Measured by the handling benchmark on open ice (time from rest to 95 % of top speed;
/// turning circle of the centre of mass at 3 m/s and full lock):
/// <code>
/// level  torque  top speed units   grip  steer   top speed   to top   turning circle
///   0      200      120             1.0   21.0°    4.6 m/s    5.1 s      15.9 m
///   5     2100     1300             2.5   45.0°   11.5 m/s    1.1 s       8.4 m
///   9     3620     2244             3.7   64.2°   17.0 m/s    1.0 s       6.9 m
/// </code>
/// Engine and grip go together: more engine than the tyres can carry is held back by the traction control, so
/// an acceleration level pays off fully once the grip has kept pace with it.
/// A slow, heavy resurfacer at level 0 that still turns inside the rink's ends; nimble at 5; fast at 9, where the
/// steering narrows with speed so a full-lock turn runs wide instead of spinning the machine.
/// </summary>
public static class MachineTuning
{
    private const float Mass = 450f;
    private static readonly (Vector2 Min, Vector2 Max) Outline = GlaceroModel.Outline();
    private static readonly Vector3 Chassis = CarRigSettings.IceMachine.BodySize;

    public static CarRigSettings Settings { get; } = CarRigSettings.IceMachine with
    {
        // The collider is the drawn body's outline on the ice (bumper to towel), so the body never shows inside
        // the boards; its height is the chassis box's. The handling was tuned with the chassis box's turning
        // inertia, which the body keeps.
        BodySize = new Vector3(Outline.Max.X - Outline.Min.X, CarRigSettings.IceMachine.BodySize.Y, Outline.Max.Y - Outline.Min.Y),
        BodyCenter = new Vector3((Outline.Min.X + Outline.Max.X) / 2f, CarRigSettings.IceMachine.BodyCenter.Y, (Outline.Min.Y + Outline.Max.Y) / 2f),
        InertiaTensor = new Vector3((Chassis.Y * Chassis.Y) + (Chassis.Z * Chassis.Z), (Chassis.X * Chassis.X) + (Chassis.Z * Chassis.Z), (Chassis.X * Chassis.X) + (Chassis.Y * Chassis.Y)) * (Mass / 12f),

        Mass = Mass,
        TopSpeedOffset = 4f,
        TopSpeedScale = 0.0058f,

        // The tyres bite hard enough that each level of grip lets one more level of engine reach the ice: at
        // matching levels the engine's torque stays within what the tyres carry, and more engine than grip only
        // spins the wheels (which the traction control holds back).
        ForwardFriction = WheelCollider.IceForwardFriction with { ExtremumValue = 0.55f, AsymptoteValue = 0.4f },

        // The table's reverse torques barely beat the tyres' rolling resistance on this machine (the stock one
        // took about 4 s to back 1 m off the boards); three times the table's torque backs it 1 m in under 2 s.
        ReverseTorqueScale = 3f,

        // The wheels hang so that the machine rests with its origin on the ice, where the controls keep it.
        WheelMountHeight = 0.56f,
        Constraints = CarRigSettings.FlatOnTheIce,
    };
}

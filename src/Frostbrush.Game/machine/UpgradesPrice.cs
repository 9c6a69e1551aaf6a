using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Machine;

/// <summary>
/// The range of each driving value that the upgrade levels run through: level 0 gives the minimum, level 5 the
/// maximum, and the levels above 5 carry on past it by the same step. The first one created is the one used.
/// </summary>
public sealed class UpgradesPrice : Behaviour
{
    public const int DefaultTorqueMin = 200;
    public const int DefaultTorqueMax = 2100;
    public const int DefaultReverseTorqueMin = 50;
    public const int DefaultReverseTorqueMax = 210;
    public const int DefaultTopSpeedMin = 120;
    public const int DefaultTopSpeedMax = 1300;
    public const float DefaultBrakeTorqueMin = 1f;
    public const float DefaultBrakeTorqueMax = 2.5f;
    public const int DefaultSteerAngleMin = 21;
    public const int DefaultSteerAngleMax = 45;

    // Acceleration (upgrade 0) drives both torques.
    public int torqueMin = DefaultTorqueMin;
    public int torqueMax = DefaultTorqueMax;
    public int reverseTorqueMin = DefaultReverseTorqueMin;
    public int reverseTorqueMax = DefaultReverseTorqueMax;

    // Speed (upgrade 1).
    public int topSpeedMin = DefaultTopSpeedMin;
    public int topSpeedMax = DefaultTopSpeedMax;

    // Grip (upgrade 2): named after brake torque, applied as the wheels' forward-friction stiffness.
    public float brakeTorqueMin = DefaultBrakeTorqueMin;
    public float brakeTorqueMax = DefaultBrakeTorqueMax;

    // Steering (upgrade 3).
    public int steerAngleMin = DefaultSteerAngleMin;
    public int steerAngleMax = DefaultSteerAngleMax;

    /// <summary>Runs when the component is created: the first live one registers; later ones stay unregistered.</summary>
    protected override void Awake() => WorldRegistration.ClaimForScene(this);

    protected override void OnDestroy() => WorldRegistration.Release(this);
}

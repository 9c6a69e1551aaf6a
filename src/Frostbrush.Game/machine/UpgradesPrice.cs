using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>
/// The range of each driving value that the upgrade levels run through: level 0 gives the minimum, level 5 the
/// maximum, and the levels above 5 carry on past it by the same step. The first one created is the one used.
/// </summary>
public sealed class UpgradesPrice : Behaviour
{
    public static UpgradesPrice? instance;

    // Acceleration (upgrade 0) drives both torques.
    public int torqueMin = 200;
    public int torqueMax = 2100;
    public int reverseTorqueMin = 50;
    public int reverseTorqueMax = 210;

    // Speed (upgrade 1).
    public int topSpeedMin = 120;
    public int topSpeedMax = 1300;

    // Grip (upgrade 2): named after brake torque, applied as the wheels' forward-friction stiffness.
    public float brakeTorqueMin = 1f;
    public float brakeTorqueMax = 2.5f;

    // Steering (upgrade 3).
    public int steerAngleMin = 21;
    public int steerAngleMax = 45;

    /// <summary>Runs when the component is created: the first live one registers; later ones stay unregistered.</summary>
    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}

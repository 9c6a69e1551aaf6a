using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>
/// The machine in the single-player modes: when it starts it turns the player's bought upgrades into the car
/// controller's driving values and the wheels' grip. Upgrades bought later take effect in the next level.
/// </summary>
public sealed class Glacero : Behaviour
{
    /// <summary>Upgrade ids: the index into the player record's upgrade levels.</summary>
    public const int AccelerationUpgrade = 0;
    public const int SpeedUpgrade = 1;
    public const int GripUpgrade = 2;
    public const int SteeringUpgrade = 3;

    /// <summary>Line copy plays every machine at the middle of each range, so upgrades give no edge there.</summary>
    public const float LineCopyShare = 0.5f;

    public CarController? carController;
    public CareerMode? careerMode;
    public WheelCollider[] wheelColliders = [];

    /// <summary>Runs before the machine's first step.</summary>
    protected override void Start() => ApplyUpgrades();

    public void ApplyUpgrades()
    {
        var prices = UpgradesPrice.instance;
        if (prices is null || prices.IsDestroyed)
        {
            return;
        }

        var lineCopy = GameManager.instance is { isPlayingLineCopy: true };
        float Share(int upgrade) => lineCopy ? LineCopyShare : PlayFabData.GetUpgradeDivided(upgrade);

        Apply(MachineValues.From(prices, Share(AccelerationUpgrade), Share(SpeedUpgrade), Share(GripUpgrade), Share(SteeringUpgrade)));
    }

    /// <summary>Gives the wheels their grip, in array order, and the car controller its four driving values.</summary>
    public void Apply(MachineValues values)
    {
        foreach (var wheel in wheelColliders)
        {
            var curve = wheel.ForwardFriction;
            curve.Stiffness = values.Grip;
            wheel.ForwardFriction = curve;
        }

        if (carController is not null)
        {
            carController.FullTorqueOverAllWheels = values.Torque;
            carController.ReverseTorque = values.ReverseTorque;
            carController.TopSpeed = values.TopSpeed;
            carController.MaximumSteerAngle = values.SteerAngle;
        }
    }
}

using Frostbrush.Game.Backend;

namespace Frostbrush.Game.Machine;

/// <summary>The levels (0 to 9) of the machine's four upgrades, in the order of their ids.</summary>
public readonly record struct UpgradeLevels(int Acceleration, int Speed, int Grip, int Steering)
{
    /// <summary>The player's levels as bought so far. Main thread only.</summary>
    public static UpgradeLevels OfPlayer(PlayFabData data) =>
        new(
            data.GetUpgradeLevel(Glacero.AccelerationUpgrade),
            data.GetUpgradeLevel(Glacero.SpeedUpgrade),
            data.GetUpgradeLevel(Glacero.GripUpgrade),
            data.GetUpgradeLevel(Glacero.SteeringUpgrade));

    /// <summary>The driving values for these levels with the default ranges.</summary>
    public MachineValues Values => MachineValues.AtLevels(Acceleration, Speed, Grip, Steering);

    /// <summary>The level of the upgrade of id <paramref name="upgradeID"/>.</summary>
    public int Of(int upgradeID) => upgradeID switch
    {
        Glacero.AccelerationUpgrade => Acceleration,
        Glacero.SpeedUpgrade => Speed,
        Glacero.GripUpgrade => Grip,
        Glacero.SteeringUpgrade => Steering,
        _ => throw new ArgumentOutOfRangeException(nameof(upgradeID), upgradeID, "There are four upgrades, 0 to 3."),
    };

    /// <summary>The same levels with the upgrade of id <paramref name="upgradeID"/> one higher.</summary>
    public UpgradeLevels Raised(int upgradeID) => upgradeID switch
    {
        Glacero.AccelerationUpgrade => this with { Acceleration = Acceleration + 1 },
        Glacero.SpeedUpgrade => this with { Speed = Speed + 1 },
        Glacero.GripUpgrade => this with { Grip = Grip + 1 },
        Glacero.SteeringUpgrade => this with { Steering = Steering + 1 },
        _ => throw new ArgumentOutOfRangeException(nameof(upgradeID), upgradeID, "There are four upgrades, 0 to 3."),
    };
}

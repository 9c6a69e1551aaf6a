namespace Frostbrush.Game.Machine;

/// <summary>The driving values one set of upgrade shares gives (share = level / 5).</summary>
public readonly record struct MachineValues(float Torque, float ReverseTorque, float TopSpeed, float Grip, float SteerAngle)
{
    /// <summary>The values for the ranges of <paramref name="prices"/>.</summary>
    public static MachineValues From(UpgradesPrice prices, float acceleration, float speed, float grip, float steering)
    {
        ArgumentNullException.ThrowIfNull(prices);
        return new MachineValues(
            Torque: Between(prices.torqueMin, prices.torqueMax, acceleration),
            ReverseTorque: Between(prices.reverseTorqueMin, prices.reverseTorqueMax, acceleration),
            TopSpeed: Between(prices.topSpeedMin, prices.topSpeedMax, speed),
            Grip: ((prices.brakeTorqueMax - prices.brakeTorqueMin) * grip) + prices.brakeTorqueMin,
            SteerAngle: Between(prices.steerAngleMin, prices.steerAngleMax, steering));
    }

    /// <summary>The values of a machine with every upgrade at <paramref name="level"/>, for the default ranges.</summary>
    public static MachineValues AtLevel(int level) => AtLevels(level, level, level, level);

    /// <summary>The values of a machine with these upgrade levels, for the default ranges.</summary>
    public static MachineValues AtLevels(int acceleration, int speed, int grip, int steering) =>
        new(
            Torque: Between(UpgradesPrice.DefaultTorqueMin, UpgradesPrice.DefaultTorqueMax, Share(acceleration)),
            ReverseTorque: Between(UpgradesPrice.DefaultReverseTorqueMin, UpgradesPrice.DefaultReverseTorqueMax, Share(acceleration)),
            TopSpeed: Between(UpgradesPrice.DefaultTopSpeedMin, UpgradesPrice.DefaultTopSpeedMax, Share(speed)),
            Grip: ((UpgradesPrice.DefaultBrakeTorqueMax - UpgradesPrice.DefaultBrakeTorqueMin) * Share(grip)) + UpgradesPrice.DefaultBrakeTorqueMin,
            SteerAngle: Between(UpgradesPrice.DefaultSteerAngleMin, UpgradesPrice.DefaultSteerAngleMax, Share(steering)));

    // Level 5 reaches the range's maximum; the levels above it carry on by the same step.
    private static float Share(int level) => level / 5f;

    // The span is taken in integers, then scaled.
    private static float Between(int min, int max, float share) => (share * (max - min)) + min;
}

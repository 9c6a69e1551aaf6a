namespace Frostbrush.Game.Machine;

/// <summary>The driving values one set of upgrade shares gives (share = level / 5).</summary>
public readonly record struct MachineValues(float Torque, float ReverseTorque, float TopSpeed, float Grip, float SteerAngle)
{
    public static MachineValues From(UpgradesPrice prices, float acceleration, float speed, float grip, float steering)
    {
        ArgumentNullException.ThrowIfNull(prices);
        return new MachineValues(
            Torque: (acceleration * (prices.torqueMax - prices.torqueMin)) + prices.torqueMin,
            ReverseTorque: (acceleration * (prices.reverseTorqueMax - prices.reverseTorqueMin)) + prices.reverseTorqueMin,
            TopSpeed: (speed * (prices.topSpeedMax - prices.topSpeedMin)) + prices.topSpeedMin,
            Grip: ((prices.brakeTorqueMax - prices.brakeTorqueMin) * grip) + prices.brakeTorqueMin,
            SteerAngle: (steering * (prices.steerAngleMax - prices.steerAngleMin)) + prices.steerAngleMin);
    }

    /// <summary>The values of a machine with every upgrade at <paramref name="level"/>.</summary>
    public static MachineValues AtLevel(UpgradesPrice prices, int level)
    {
        var share = level / 5f;
        return From(prices, share, share, share, share);
    }
}

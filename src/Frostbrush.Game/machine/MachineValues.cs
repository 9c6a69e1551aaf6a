namespace Frostbrush.Game.Machine;

/// <summary>The driving values one set of upgrade shares gives (share = level / 5).</summary>
public readonly record struct MachineValues(float Torque, float ReverseTorque, float TopSpeed, float Grip, float SteerAngle)
{
    private static readonly Ranges DefaultRanges = new(
        UpgradesPrice.DefaultTorqueMin, UpgradesPrice.DefaultTorqueMax,
        UpgradesPrice.DefaultReverseTorqueMin, UpgradesPrice.DefaultReverseTorqueMax,
        UpgradesPrice.DefaultTopSpeedMin, UpgradesPrice.DefaultTopSpeedMax,
        UpgradesPrice.DefaultBrakeTorqueMin, UpgradesPrice.DefaultBrakeTorqueMax,
        UpgradesPrice.DefaultSteerAngleMin, UpgradesPrice.DefaultSteerAngleMax);

    /// <summary>The values for the ranges of <paramref name="prices"/>.</summary>
    public static MachineValues From(UpgradesPrice prices, float acceleration, float speed, float grip, float steering)
    {
        ArgumentNullException.ThrowIfNull(prices);
        var ranges = new Ranges(
            prices.torqueMin, prices.torqueMax, prices.reverseTorqueMin, prices.reverseTorqueMax, prices.topSpeedMin, prices.topSpeedMax,
            prices.brakeTorqueMin, prices.brakeTorqueMax, prices.steerAngleMin, prices.steerAngleMax);
        return ranges.At(acceleration, speed, grip, steering);
    }

    /// <summary>The values of a machine with every upgrade at <paramref name="level"/>, for the default ranges.</summary>
    public static MachineValues AtLevel(int level) => AtLevels(level, level, level, level);

    /// <summary>The values of a machine with these upgrade levels, for the default ranges (what a machine gets in play).</summary>
    public static MachineValues AtLevels(int acceleration, int speed, int grip, int steering) =>
        DefaultRanges.At(Share(acceleration), Share(speed), Share(grip), Share(steering));

    // Level 5 reaches the range's maximum; the levels above it carry on by the same step.
    private static float Share(int level) => level / 5f;

    private readonly record struct Ranges(
        int TorqueMin, int TorqueMax, int ReverseTorqueMin, int ReverseTorqueMax, int TopSpeedMin, int TopSpeedMax,
        float GripMin, float GripMax, int SteerAngleMin, int SteerAngleMax)
    {
        public MachineValues At(float acceleration, float speed, float grip, float steering) => new(
            Torque: Between(TorqueMin, TorqueMax, acceleration),
            ReverseTorque: Between(ReverseTorqueMin, ReverseTorqueMax, acceleration),
            TopSpeed: Between(TopSpeedMin, TopSpeedMax, speed),
            Grip: ((GripMax - GripMin) * grip) + GripMin,
            SteerAngle: Between(SteerAngleMin, SteerAngleMax, steering));

        // The span is taken in integers, then scaled.
        private static float Between(int min, int max, float share) => (share * (max - min)) + min;
    }
}

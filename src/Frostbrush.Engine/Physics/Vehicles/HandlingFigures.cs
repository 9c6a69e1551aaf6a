namespace Frostbrush.Engine;

/// <summary>
/// How a car drives on open ice: <see cref="TopSpeed"/> (m/s) at full throttle, <see cref="TimeToTopSpeed"/> (s) from
/// rest to <see cref="TopSpeedShare"/> of it, and <see cref="TurningCircle"/>, the diameter (m) of the circle its centre
/// of mass runs at full lock, at the steady <see cref="TurnSpeed"/> (m/s) it held on the way round. <see cref="TurningCircle"/> is NaN when the
/// car did not come round in the time allowed.
/// </summary>
public readonly record struct HandlingFigures(float TopSpeed, float TimeToTopSpeed, float TopSpeedShare, float TurningCircle, float TurnSpeed);

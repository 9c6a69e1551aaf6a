using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// A grounded wheel's contact in the last physics step: where, the surface's normal, the tyre's forward and sideways
/// directions on it, the load (N) the suspension puts through it, and its slips (m/s). <see cref="Collider"/> is null
/// on the ice.
/// </summary>
public readonly record struct WheelHit(
    Vector3 Point,
    Vector3 Normal,
    Vector3 ForwardDir,
    Vector3 SidewaysDir,
    float Force,
    float ForwardSlip,
    float SidewaysSlip,
    Collider? Collider);

using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// A solid contact between two colliders that has just begun, seen from the receiver's side: <see cref="Collider"/> is
/// the other collider, <see cref="Normal"/> points towards the receiver, <see cref="RelativeSpeed"/> is the closing speed
/// in m/s. Touching the ice itself is not reported.
/// </summary>
public readonly record struct Collision(Collider Collider, Rigidbody? Rigidbody, Vector3 Point, Vector3 Normal, float RelativeSpeed);

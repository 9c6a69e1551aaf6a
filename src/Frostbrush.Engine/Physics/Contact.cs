using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// One contact point between a body (A) and a body, a collider or the ice (B). <see cref="Normal"/> points from B
/// towards A; <see cref="Separation"/> is negative when they overlap and positive for a contact that may close
/// within the sub-step (kept so that fast bodies stop at the surface instead of passing it).
/// </summary>
internal struct Contact
{
    public Rigidbody? A;
    public Rigidbody? B;
    public Collider? ColliderA;
    public Collider? ColliderB;
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
    public float Friction;
    public float Bounce;

    public Vector3 ArmA;
    public Vector3 ArmB;
    public Vector3 Tangent1;
    public Vector3 Tangent2;
    public float NormalMass;
    public float Tangent1Mass;
    public float Tangent2Mass;
    public float TargetSpeed;
    public float ClosingSpeed;
    public float NormalImpulse;
    public float Tangent1Impulse;
    public float Tangent2Impulse;
}

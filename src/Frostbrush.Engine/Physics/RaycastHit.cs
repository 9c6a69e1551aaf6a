using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>Where a ray met a surface. <see cref="Collider"/> is null when the ray hit the ice itself.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider, Rigidbody? Rigidbody);

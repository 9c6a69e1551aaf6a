/*
 * Collects contacts pair by pair in one array, then turns them into impulses on the bodies. A
 * sub-step runs Clear, then BeginPair and its Add calls for each pair, then Prepare, then Solve;
 * Prepare must follow the last Add because Solve relies on the arms, masses and target speeds it
 * fills in. CollisionTracker reads the summed impulses afterwards. Narrowphase.Overlaps borrows an
 * instance as scratch and clears it, reading only the Pair results.
 */
using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// Gathers the contacts of one sub-step and resolves them with sequential impulses: each contact's normal impulse
/// is kept non-negative, friction stays inside the Coulomb box, overlaps are pushed apart gently (no jitter at
/// rest) and hits faster than <see cref="BounceThreshold"/> bounce. The buffer grows during warm-up, then is reused.
/// </summary>
internal sealed class ContactSolver
{
    public const float BounceThreshold = 1f;
    private const float Slop = 0.005f;
    private const float PushFactor = 0.2f;
    private const float MaxPushSpeed = 3f;

    private Contact[] contacts;
    private Rigidbody? pairA;
    private Rigidbody? pairB;
    private Collider? pairColliderA;
    private Collider? pairColliderB;
    private float pairFriction;
    private float pairBounce;
    private float pairMargin;

    /// <summary>
    /// At least 8 slots, since Add grows the array by doubling and a length of 0 would stay 0.
    /// </summary>
    public ContactSolver(int capacity) => contacts = new Contact[Math.Max(capacity, 8)];

    public int Count { get; private set; }

    public int PairAdded { get; private set; }

    public float PairMargin => pairMargin;

    public float PairDeepest { get; private set; }

    public Vector3 PairPoint { get; private set; }

    public Vector3 PairNormal { get; private set; }

    /// <summary>
    /// The reference points into the current array; an Add that grows the buffer leaves it on the
    /// old one.
    /// </summary>
    public ref Contact this[int index] => ref contacts[index];

    public void Clear() => Count = 0;

    /// <summary>Starts a pair; contacts added next join A (moving) and B (moving, fixed or null for the world).</summary>
    public void BeginPair(Rigidbody? a, Rigidbody? b, float friction, float bounce, float margin, Collider? colliderA = null, Collider? colliderB = null)
    {
        pairA = a;
        pairB = b;
        pairColliderA = colliderA;
        pairColliderB = colliderB;
        pairFriction = friction;
        pairBounce = bounce;
        pairMargin = margin;
        PairAdded = 0;
        // Infinity lets the first accepted point become the deepest. PairPoint and PairNormal are
        // not reset, so they mean something only once PairAdded is above 0.
        PairDeepest = float.PositiveInfinity;
    }

    /// <summary>Adds a point if it is closer than the pair's margin; the normal points from B towards A.</summary>
    public void Add(Vector3 point, Vector3 normal, float separation)
    {
        // NaN fails the margin comparison, so the finite check is what keeps it out.
        if (separation > pairMargin || !float.IsFinite(separation))
        {
            return;
        }

        if (Count == contacts.Length)
        {
            Array.Resize(ref contacts, contacts.Length * 2);
        }

        ref var c = ref contacts[Count++];
        // A reused slot still holds an earlier contact; clearing it starts the summed impulses
        // from zero.
        c = default;
        c.A = pairA;
        c.B = pairB;
        c.ColliderA = pairColliderA;
        c.ColliderB = pairColliderB;
        c.Point = point;
        c.Normal = normal;
        c.Separation = separation;
        c.Friction = pairFriction;
        c.Bounce = pairBounce;
        PairAdded++;
        if (separation < PairDeepest)
        {
            PairDeepest = separation;
            PairPoint = point;
            PairNormal = normal;
        }
    }

    public void Prepare(float h)
    {
        for (var i = 0; i < Count; i++)
        {
            ref var c = ref contacts[i];
            var a = Moving(c.A);
            var b = Moving(c.B);
            var n = c.Normal;
            Tangents(n, out c.Tangent1, out c.Tangent2);
            var inverseNormal = 0f;
            var inverseT1 = 0f;
            var inverseT2 = 0f;
            if (a is not null)
            {
                c.ArmA = c.Point - a.StepCenterOfMass;
                inverseNormal += a.InverseMassAlong(n, c.ArmA);
                inverseT1 += a.InverseMassAlong(c.Tangent1, c.ArmA);
                inverseT2 += a.InverseMassAlong(c.Tangent2, c.ArmA);
            }

            if (b is not null)
            {
                c.ArmB = c.Point - b.StepCenterOfMass;
                inverseNormal += b.InverseMassAlong(n, c.ArmB);
                inverseT1 += b.InverseMassAlong(c.Tangent1, c.ArmB);
                inverseT2 += b.InverseMassAlong(c.Tangent2, c.ArmB);
            }

            // Effective mass is the inverse of both bodies' summed response. With no moving body
            // the sum is 0, and the mass stays 0 so that Solve skips the contact.
            c.NormalMass = inverseNormal > 1e-12f ? 1f / inverseNormal : 0f;
            c.Tangent1Mass = inverseT1 > 1e-12f ? 1f / inverseT1 : 0f;
            c.Tangent2Mass = inverseT2 > 1e-12f ? 1f / inverseT2 : 0f;

            if (c.Separation <= Slop)
            {
                a?.Touching = true;
                b?.Touching = true;
                if (c.ColliderB is { IsBoards: true })
                {
                    a?.AgainstBoards = true;
                }
            }

            // Negative while the two sides close. It is read before Solve changes velocities, so
            // bounce and ClosingSpeed use the speed before the hit.
            var approach = Vector3.Dot(RelativeVelocity(ref c), n);
            c.ClosingSpeed = MathF.Max(-approach, 0f);
            if (c.Separation > 0f)
            {
                // Not touching yet: allow closing exactly the gap in this sub-step.
                c.TargetSpeed = -c.Separation / h;
            }
            else
            {
                // Only overlap beyond Slop is pushed out, a fifth per sub-step: 0.025 deep at h =
                // 0.01 gives 0.2 * 0.02 / 0.01 = 0.4 m/s. Shallower overlap comes out negative and
                // is raised to 0 next.
                c.TargetSpeed = MathF.Min(PushFactor * (-c.Separation - Slop) / h, MaxPushSpeed);
                c.TargetSpeed = MathF.Max(c.TargetSpeed, 0f);
            }

            // Bounces only if the gap closes within this sub-step, or the body would turn back
            // before reaching the surface. Closing at 5 m/s with bounce 0.4 leaves at 2 m/s.
            if (approach < -BounceThreshold && c.Bounce > 0f && -approach * h >= c.Separation)
            {
                c.TargetSpeed = MathF.Max(c.TargetSpeed, -approach * c.Bounce);
            }
        }
    }

    public void Solve(int iterations)
    {
        for (var it = 0; it < iterations; it++)
        {
            for (var i = 0; i < Count; i++)
            {
                ref var c = ref contacts[i];
                if (c.NormalMass <= 0f)
                {
                    continue;
                }

                var v = RelativeVelocity(ref c);
                var vn = Vector3.Dot(v, c.Normal);
                var lambda = c.NormalMass * (c.TargetSpeed - vn);
                // Clamps the running total, not the single step, so later iterations can take back
                // earlier push: a total of 3 with a step of -5 ends at 0 and applies -3.
                var total = MathF.Max(c.NormalImpulse + lambda, 0f);
                lambda = total - c.NormalImpulse;
                c.NormalImpulse = total;
                Apply(ref c, c.Normal * lambda);

                var limit = c.Friction * c.NormalImpulse;
                if (limit <= 0f)
                {
                    continue;
                }

                // Read again because the normal impulse has just changed the velocities.
                v = RelativeVelocity(ref c);
                var l1 = c.Tangent1Mass * -Vector3.Dot(v, c.Tangent1);
                // Each tangent has its own bound: friction 0.4 and a normal impulse of 10 allow 4
                // along each.
                var t1 = Math.Clamp(c.Tangent1Impulse + l1, -limit, limit);
                l1 = t1 - c.Tangent1Impulse;
                c.Tangent1Impulse = t1;
                var l2 = c.Tangent2Mass * -Vector3.Dot(v, c.Tangent2);
                var t2 = Math.Clamp(c.Tangent2Impulse + l2, -limit, limit);
                l2 = t2 - c.Tangent2Impulse;
                c.Tangent2Impulse = t2;
                Apply(ref c, (c.Tangent1 * l1) + (c.Tangent2 * l2));
            }
        }
    }

    private static void Apply(ref Contact c, Vector3 impulse)
    {
        Moving(c.A)?.ApplyImpulse(impulse, c.ArmA);
        Moving(c.B)?.ApplyImpulse(-impulse, c.ArmB);
    }

    /// <summary>
    /// Uses A and B directly rather than through Moving, so a kinematic body's motion still counts
    /// although impulses skip it.
    /// </summary>
    private static Vector3 RelativeVelocity(ref Contact c)
    {
        var v = Vector3.Zero;
        if (c.A is { } a)
        {
            v += a.StepPointVelocity(c.Point);
        }

        if (c.B is { } b)
        {
            v -= b.StepPointVelocity(c.Point);
        }

        return v;
    }

    /// <summary>The body if impulses move it: dynamic and awake (kinematic and sleeping bodies act as walls).</summary>
    private static Rigidbody? Moving(Rigidbody? body) => body is { IsKinematic: false, IsSleeping: false } ? body : null;

    internal static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        // Crossing with an axis nearly parallel to n gives a vector too short to normalize, so
        // steep normals use x instead: n = +y gives t1 = +z and t2 = +x.
        t1 = MathF.Abs(n.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n)) : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, n));
        t2 = Vector3.Cross(n, t1);
    }
}

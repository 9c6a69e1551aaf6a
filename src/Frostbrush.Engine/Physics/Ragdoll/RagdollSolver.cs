using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// Position-based dynamics for a ragdoll: one Verlet particle per joint, and distance links between them that
/// hold a length (bones, and the braces that keep a pelvis or a pair of shoulders rigid) or keep it within a range
/// (a limb folds only so far). The particles rest on the ice at y = 0 with friction and stay inside the boards.
/// Arrays are sized when built; a step allocates nothing.
/// </summary>
internal sealed class RagdollSolver
{
    private readonly Vector3[] position;
    private readonly Vector3[] previous;
    private readonly List<Tie> links;

    /// <param name="links">How many links a fall ties, set aside up front.</param>
    public RagdollSolver(int particles, int links = 0)
    {
        this.links = new List<Tie>(links);
        position = new Vector3[particles];
        previous = new Vector3[particles];
    }

    public int Count => position.Length;

    public ReadOnlySpan<Vector3> Positions => position;

    /// <summary>The boards to stay inside, when the ragdoll fell in a rink.</summary>
    public RinkShape? Boards { get; set; }

    public void Place(int i, Vector3 at, Vector3 velocity, float dt)
    {
        position[i] = at;
        previous[i] = at - (velocity * dt);
    }

    public void ClearLinks() => links.Clear();

    /// <summary>Keeps particles a and b between <paramref name="min"/> and <paramref name="max"/> metres apart.</summary>
    public void Link(int a, int b, float min, float max) => links.Add(new Tie(a, b, min, max));

    public Vector3 Velocity(int i, float dt) => (position[i] - previous[i]) / dt;

    /// <summary>One step: gravity and damping, then the links, the ice and the boards, several times over.</summary>
    public void Step(float dt, Vector3 gravity, float damping, float radius, float friction, float stickSpeed, int iterations)
    {
        var stick = stickSpeed * dt;
        var keep = 1f - Math.Clamp(damping, 0f, 1f);
        var pull = gravity * (dt * dt);
        for (var i = 0; i < position.Length; i++)
        {
            var p = position[i];
            var moved = (p - previous[i]) * keep;
            previous[i] = p;
            position[i] = p + moved + pull;
        }

        for (var pass = 0; pass < iterations; pass++)
        {
            for (var l = 0; l < links.Count; l++)
            {
                Solve(links[l]);
            }

            for (var i = 0; i < position.Length; i++)
            {
                Collide(i, radius, friction / iterations, stick);
            }
        }
    }

    private void Solve(Tie link)
    {
        var delta = position[link.B] - position[link.A];
        var length = delta.Length();
        if (length < 1e-6f)
        {
            return;
        }

        var target = Math.Clamp(length, link.Min, link.Max);
        if (target == length)
        {
            return;
        }

        var shift = delta * (0.5f * (length - target) / length);
        position[link.A] += shift;
        position[link.B] -= shift;
    }

    private void Collide(int i, float radius, float friction, float stick)
    {
        var p = position[i];

        // A hair above the ice still touches it: a link may have lifted the joint by a rounding's worth.
        if (p.Y < radius + 1e-3f)
        {
            // On the ice: stand on it, and let the sliding along it die away; a slow slide stops dead, so a body
            // that has come down does not creep across the ice for ever.
            p.Y = MathF.Max(p.Y, radius);
            var prev = previous[i];
            var slideX = p.X - prev.X;
            var slideZ = p.Z - prev.Z;
            var keep = (slideX * slideX) + (slideZ * slideZ) < stick * stick ? 0f : 1f - friction;
            prev.X = p.X - (slideX * keep);
            prev.Z = p.Z - (slideZ * keep);
            if (prev.Y < p.Y)
            {
                prev.Y = p.Y;
            }

            previous[i] = prev;
        }

        if (Boards is { } boards)
        {
            var outside = boards.SignedDistance(p.X, p.Z) + radius;
            if (outside > 0f)
            {
                var n = boards.OutwardNormal(p.X, p.Z);
                p.X -= n.X * outside;
                p.Z -= n.Y * outside;
            }
        }

        position[i] = p;
    }

    private readonly record struct Tie(int A, int B, float Min, float Max);
}

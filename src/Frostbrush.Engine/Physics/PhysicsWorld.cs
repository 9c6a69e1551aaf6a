using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// The physics of one <see cref="World"/> (reach it as <c>world.Physics</c>): bodies on the ice plane at y = 0, their
/// colliders, static colliders, the rink's boards, wheels and triggers. It steps after the components' fixed updates,
/// at the fixed 50 Hz, in as many sub-steps as the fastest body needs (never more than
/// <see cref="MaximumSubstepTravel"/> of travel per sub-step, at least <see cref="MinimumSubsteps"/>), so nothing
/// tunnels. Each step reads the transforms (so game code may move objects between steps), moves the bodies, writes the
/// transforms back and then runs trigger and collision callbacks. A step allocates nothing once its buffers are warm.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    private const float ContactMargin = 0.02f;

    private readonly World world;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<WheelCollider> wheels = [];
    private readonly List<Collider> bodySolids = [];
    private readonly List<Collider> bodyAll = [];
    private readonly List<Collider> staticSolids = [];
    private readonly List<Collider> staticAll = [];
    private readonly List<Collider> boards = [];
    private readonly ContactSolver solver = new(256);

    // Overlap tests need only one pair's points at a time.
    private readonly ContactSolver scratch = new(32);
    private readonly TriggerTracker triggers;
    private readonly CollisionTracker collisions;
    private bool inStep;
    private int lastColliderId;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        triggers = new TriggerTracker(world);
        collisions = new CollisionTracker(world);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The ice: an endless floor at y = 0 that bodies rest on and rays hit.</summary>
    public bool GroundPlane { get; set; } = true;

    /// <summary>Friction of the ice; a contact with it uses the smaller of this and the collider's.</summary>
    public float GroundFriction { get; set; } = 0.1f;

    public float GroundBounciness { get; set; }

    /// <summary>
    /// Angular damping per second while a body touches something: rolling and spinning on a surface die away, so
    /// balls and tumbling limbs come to rest instead of rolling across the ice for ever.
    /// </summary>
    public float ContactAngularDamping { get; set; } = 2f;

    /// <summary>Impulse passes over the contacts per sub-step.</summary>
    public int SolverIterations { get; set; } = 16;

    public int MinimumSubsteps { get; set; } = 4;

    public int MaximumSubsteps { get; set; } = 16;

    /// <summary>Metres a body's fastest point may travel in one sub-step.</summary>
    public float MaximumSubstepTravel { get; set; } = 0.1f;

    /// <summary>Sub-steps taken by the last step.</summary>
    public int LastSubsteps { get; private set; }

    /// <summary>Overlapping trigger pairs right now.</summary>
    public int TriggerOverlapCount => triggers.ActiveCount;

    /// <summary>
    /// First hit along a ray against the ice and every collider (triggers only when asked), within
    /// <paramref name="maxDistance"/>. A ray that starts inside a collider does not see that collider, so a ray cast
    /// from inside a machine finds what is under it rather than the machine.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance >= 0f))
        {
            return false;
        }

        return Cast(Vector3.Normalize(direction), origin, maxDistance, hitTriggers, null, fresh: !inStep, out hit);
    }

    /// <summary>
    /// Colliders overlapping a ball, triggers included unless told otherwise; fills <paramref name="results"/> and
    /// returns how many it holds (never more than its length). Allocates nothing.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, Collider[] results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        var ball = new WorldShape { Kind = ShapeKind.Sphere, Center = centre, Rotation = Quaternion.Identity, Radius = MathF.Max(radius, 0f) };
        var count = 0;
        for (var i = 0; i < colliders.Count && count < results.Length; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger && !includeTriggers)
            {
                continue;
            }

            var shape = FreshShape(c);
            if (Narrowphase.Overlaps(ball, shape, scratch))
            {
                results[count++] = c;
            }
        }

        return count;
    }

    void IFixedStepSystem.FixedStep(float deltaTime) => Step(deltaTime);

    /// <summary>One physics step of <paramref name="deltaTime"/> seconds (the world calls it at 50 Hz).</summary>
    public void Step(float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return;
        }

        inStep = true;
        try
        {
            Prepare(deltaTime);
            var substeps = SubstepCount(deltaTime);
            LastSubsteps = substeps;
            var h = deltaTime / substeps;
            collisions.BeginStep();
            for (var s = 0; s < substeps; s++)
            {
                Substep(h);
            }

            KeepInside();
            Finish(deltaTime);
        }
        finally
        {
            inStep = false;
        }

        collisions.EndStep();
        DetectTriggers();
    }

    internal void AddBody(Rigidbody body)
    {
        if (!body.InPhysics)
        {
            body.InPhysics = true;
            bodies.Add(body);
        }
    }

    internal void RemoveBody(Rigidbody body)
    {
        if (body.InPhysics)
        {
            body.InPhysics = false;
            bodies.Remove(body);
        }
    }

    internal void AddCollider(Collider collider)
    {
        if (!collider.InPhysics)
        {
            if (collider.Id == 0)
            {
                collider.Id = ++lastColliderId;
            }

            collider.InPhysics = true;
            colliders.Add(collider);
        }
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.InPhysics)
        {
            collider.InPhysics = false;
            colliders.Remove(collider);
            if (!collider.IsTrigger)
            {
                WakeAround(collider.Shape.Bounds);
            }

            triggers.EndAllFor(collider);
        }
    }

    internal void AddWheel(WheelCollider wheel)
    {
        if (!wheel.InPhysics)
        {
            wheel.InPhysics = true;
            wheels.Add(wheel);
        }
    }

    internal void RemoveWheel(WheelCollider wheel)
    {
        if (wheel.InPhysics)
        {
            wheel.InPhysics = false;
            wheels.Remove(wheel);
        }
    }

    /// <summary>Bodies asleep on or against a collider that went away would hang in the air: wake them.</summary>
    private void WakeAround(Bounds gone)
    {
        var reach = new Bounds(gone.Center, gone.Extents + new Vector3(0.1f));
        foreach (var b in bodies)
        {
            if (!b.IsSleeping)
            {
                continue;
            }

            foreach (var c in b.Colliders)
            {
                if (Narrowphase.Intersects(reach, c.Shape.Bounds))
                {
                    b.WakeUp();
                    break;
                }
            }
        }
    }

    /// <summary>A ray inside a step (wheels): current shapes, no triggers, the wheel's own body left out.</summary>
    internal bool CastWithinStep(Vector3 origin, Vector3 direction, float maxDistance, Rigidbody ignore, out RaycastHit hit) =>
        Cast(direction, origin, maxDistance, false, ignore, fresh: false, out hit);

    private bool Cast(Vector3 d, Vector3 origin, float maxDistance, bool hitTriggers, Rigidbody? ignore, bool fresh, out RaycastHit hit)
    {
        hit = default;
        var best = maxDistance;
        var found = false;
        if (GroundPlane && RayTests.Ground(origin, d, best, out var tg, out var ng))
        {
            best = tg;
            hit = new RaycastHit(origin + (d * tg), ng, tg, null, null);
            found = true;
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((c.IsTrigger && !hitTriggers) || (ignore is not null && c.Body == ignore))
            {
                continue;
            }

            var shape = fresh ? FreshShape(c) : c.Shape;
            if (RayTests.Shape(shape, origin, d, best, out var t, out var n) && (t < best || !found))
            {
                best = t;
                hit = new RaycastHit(origin + (d * t), n, t, c, c.Body ?? (fresh ? c.AttachedRigidbody : null));
                found = true;
            }
        }

        return found;
    }

    private static WorldShape FreshShape(Collider c)
    {
        var shape = default(WorldShape);
        var t = c.Transform;
        c.BuildShape(t.TransformPoint(c.Center), t.Rotation, t.LossyScale, ref shape);
        return shape;
    }

    private static Rigidbody? FindActiveBody(Transform start)
    {
        var body = Collider.FindBody(start);
        return body is { InPhysics: true } ? body : null;
    }

    /// <summary>Reads every transform, sorts colliders by role and works out each body's mass properties.</summary>
    private void Prepare(float dt)
    {
        foreach (var b in bodies)
        {
            b.Colliders.Clear();
            b.StepPosition = b.Transform.Position;
            b.StepRotation = b.Transform.Rotation;
            b.RememberStepStart();
            if (b.IsSleeping && (b.StepPosition != b.WrittenPosition || b.StepRotation != b.WrittenRotation))
            {
                b.WakeUp();
            }
        }

        bodySolids.Clear();
        bodyAll.Clear();
        staticSolids.Clear();
        staticAll.Clear();
        boards.Clear();
        foreach (var c in colliders)
        {
            c.Body = FindActiveBody(c.Transform);
            c.BeginStep();
            if (c.IsBoards)
            {
                if (!c.IsTrigger)
                {
                    boards.Add(c);
                }

                continue;
            }

            if (c.Body is { } body)
            {
                body.Colliders.Add(c);
                bodyAll.Add(c);
                if (!c.IsTrigger)
                {
                    bodySolids.Add(c);
                }
            }
            else
            {
                staticAll.Add(c);
                if (!c.IsTrigger)
                {
                    staticSolids.Add(c);
                }
            }
        }

        foreach (var b in bodies)
        {
            MassProperties.Compute(b);
            b.Rink = RinkOf(b);
            if (b.IsKinematic)
            {
                KinematicVelocity(b, dt);
            }
            else if (b.KinematicTargetPosition is not null || b.KinematicTargetRotation is not null)
            {
                // A moving body told to move somewhere jumps there, keeping its speed.
                b.StepPosition = b.KinematicTargetPosition ?? b.StepPosition;
                b.StepRotation = b.KinematicTargetRotation ?? b.StepRotation;
                b.KinematicTargetPosition = null;
                b.KinematicTargetRotation = null;
                foreach (var c in b.Colliders)
                {
                    c.FollowBody();
                }
            }
        }

        foreach (var w in wheels)
        {
            w.BeginStep(FindActiveBody(w.Transform));
        }
    }

    /// <summary>
    /// The inside of the enabled rink boards around <paramref name="at"/> (up to the top of the boards); null outside
    /// every rink. Allocates nothing.
    /// </summary>
    internal RinkShape? RinkInsideAround(Vector3 at)
    {
        foreach (var c in colliders)
        {
            if (c is RinkBoardsCollider { IsTrigger: false } rink)
            {
                var centre = rink.Transform.Position + rink.Center;
                var inside = new RinkShape(new Vector2(centre.X, centre.Z), rink.Length, rink.Width, rink.CornerRadius, centre.Y + rink.Height, 0f);
                if (inside.SignedDistance(at.X, at.Z) <= 0f)
                {
                    return inside;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The boards that hold a body: of the rink its centre of mass is in (or, poking through, nearest to). A scene may
    /// have several rinks side by side; each holds only its own bodies, and a body placed well outside every rink
    /// (further than its own size) is held by none.
    /// </summary>
    private Collider? RinkOf(Rigidbody b)
    {
        if (boards.Count == 0)
        {
            return null;
        }

        var com = b.StepCenterOfMass;
        var reach = 0f;
        foreach (var c in b.Colliders)
        {
            reach = MathF.Max(reach, Vector3.Distance(c.Shape.Center, com) + c.Shape.BoundingRadius);
        }

        Collider? best = null;
        var nearest = float.PositiveInfinity;
        foreach (var wall in boards)
        {
            var d = wall.Shape.Rink.SignedDistance(com.X, com.Z);
            if (d < nearest)
            {
                nearest = d;
                best = wall;
            }
        }

        return nearest <= reach ? best : null;
    }

    private static void KinematicVelocity(Rigidbody b, float dt)
    {
        ref var v = ref b.VelocityRef;
        ref var w = ref b.AngularVelocityRef;
        v = Vector3.Zero;
        w = Vector3.Zero;
        if (b.KinematicTargetPosition is { } target)
        {
            v = (target - b.StepPosition) / dt;
        }

        if (b.KinematicTargetRotation is { } targetRotation)
        {
            var delta = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(b.StepRotation));
            if (delta.W < 0f)
            {
                delta = -delta;
            }

            var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
            if (sinHalf > 1e-7f)
            {
                var angle = 2f * MathF.Atan2(sinHalf, delta.W);
                w = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
            }
        }
    }

    private int SubstepCount(float dt)
    {
        var fastest = 0f;
        foreach (var b in bodies)
        {
            if (b.IsSleeping)
            {
                continue;
            }

            var reach = 0f;
            foreach (var c in b.Colliders)
            {
                reach = MathF.Max(reach, Vector3.Distance(c.Shape.Center, b.StepCenterOfMass) + c.Shape.BoundingRadius);
            }

            // Gravity and pending forces add to the speed within the step; count them in.
            var speed = b.Velocity.Length() + (b.AngularVelocity.Length() * reach) + ((Gravity.Length() + (b.PendingForce.Length() * b.InverseMass)) * dt);
            fastest = MathF.Max(fastest, speed);
        }

        var travel = MathF.Max(MaximumSubstepTravel, 1e-3f);
        var n = (int)MathF.Ceiling(fastest * dt / travel);
        return Math.Clamp(n, Math.Max(MinimumSubsteps, 1), Math.Max(MaximumSubsteps, MinimumSubsteps));
    }

    private void Substep(float h)
    {
        foreach (var b in bodies)
        {
            if (b.IsKinematic || b.IsSleeping)
            {
                continue;
            }

            ref var v = ref b.VelocityRef;
            ref var w = ref b.AngularVelocityRef;
            var acceleration = b.PendingAcceleration + (b.PendingForce * b.InverseMass) + (b.UseGravity ? Gravity : Vector3.Zero);
            v += b.MaskLinear(acceleration * h);
            w += (b.InverseInertiaWorld(b.PendingTorque, b.StepRotation) + b.MaskRotation(b.PendingAngularAcceleration)) * h;
            v /= 1f + (MathF.Max(b.Drag, 0f) * h);
            w /= 1f + (MathF.Max(b.AngularDrag, 0f) * h);
            v = b.MaskLinear(v);
            w = b.MaskRotation(w);
        }

        foreach (var w in wheels)
        {
            w.Substep(this, h);
        }

        GenerateContacts(h);
        solver.Prepare(h);
        solver.Solve(Math.Max(SolverIterations, 1));
        collisions.Observe(solver);
        var rolling = 1f + (MathF.Max(ContactAngularDamping, 0f) * h);
        foreach (var b in bodies)
        {
            if (b.Touching)
            {
                b.Touching = false;
                b.AngularVelocityRef /= rolling;
            }
        }

        foreach (var b in bodies)
        {
            if (b.IsSleeping)
            {
                continue;
            }

            var com = b.StepCenterOfMass + (b.Velocity * h);
            var w = b.AngularVelocity;
            var q = b.StepRotation;
            if (w.LengthSquared() > 0f)
            {
                var spin = new Quaternion(w * (0.5f * h), 0f) * q;
                q = Quaternion.Normalize(new Quaternion(q.X + spin.X, q.Y + spin.Y, q.Z + spin.Z, q.W + spin.W));
            }

            b.StepRotation = q;
            b.StepPosition = com - Vector3.Transform(b.CenterOfMass, q);
        }

        foreach (var c in bodyAll)
        {
            c.FollowBody();
        }
    }

    private void GenerateContacts(float h)
    {
        solver.Clear();
        foreach (var b in bodies)
        {
            b.AgainstBoards = false;
        }

        var groundFriction = GroundFriction;
        for (var i = 0; i < bodySolids.Count; i++)
        {
            var c = bodySolids[i];
            var b = c.Body!;
            var margin = ContactMargin + (MotionBound(b, c) * h);
            if (Moves(b) && !b.IsKinematic)
            {
                if (GroundPlane)
                {
                    solver.BeginPair(b, null, MathF.Min(c.Friction, groundFriction), MathF.Max(c.Bounciness, GroundBounciness), margin);
                    Narrowphase.Ground(c.Shape, solver);
                }

                if (b.Rink is { } wall)
                {
                    solver.BeginPair(b, null, MathF.Min(c.Friction, wall.Friction), MathF.Max(c.Bounciness, wall.Bounciness), margin, c, wall);
                    Narrowphase.Boards(c.Shape, wall.Shape.Rink, solver);
                }

                foreach (var s in staticSolids)
                {
                    Pair(c, b, s, null, margin, h);
                }
            }

            for (var j = i + 1; j < bodySolids.Count; j++)
            {
                var other = bodySolids[j];
                var ob = other.Body!;
                if (ob == b || (!Moves(b) && !Moves(ob)) || (b.IsKinematic && ob.IsKinematic))
                {
                    continue;
                }

                Pair(c, b, other, ob, margin + (MotionBound(ob, other) * h), h);
            }
        }
    }

    private void Pair(Collider a, Rigidbody bodyA, Collider b, Rigidbody? bodyB, float margin, float h)
    {
        ref readonly var sa = ref a.Shape;
        ref readonly var sb = ref b.Shape;
        var boundsA = sa.Bounds;
        var boundsB = sb.Bounds;
        if (!Narrowphase.Intersects(new Bounds(boundsA.Center, boundsA.Extents + new Vector3(margin)), boundsB))
        {
            return;
        }

        // A moving body wakes a sleeping one it runs into. Resting bodies carry this sub-step's gravity in their speed
        // until the contacts take it out again, so that much does not count as moving.
        var resting = Gravity.Length() * h;
        if (bodyB is { IsSleeping: true } && Speed(bodyA) > (2f * bodyB.SleepThreshold) + resting)
        {
            bodyB.WakeUp();
        }
        else if (bodyA.IsSleeping && bodyB is not null && Speed(bodyB) > (2f * bodyA.SleepThreshold) + resting)
        {
            bodyA.WakeUp();
        }

        solver.BeginPair(bodyA, bodyB, MathF.Min(a.Friction, b.Friction), MathF.Max(a.Bounciness, b.Bounciness), margin, a, b);
        Narrowphase.Collide(sa, sb, solver);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float Speed(Rigidbody b) => MathF.Sqrt(b.Velocity.LengthSquared() + b.AngularVelocity.LengthSquared());

    private static bool Moves(Rigidbody b) => !b.IsSleeping && (!b.IsKinematic || b.Velocity.LengthSquared() + b.AngularVelocity.LengthSquared() > 0f);

    private static float MotionBound(Rigidbody b, Collider c) =>
        b.Velocity.Length() + (b.AngularVelocity.Length() * (Vector3.Distance(c.Shape.Center, b.StepCenterOfMass) + c.Shape.BoundingRadius));

    /// <summary>
    /// After the sub-steps: any body still poking out through the boards or below the ice is moved straight back and
    /// loses its speed into the wall, so the rink holds whatever the solver did.
    /// </summary>
    private void KeepInside()
    {
        foreach (var b in bodies)
        {
            if (b.IsKinematic || b.IsSleeping || b.Colliders.Count == 0)
            {
                continue;
            }

            for (var pass = 0; pass < 4; pass++)
            {
                var push = Vector3.Zero;
                foreach (var c in b.Colliders)
                {
                    if (c.IsTrigger)
                    {
                        continue;
                    }

                    ref readonly var shape = ref c.Shape;
                    for (var k = 0; k < shape.SupportCount; k++)
                    {
                        var p = shape.Support(k, out var r) + push;
                        if (GroundPlane && p.Y - r < -0.02f)
                        {
                            push.Y += -0.02f - (p.Y - r);
                        }

                        if (b.Rink is { } wall)
                        {
                            ref readonly var rink = ref wall.Shape.Rink;
                            var d = rink.SignedDistance(p.X, p.Z) + r;
                            if (d > 0f)
                            {
                                var o = rink.OutwardNormal(p.X, p.Z);
                                push -= new Vector3(o.X, 0f, o.Y) * (d + 1e-3f);
                            }
                        }
                    }
                }

                if (push == Vector3.Zero)
                {
                    break;
                }

                b.StepPosition += push;
                var n = Vector3.Normalize(push);
                ref var v = ref b.VelocityRef;
                var into = Vector3.Dot(v, n);
                if (into < 0f)
                {
                    v -= n * into;
                }

                foreach (var c in b.Colliders)
                {
                    c.FollowBody();
                }
            }
        }
    }

    /// <summary>Writes the bodies back to their transforms, clears forces and lets resting bodies fall asleep.</summary>
    private void Finish(float dt)
    {
        foreach (var b in bodies)
        {
            if (b.IsKinematic)
            {
                if (b.KinematicTargetPosition is { } target)
                {
                    b.StepPosition = target;
                }

                if (b.KinematicTargetRotation is { } rotation)
                {
                    b.StepRotation = rotation;
                }

                b.KinematicTargetPosition = null;
                b.KinematicTargetRotation = null;
            }

            if (!IsFinite(b.StepPosition) || !IsFinite(b.Velocity) || !IsFinite(b.AngularVelocity) || !float.IsFinite(b.StepRotation.W))
            {
                // A body given a non-number (a speed or a mass from bad data) stays where it was instead of
                // poisoning its transform and everything it touches.
                world.Log.LogError($"{b.Name}: the body's motion was not a number; it was stopped where it last stood.");
                b.StepPosition = b.WrittenPosition;
                b.StepRotation = b.WrittenRotation;
                b.Sleep();
            }

            if (!b.IsSleeping || b.StepPosition != b.WrittenPosition)
            {
                b.Transform.Position = b.StepPosition;
                b.Transform.Rotation = b.StepRotation;
            }

            b.WrittenPosition = b.Transform.Position;
            b.WrittenRotation = b.Transform.Rotation;

            b.ClearPending();
            if (b.IsKinematic)
            {
                continue;
            }

            var threshold = b.SleepThreshold;
            if (!b.IsSleeping && b.Velocity.LengthSquared() < threshold * threshold && b.AngularVelocity.LengthSquared() < threshold * threshold)
            {
                b.RestTime += dt;
                if (b.RestTime >= b.SleepDelay)
                {
                    b.FallAsleep();
                }
            }
            else
            {
                b.RestTime = 0f;
            }
        }

        foreach (var c in bodyAll)
        {
            c.FollowBody();
        }
    }

    private void DetectTriggers()
    {
        triggers.BeginStep();
        for (var i = 0; i < bodyAll.Count; i++)
        {
            var a = bodyAll[i];
            if (!a.InPhysics)
            {
                continue;
            }

            for (var j = i + 1; j < bodyAll.Count; j++)
            {
                var b = bodyAll[j];
                if ((a.IsTrigger || b.IsTrigger) && a.Body != b.Body && b.InPhysics && Narrowphase.Overlaps(a.Shape, b.Shape, scratch))
                {
                    triggers.Found(a, b);
                }
            }

            foreach (var s in staticAll)
            {
                if ((a.IsTrigger || s.IsTrigger) && s.InPhysics && Narrowphase.Overlaps(a.Shape, s.Shape, scratch))
                {
                    triggers.Found(a, s);
                }
            }
        }

        triggers.EndStep();
    }
}

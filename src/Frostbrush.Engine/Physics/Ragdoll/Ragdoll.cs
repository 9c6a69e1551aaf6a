using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// A limp body on the ragdoll's root object. Every transform below the root is a joint; the bones are the
/// parent–child pairs. When the component is enabled it takes the joints' world poses at its next physics step as
/// the start (so whoever enables it may pose the joints first), then simulates at the fixed step: the joints fall,
/// tumble and come to rest lying on the ice, inside the boards of the rink they fell in. It writes each joint's
/// position and a rotation that follows its bone. Once everything lies still it stops stepping.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    private const int Substeps = 2;

    /// <summary>Radians a second of turn about the vertical that each metre a second of push adds.</summary>
    private const float SpinPerPush = 0.15f;

    private Transform[] joints = [];
    private int[] parents = [];
    private int[] firstChild = [];
    private int[] secondChild = [];
    private Quaternion[] startRotation = [];
    private Vector3[] restPrimary = [];
    private Quaternion[] turned = [];
    private RagdollSolver? solver;
    private Vector3 restSecondary;
    private Vector3 pendingPush;
    private bool needsStart;
    private float stillFor;

    /// <summary>How far each joint's body reaches: joints stay this high above the ice and this far from the boards.</summary>
    public float JointRadius { get; set; } = 0.1f;

    /// <summary>Share of a joint's sliding on the ice lost each step.</summary>
    public float Friction { get; set; } = 0.5f;

    /// <summary>A joint sliding on the ice slower than this (metres a second) stops.</summary>
    public float StickSpeed { get; set; } = 0.3f;

    /// <summary>Share of the motion lost each sub-step to the air.</summary>
    public float Damping { get; set; } = 0.01f;

    /// <summary>How far a limb may fold: the shortest joint-to-grandparent span, as a share of the starting one.</summary>
    public float FoldLimit { get; set; } = 0.55f;

    /// <summary>Link passes per sub-step.</summary>
    public int Iterations { get; set; } = 20;

    /// <summary>Below this speed (metres a second) for half a second, every joint counts as lying still.</summary>
    public float RestSpeed { get; set; } = 0.15f;

    /// <summary>True once the body lies still; it stops stepping until it is enabled again.</summary>
    public bool IsResting { get; private set; }

    /// <summary>The joints in hierarchy order, parents before children.</summary>
    public IReadOnlyList<Transform> Joints => joints;

    /// <summary>
    /// Knocks the body with <paramref name="velocity"/> (metres a second) when it starts: the top of the body gets more
    /// of it than the feet, so it tips over rather than sliding away upright.
    /// </summary>
    public void Push(Vector3 velocity)
    {
        pendingPush = velocity;
        if (!needsStart && solver is not null && IsRunning)
        {
            Kick(World.Time.FixedDeltaTime / Substeps);
        }
    }

    private bool IsRunning => IsActiveAndEnabled && !IsResting;

    /// <summary>Runs once: finds the joints below the root.</summary>
    protected override void Awake() => Prepare();

    /// <summary>
    /// Finds the joints below the root and sets aside everything a fall needs, so that the first fall allocates
    /// nothing. Runs by itself when the ragdoll first wakes; call it early on a ragdoll that waits hidden. Once only.
    /// </summary>
    public void Prepare()
    {
        if (solver is not null)
        {
            return;
        }

        var found = new List<Transform>();
        var parentOf = new List<int>();
        Collect(Transform, -1, found, parentOf);
        joints = [.. found];
        parents = [.. parentOf];
        firstChild = new int[joints.Length];
        secondChild = new int[joints.Length];
        Array.Fill(firstChild, -1);
        Array.Fill(secondChild, -1);
        for (var i = 0; i < joints.Length; i++)
        {
            if (parents[i] is var p and >= 0)
            {
                if (firstChild[p] < 0)
                {
                    firstChild[p] = i;
                }
                else if (secondChild[p] < 0)
                {
                    secondChild[p] = i;
                }
            }
        }

        startRotation = new Quaternion[joints.Length];
        restPrimary = new Vector3[joints.Length];
        turned = new Quaternion[joints.Length];
        solver = new RagdollSolver(joints.Length, LinkCount());
    }

    /// <summary>How many links a fall ties: each joint to its parent and grandparent, and brothers to each other.</summary>
    private int LinkCount()
    {
        var count = 0;
        for (var i = 0; i < joints.Length; i++)
        {
            if (parents[i] is not (var p and >= 0))
            {
                continue;
            }

            count += parents[p] >= 0 ? 2 : 1;
            for (var j = i + 1; j < joints.Length; j++)
            {
                count += parents[j] == p ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>Runs when enabled: the next physics step starts the fall from the joints' poses as they are then.</summary>
    protected override void OnEnable()
    {
        needsStart = true;
        IsResting = false;
        stillFor = 0f;
    }

    /// <summary>Runs every physics step: starts the fall if it is new, then steps it and poses the joints.</summary>
    protected override void FixedUpdate()
    {
        if (solver is null || joints.Length == 0)
        {
            return;
        }

        var h = World.Time.FixedDeltaTime / Substeps;
        if (needsStart)
        {
            Begin(h);
        }

        if (IsResting)
        {
            return;
        }

        var gravity = World.Physics.Gravity;
        for (var s = 0; s < Substeps; s++)
        {
            solver.Step(h, gravity, Damping, JointRadius, Friction, StickSpeed, Iterations);
        }

        WritePoses();
        var fastest = 0f;
        for (var i = 0; i < solver.Count; i++)
        {
            fastest = MathF.Max(fastest, solver.Velocity(i, h).Length());
        }

        stillFor = fastest < RestSpeed ? stillFor + (h * Substeps) : 0f;
        IsResting = stillFor >= 0.5f;
    }

    private static void Collect(Transform t, int parent, List<Transform> found, List<int> parentOf)
    {
        for (var c = 0; c < t.ChildCount; c++)
        {
            var child = t.GetChild(c);
            found.Add(child);
            parentOf.Add(parent);
            Collect(child, found.Count - 1, found, parentOf);
        }
    }

    private void Begin(float h)
    {
        needsStart = false;
        var s = solver!;
        for (var i = 0; i < joints.Length; i++)
        {
            s.Place(i, joints[i].Position, Vector3.Zero, h);
            startRotation[i] = joints[i].Rotation;
        }

        var pos = s.Positions;
        s.ClearLinks();
        for (var i = 0; i < joints.Length; i++)
        {
            restPrimary[i] = firstChild[i] >= 0 ? Direction(pos[i], pos[firstChild[i]]) : Vector3.Zero;
            var p = parents[i];
            if (p < 0)
            {
                continue;
            }

            var bone = Vector3.Distance(pos[i], pos[p]);
            s.Link(i, p, bone, bone);
            if (parents[p] is var g and >= 0)
            {
                var span = Vector3.Distance(pos[i], pos[g]);
                s.Link(i, g, span * FoldLimit, span * 1.02f);
            }

            // Brothers keep their spread within limits: hips and belly, shoulders and neck close in only so far.
            for (var j = i + 1; j < joints.Length; j++)
            {
                if (parents[j] == p)
                {
                    var spread = Vector3.Distance(pos[i], pos[j]);
                    s.Link(i, j, spread * FoldLimit, spread * 1.02f);
                }
            }
        }

        var top = TopJoint();
        restSecondary = top >= 0 && secondChild[top] >= 0 ? Direction(pos[top], pos[secondChild[top]]) : Vector3.UnitX;
        s.Boards = World.Physics.RinkInsideAround(Transform.Position);
        Kick(h);
    }

    private void Kick(float h)
    {
        if (pendingPush == Vector3.Zero)
        {
            return;
        }

        var s = solver!;
        var pos = s.Positions;
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        for (var i = 0; i < pos.Length; i++)
        {
            low = MathF.Min(low, pos[i].Y);
            high = MathF.Max(high, pos[i].Y);
        }

        var centre = Vector3.Zero;
        for (var i = 0; i < pos.Length; i++)
        {
            centre += pos[i] / pos.Length;
        }

        // No knock is dead centre: a little turn about the vertical keeps a body from folding flat in one plane.
        var spin = SpinPerPush * pendingPush.Length();
        var span = MathF.Max(high - low, 1e-3f);
        for (var i = 0; i < pos.Length; i++)
        {
            var share = 0.3f + (1.1f * (pos[i].Y - low) / span);
            var turn = Vector3.Cross(Vector3.UnitY, pos[i] - centre) * spin;
            s.Place(i, pos[i], (pendingPush * share) + turn, h);
        }

        pendingPush = Vector3.Zero;
    }

    /// <summary>Each joint where its particle is, turned the way its bone has turned since the start.</summary>
    private void WritePoses()
    {
        var pos = solver!.Positions;
        for (var i = 0; i < joints.Length; i++)
        {
            var p = parents[i];
            Quaternion delta;
            if (p < 0)
            {
                delta = firstChild[i] >= 0 ? TopTurn(i, pos) : Quaternion.Identity;
            }
            else if (firstChild[i] >= 0)
            {
                // Keep the parent's twist, swing to the bone's new direction.
                var carried = Vector3.Transform(restPrimary[i], turned[p]);
                delta = Quaternion.Normalize(Swing(carried, Direction(pos[i], pos[firstChild[i]])) * turned[p]);
            }
            else
            {
                delta = turned[p];
            }

            turned[i] = delta;
            joints[i].Position = pos[i];
            joints[i].Rotation = delta * startRotation[i];
        }
    }

    private Quaternion TopTurn(int i, ReadOnlySpan<Vector3> pos)
    {
        var primary = Direction(pos[i], pos[firstChild[i]]);
        if (secondChild[i] < 0)
        {
            return Swing(restPrimary[i], primary);
        }

        var secondary = Direction(pos[i], pos[secondChild[i]]);
        return Quaternion.Normalize(Frame(primary, secondary) * Quaternion.Inverse(Frame(restPrimary[i], restSecondary)));
    }

    private int TopJoint()
    {
        for (var i = 0; i < parents.Length; i++)
        {
            if (parents[i] < 0)
            {
                return i;
            }
        }

        return -1;
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        return length > 1e-6f ? d / length : Vector3.UnitY;
    }

    /// <summary>The shortest turn that takes direction u onto direction v.</summary>
    private static Quaternion Swing(Vector3 u, Vector3 v)
    {
        var dot = Vector3.Dot(u, v);
        if (dot < -0.9999f)
        {
            var axis = MathF.Abs(u.X) < 0.9f ? Vector3.Cross(u, Vector3.UnitX) : Vector3.Cross(u, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var c = Vector3.Cross(u, v);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>The turn that takes x onto <paramref name="primary"/> and the x–y plane onto the plane of both directions.</summary>
    private static Quaternion Frame(Vector3 primary, Vector3 secondary)
    {
        var x = primary;
        var z = Vector3.Cross(x, secondary);
        if (z.LengthSquared() < 1e-8f)
        {
            z = Vector3.Cross(x, MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }

        z = Vector3.Normalize(z);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}

using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>
/// A simple suspension wheel: every physics step a ray goes down from the wheel; on the ground a spring and a
/// damper push the body up at the contact, and a side force resists the body's sliding sideways.
/// </summary>
public sealed class RaycastWheelSimple : Behaviour
{
    /// <summary>The visible wheel, moved to the ground contact; optional.</summary>
    public Transform? graphic;
    public float radius = 1f;
    public float maxSuspension = 0.2f;
    public float spring = 100f;
    public float damper;

    // Declared for the wheel's set-up; no step reads them.
    public float mass = 1f;
    public float wheelAngle;
    public float circumference;
    public float contactPatchArea;

    private Rigidbody? parent;
    private bool grounded;

    public bool IsGrounded => grounded;

    /// <summary>Runs when the component is created: finds the body on the root of its hierarchy.</summary>
    protected override void Awake()
    {
        var root = Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        parent = root.GameObject.GetComponent<Rigidbody>();
        circumference = 2f * MathF.PI * radius;
    }

    /// <summary>Runs every physics step.</summary>
    protected override void FixedUpdate()
    {
        grounded = false;
        var down = Transform.TransformDirection(-Vector3.UnitY);
        var reach = radius + maxSuspension;
        var position = Transform.Position;
        if (World.Physics.Raycast(position, down, reach, out var hit))
        {
            grounded = true;
            if (parent is not null)
            {
                var velocity = parent.GetPointVelocity(hit.Point);
                var compression = 1f - (hit.Distance / reach);
                var springForce = -down * (compression * spring);

                var inWheel = Vector3.Transform(velocity, Quaternion.Inverse(Transform.Rotation));
                var damping = Transform.TransformDirection(new Vector3(0f, inWheel.Y, 0f)) * -damper;

                // Against the body's sideways velocity, so the wheel resists a slide instead of feeding it.
                var inBody = Vector3.Transform(velocity, Quaternion.Inverse(parent.Transform.Rotation));
                var side = -Transform.TransformDirection(new Vector3(inBody.X, 0f, 0f));

                parent.AddForceAtPosition(springForce + damping + side, hit.Point);
            }

            if (graphic is not null)
            {
                graphic.Position = position + (down * (hit.Distance - radius));
            }
        }
        else if (graphic is not null)
        {
            graphic.Position = position + (down * maxSuspension);
        }
    }
}

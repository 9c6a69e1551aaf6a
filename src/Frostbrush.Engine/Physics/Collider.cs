using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// A solid or trigger shape on an object. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or
/// an ancestor and moves with it; without one it is static. Shapes follow the transform's lossy scale: boxes per axis,
/// spheres and capsule radii by the largest axis.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Triggers never push anything; they report overlaps through the trigger callbacks.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Coulomb friction against other surfaces; a contact uses the smaller of the two.</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>Share of the closing speed given back in a hit (0..1); a contact uses the larger of the two.</summary>
    public float Bounciness { get; set; }

    /// <summary>The nearest body on this object or an ancestor, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner is null ? null : FindBody(Transform);

    /// <summary>World box around the shape where it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            var shape = default(WorldShape);
            BuildShape(Transform.TransformPoint(Center), Transform.Rotation, Transform.LossyScale, ref shape);
            return shape.Bounds;
        }
    }

    /// <summary>Names the collider in pair keys; given by its physics world when it first joins.</summary>
    internal int Id { get; set; }

    /// <summary>The shape as of the last (sub-)step.</summary>
    internal WorldShape Shape;

    /// <summary>The body this collider moved with in the current step (null: static).</summary>
    internal Rigidbody? Body { get; set; }

    /// <summary>Pose of the shape relative to its body's origin, taken at the start of each step.</summary>
    internal Vector3 BodyLocalPosition { get; set; }

    internal Quaternion BodyLocalRotation { get; set; } = Quaternion.Identity;

    internal Vector3 StepScale { get; set; } = Vector3.One;

    internal bool InPhysics { get; set; }

    internal virtual bool IsBoards => false;

    /// <summary>Places the shape: its centre and rotation in the world and the lossy scale of its transform.</summary>
    internal abstract void BuildShape(Vector3 center, Quaternion rotation, Vector3 scale, ref WorldShape shape);

    /// <summary>Volume (m³) of the scaled shape; shares a body's mass between its colliders.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Inertia per kilogram about the shape's centre, on its own axes (principal moments).</summary>
    internal abstract Vector3 UnitInertia(Vector3 scale);

    /// <summary>Reads the transform at the start of a step; for a body's collider also its pose on the body.</summary>
    internal void BeginStep()
    {
        var t = Transform;
        var center = t.TransformPoint(Center);
        var rotation = t.Rotation;
        StepScale = t.LossyScale;
        if (Body is { } body)
        {
            var inverse = Quaternion.Conjugate(body.StepRotation);
            BodyLocalPosition = Vector3.Transform(center - body.StepPosition, inverse);
            BodyLocalRotation = Quaternion.Normalize(inverse * rotation);
        }

        BuildShape(center, rotation, StepScale, ref Shape);
    }

    /// <summary>Moves the shape with its body within a step.</summary>
    internal void FollowBody()
    {
        if (Body is { } body)
        {
            BuildShape(body.StepPosition + Vector3.Transform(BodyLocalPosition, body.StepRotation), body.StepRotation * BodyLocalRotation, StepScale, ref Shape);
        }
    }

    internal static Rigidbody? FindBody(Transform start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody body && !body.IsDestroyed)
                {
                    return body;
                }
            }
        }

        return null;
    }

    protected override void OnEnable() => World.Physics.AddCollider(this);

    protected override void OnDisable() => World.Physics.RemoveCollider(this);
}

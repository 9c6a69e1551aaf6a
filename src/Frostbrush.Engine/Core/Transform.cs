using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. The world is y-up with +z forward;
/// the ice lies in the plane y = 0. Angles in the Euler helpers are degrees.
/// <para>The world values (matrix, position, rotation, scale) are worked out when first read and kept until this
/// object or one above it moves. They are computed from the parent's kept values with the same formulas as a
/// fresh walk up the chain, so a kept value is the same to the bit as a fresh one.</para>
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world;
    private Vector3 worldPosition;
    private Quaternion worldRotation;
    private Vector3 lossyScale;
    private Kept kept;

    /// <summary>Which world values are up to date.</summary>
    [Flags]
    private enum Kept : byte
    {
        None = 0,
        Matrix = 1,
        Position = 2,
        Rotation = 4,
        Scale = 8,
    }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// Changes each time the world values kept here are dropped (this object or one above it moved or changed
    /// parent): a reader that worked something out from the world matrix may keep it while this stays the same.
    /// </summary>
    public uint WorldVersion { get; private set; }

    public int ChildCount => children.Count;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Moved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Moved();
        }
    }

    /// <summary>Local to world: scale, then rotate, then move, then the parent's own.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if ((kept & Kept.Matrix) == 0)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                world = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                kept |= Kept.Matrix;
            }

            return world;
        }
    }

    public Vector3 Position
    {
        get
        {
            if ((kept & Kept.Position) == 0)
            {
                worldPosition = Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
                kept |= Kept.Position;
            }

            return worldPosition;
        }

        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if ((kept & Kept.Rotation) == 0)
            {
                worldRotation = Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
                kept |= Kept.Rotation;
            }

            return worldRotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 LossyScale
    {
        get
        {
            if ((kept & Kept.Scale) == 0)
            {
                lossyScale = Parent is null ? localScale : Parent.LossyScale * localScale;
                kept |= Kept.Scale;
            }

            return lossyScale;
        }
    }

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Scene.RootIndexOf(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }

        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>First child with this name, or null.</summary>
    public Transform? Find(string childName) => children.FirstOrDefault(c => c.GameObject.Name == childName);

    /// <summary>
    /// Moves this object under another parent (null: to the scene's roots). With <paramref name="worldPositionStays"/>
    /// the object keeps its place in the world; otherwise it keeps its local values.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var wasActive = GameObject.ActiveInHierarchy;

        if (Parent is null)
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }
        else
        {
            Parent.children.Remove(this);
        }

        Parent = parent;
        Moved();
        if (parent is null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            parent.children.Add(this);
            if (parent.GameObject.Scene != GameObject.Scene)
            {
                foreach (var go in DepthFirst())
                {
                    go.Scene = parent.GameObject.Scene;
                }
            }
        }

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
        }

        if (wasActive != GameObject.ActiveInHierarchy)
        {
            World.Lifecycle.HierarchyActiveChanged(GameObject);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? Vector3.Transform(world, inverse) : world - Position;

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns by Euler angles in degrees, about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * FromEuler(eulerDegrees);

    /// <summary>Turns the object so that +z points at the target, keeping +y as close to up as it can.</summary>
    public void LookAt(Vector3 target)
    {
        var direction = target - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        direction = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(direction.X, direction.Z);
        var pitch = -MathF.Asin(Math.Clamp(direction.Y, -1f, 1f));
        Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>This object and all below it, parents before children, children in sibling order.</summary>
    public IEnumerable<GameObject> DepthFirst()
    {
        yield return GameObject;
        for (var i = 0; i < children.Count; i++)
        {
            foreach (var go in children[i].DepthFirst())
            {
                yield return go;
            }
        }
    }

    /// <summary>Adds the objects of <see cref="DepthFirst"/> to <paramref name="into"/>, without an iterator.</summary>
    internal void CollectDepthFirst(List<GameObject> into)
    {
        into.Add(GameObject);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].CollectDepthFirst(into);
        }
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is null)
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }
        else
        {
            Parent.children.Remove(this);
            Parent = null;
            Moved();
        }
    }

    /// <summary>
    /// Drops the kept world values here and below. A value is only kept after the parent's value it is made from
    /// (even a root keeps its own), so an object keeping nothing has nothing kept below it and the walk stops there:
    /// a second write to an object already moved costs nothing.
    /// </summary>
    private void Moved()
    {
        if (kept == Kept.None)
        {
            return;
        }

        kept = Kept.None;
        WorldVersion++;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Moved();
        }
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float toDegrees = 180f / MathF.PI;
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        var yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
        var roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        static float Wrap(float d)
        {
            var w = d < 0f ? d + 360f : d;
            return w >= 360f ? w - 360f : w;
        }

        return new Vector3(Wrap(pitch * toDegrees), Wrap(yaw * toDegrees), Wrap(roll * toDegrees));
    }
}

using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// The rink's boards as one solid: inside a rounded rectangle on the ice (around the object's position plus
/// <see cref="Collider.Center"/>, <see cref="Length"/> along x, <see cref="Width"/> along z, <see cref="CornerRadius"/>)
/// is free ice, and for the bodies in the rink everything outside it is wall. They slide along it and never get through,
/// however fast: the outside has no far side to tunnel to, and for bodies the wall has no top. Several rinks may stand
/// side by side: each holds the bodies inside it (a body is held by the rink its centre of mass is in, or whose boards it
/// pokes through). Rays see the boards <see cref="Height"/> high (above that centre), so a ray from above lands inside
/// the rink; overlap queries see a wall <see cref="Thickness"/> thick. The object's rotation and scale are ignored.
/// </summary>
public sealed class RinkBoardsCollider : Collider
{
    public RinkBoardsCollider()
    {
        Friction = 0.05f;
        Bounciness = 0.2f;
    }

    public float Length { get; set; } = 60f;

    public float Width { get; set; } = 30f;

    public float CornerRadius { get; set; } = 8f;

    public float Height { get; set; } = 1.2f;

    /// <summary>How thick overlap queries see the wall outside the line, metres (a ball in the stands overlaps nothing).</summary>
    public float Thickness { get; set; } = 0.3f;

    internal override bool IsBoards => true;

    internal override void BuildShape(Vector3 center, Quaternion rotation, Vector3 scale, ref WorldShape shape)
    {
        shape.Kind = ShapeKind.Boards;
        shape.Center = center;
        shape.Rotation = Quaternion.Identity;
        shape.Rink = new RinkShape(new Vector2(center.X, center.Z), Length, Width, CornerRadius, center.Y + Height, MathF.Max(Thickness, 0f));
    }

    internal override float Volume(Vector3 scale) => 0f;

    internal override Vector3 UnitInertia(Vector3 scale) => Vector3.Zero;
}

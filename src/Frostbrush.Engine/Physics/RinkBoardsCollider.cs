using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// The rink's boards as one solid: inside a rounded rectangle on the ice (around the object's position plus
/// <see cref="Collider.Center"/>, <see cref="Length"/> along x, <see cref="Width"/> along z, <see cref="CornerRadius"/>)
/// is free ice, and everything outside it is wall. Bodies slide along it and never get through, however fast: the
/// outside has no far side to tunnel to, and for bodies the wall has no top. Rays see it <see cref="Height"/> high
/// (above that centre), so a ray from above lands inside the rink. The object's rotation and scale are ignored.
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

    internal override bool IsBoards => true;

    internal override void BuildShape(Vector3 center, Quaternion rotation, Vector3 scale, ref WorldShape shape)
    {
        shape.Kind = ShapeKind.Boards;
        shape.Center = center;
        shape.Rotation = Quaternion.Identity;
        shape.Rink = new RinkShape(new Vector2(center.X, center.Z), Length, Width, CornerRadius, center.Y + Height);
    }

    internal override float Volume(Vector3 scale) => 0f;

    internal override Vector3 UnitInertia(Vector3 scale) => Vector3.Zero;
}

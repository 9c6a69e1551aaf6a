using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>
/// The resurfacer's body as one compound model, facing +z, standing on y = 0. Its renderer has three material
/// slots that the skins dress: slot 0 the snow tank at the back, slot 1 the chassis in the middle, slot 2 the
/// hood and the roof on top. Everything else is trim in fixed colours. The wheels, the steering wheel, the
/// windscreen and the sticker are separate objects, because they move or are see-through.
/// </summary>
public static class GlaceroModel
{
    public const int BackSlot = 0;
    public const int MiddleSlot = 1;
    public const int TopSlot = 2;

    public static readonly Color DefaultBack = new(0.14f, 0.36f, 0.74f);
    public static readonly Color DefaultMiddle = new(0.93f, 0.33f, 0.17f);
    public static readonly Color DefaultTop = new(0.96f, 0.96f, 0.97f);

    private static readonly Color Rubber = new(0.13f, 0.13f, 0.15f);
    private static readonly Color Steel = new(0.42f, 0.45f, 0.5f);
    private static readonly Color Dark = new(0.2f, 0.21f, 0.24f);
    private static readonly Color Lamp = new(1f, 0.95f, 0.7f);
    private static readonly Color Towel = new(0.62f, 0.78f, 0.92f);

    /// <summary>Bounding box of the body, for the renderer's bounds.</summary>
    public static readonly Vector3 Size = new(2.3f, 3.0f, 4.6f);

    public static readonly Vector3 Center = new(0f, 1.5f, 0f);

    /// <summary>
    /// How far the drawn body reaches on the ice, in the model's space (x across, y along, +y forward): the
    /// furthest corner of every part, towel and bumper included. The machine's collider is this outline, so what
    /// the player sees touch the boards is what the boards stop.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Outline()
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var part in Parts())
        {
            var half = new Vector2(part.Size.X, part.Size.Z) / 2f;
            var centre = new Vector2(part.Center.X, part.Center.Z);
            min = Vector2.Min(min, centre - half);
            max = Vector2.Max(max, centre + half);
        }

        return (min, max);
    }

    /// <summary>Slot colours when nothing is equipped, in slot order (back, middle, top).</summary>
    public static Color[] DefaultMaterials() => [DefaultBack, DefaultMiddle, DefaultTop];

    public static ShapePart[] Parts()
    {
        var w = MachineDimensions.HalfWidth * 2f;
        return
        [
            // Chassis and nose.
            ShapePart.Slotted(MeshKind.Box, new Vector3(w, 0.75f, 3.7f), new Vector3(0f, 0.72f, 0.15f), MiddleSlot),
            ShapePart.Slotted(MeshKind.Box, new Vector3(w - 0.2f, 0.55f, 0.5f), new Vector3(0f, 0.62f, 2.2f), MiddleSlot),
            ShapePart.Trim(MeshKind.Box, new Vector3(w + 0.06f, 0.12f, 3.8f), new Vector3(0f, 0.4f, 0.1f), Dark),

            // Snow tank behind the driver, with its hood on top.
            ShapePart.Slotted(MeshKind.Box, new Vector3(w, 1.05f, 2.0f), new Vector3(0f, 1.6f, -0.75f), BackSlot),
            ShapePart.Slotted(MeshKind.Box, new Vector3(w + 0.08f, 0.22f, 2.2f), new Vector3(0f, 2.22f, -0.75f), TopSlot),
            ShapePart.Trim(MeshKind.Box, new Vector3(0.5f, 0.08f, 1.6f), new Vector3(0f, 2.37f, -0.75f), Steel),

            // Driver's platform, seat and the roof on its four posts.
            ShapePart.Trim(MeshKind.Box, new Vector3(w - 0.3f, 0.12f, 1.2f), new Vector3(0f, 1.16f, 1.05f), Dark),
            ShapePart.Trim(MeshKind.Box, new Vector3(0.7f, 0.5f, 0.55f), new Vector3(0f, 1.45f, 0.5f), Rubber),
            ShapePart.Trim(MeshKind.Box, new Vector3(0.7f, 0.6f, 0.12f), new Vector3(0f, 1.85f, 0.25f), Rubber),
            ShapePart.Trim(MeshKind.Box, new Vector3(0.08f, 1.7f, 0.08f), new Vector3(-0.98f, 2.05f, 1.6f), Dark),
            ShapePart.Trim(MeshKind.Box, new Vector3(0.08f, 1.7f, 0.08f), new Vector3(0.98f, 2.05f, 1.6f), Dark),
            ShapePart.Trim(MeshKind.Box, new Vector3(0.08f, 0.7f, 0.08f), new Vector3(-0.98f, 2.65f, 0.3f), Dark),
            ShapePart.Trim(MeshKind.Box, new Vector3(0.08f, 0.7f, 0.08f), new Vector3(0.98f, 2.65f, 0.3f), Dark),
            ShapePart.Slotted(MeshKind.Box, new Vector3(w + 0.02f, 0.1f, 1.6f), new Vector3(0f, 2.95f, 0.95f), TopSlot),

            // Front: bumper and lamps.
            ShapePart.Trim(MeshKind.Box, new Vector3(w - 0.1f, 0.22f, 0.18f), new Vector3(0f, 0.38f, 2.48f), Rubber),
            ShapePart.Trim(MeshKind.Box, new Vector3(0.3f, 0.16f, 0.05f), new Vector3(-0.7f, 0.78f, 2.46f), Lamp),
            ShapePart.Trim(MeshKind.Box, new Vector3(0.3f, 0.16f, 0.05f), new Vector3(0.7f, 0.78f, 2.46f), Lamp),

            // The conditioner that shaves and floods the ice, trailing its towel.
            ShapePart.Trim(MeshKind.Box, new Vector3(w + 0.2f, 0.5f, 0.6f), new Vector3(0f, 0.32f, -1.95f), Steel),
            ShapePart.Trim(MeshKind.Box, new Vector3(w + 0.25f, 0.1f, 0.12f), new Vector3(0f, 0.6f, -1.95f), Dark),
            ShapePart.Trim(MeshKind.Box, new Vector3(2f * MachineDimensions.TowelHalfWidth, 0.03f, MachineDimensions.TowelLength), new Vector3(0f, 0.02f, MachineDimensions.CleaningEdgeOffset.Z + (MachineDimensions.TowelLength / 2f)), Towel),
        ];
    }
}

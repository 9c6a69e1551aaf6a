using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The cone: orange with a white band, on a square foot, with a fixed trigger, tag "Obstacle"; a hit knocks it over. Its origin sits
/// <see cref="ObstacleSpawner.ConeHeight"/> above the ice, where the spawner puts it.
/// </summary>
public static class ConeTemplate
{
    public const string Tag = Glacero.ObstacleTag;

    public const float Height = 0.75f;
    public const float BaseDiameter = 0.44f;

    private const float FootHeight = 0.04f;
    private const float BandBottom = 0.42f;
    private const float BandTop = 0.6f;

    private static readonly Color Orange = new(1f, 0.42f, 0.05f);
    private static readonly Color FootOrange = new(0.85f, 0.32f, 0.04f);
    private static readonly Color White = new(0.97f, 0.97f, 0.97f);

    public static ObjectTemplate Create() => new("Cone", root =>
    {
        root.Tag = Tag;
        var ice = -ObstacleSpawner.ConeHeight;
        var baseY = ice + FootHeight;

        // The hit volume is the model's own bounds.
        var size = new Vector3(0.5f, FootHeight + Height, 0.5f);
        var center = new Vector3(0f, ice + ((FootHeight + Height) / 2f), 0f);
        root.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Compound;
            r.Size = size;
            r.Center = center;
            r.Parts =
            [
                ShapePart.Trim(MeshKind.Box, new Vector3(0.5f, FootHeight, 0.5f), new Vector3(0f, ice + (FootHeight / 2f), 0f), FootOrange),
                ShapePart.Trim(MeshKind.Cone, new Vector3(BaseDiameter, Height, BaseDiameter), new Vector3(0f, baseY + (Height / 2f), 0f), Orange),
                // The band: cones sharing the apex, each a little wider than the one inside it, so the white one
                // shows only between its own base and the base of the orange tip over it.
                UpperCone(baseY, BandBottom, 1.02f, White),
                UpperCone(baseY, BandTop, 1.04f, Orange),
            ];
        });

        TriggerBox.Add(root, size, center);
        root.AddComponent<KnockOver>();
    });

    /// <summary>The part of the cone above <paramref name="from"/> (a share of its height), widened by <paramref name="widen"/>.</summary>
    private static ShapePart UpperCone(float baseY, float from, float widen, Color color)
    {
        var height = Height * (1f - from);
        var diameter = BaseDiameter * (1f - from) * widen;
        return ShapePart.Trim(MeshKind.Cone, new Vector3(diameter, height, diameter), new Vector3(0f, baseY + (Height * from) + (height / 2f), 0f), color);
    }
}

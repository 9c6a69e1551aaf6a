using System.Numerics;
using Frostbrush.Engine;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>Drawings made of built-in shapes, each placed by its centre from the centre of its parent (y down).</summary>
internal static class CentredShapes
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A click-through shape under <paramref name="parent"/>; a rectangle when <paramref name="sprite"/> is null.</summary>
    public static GameObject Shape(SceneBuildContext ctx, Transform parent, string name, Vector2 centre, Vector2 size, Color color, string? sprite = null, float cornerRadius = 0f)
    {
        var go = Place(ctx, name, parent, Centre, Centre, centre, size);
        Picture(go, sprite, color, cornerRadius);
        return go;
    }
}

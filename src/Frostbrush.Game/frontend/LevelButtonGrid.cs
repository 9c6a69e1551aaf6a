using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// Lays the level buttons of one page out in rows, left to right and top to bottom, centred in the page. Runs after
/// every update of the frame, so buttons built or removed by a rebuild are placed before they are drawn; anything
/// else on the page (the arena's lock) keeps its own place.
/// </summary>
public sealed class LevelButtonGrid : Behaviour
{
    public int columns = 5;

    public Vector2 cellSize = new(150f, 128f);

    public Vector2 spacing = new(24f, 20f);

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the buttons now.</summary>
    public void Arrange()
    {
        var perRow = Math.Max(1, columns);
        var count = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (IsButton(Transform.GetChild(i).GameObject))
            {
                count++;
            }
        }

        var rows = (count + perRow - 1) / perRow;
        var width = (perRow * cellSize.X) + ((perRow - 1) * spacing.X);
        var height = (rows * cellSize.Y) + (Math.Max(0, rows - 1) * spacing.Y);
        var index = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!IsButton(child) || child.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            var column = index % perRow;
            var row = index / perRow;
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.Pivot = Vector2.Zero;
            rect.SizeDelta = cellSize;
            rect.AnchoredPosition = new Vector2(
                (-width / 2f) + (column * (cellSize.X + spacing.X)),
                (-height / 2f) + (row * (cellSize.Y + spacing.Y)));
            index++;
        }
    }

    private static bool IsButton(GameObject go) =>
        go.ActiveSelf && !go.IsDestroying && !go.IsDestroyed && go.GetComponent<LevelButton>() is not null;
}

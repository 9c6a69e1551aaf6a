using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>
/// Lays its switched-on children out top to bottom, each as wide as this object and as tall as its own
/// <see cref="RectTransform.SizeDelta"/>.Y, and makes this object as tall as all of them: the content of a
/// <see cref="ScrollRect"/>. Runs after every update of the frame, so rows added or removed meanwhile count.
/// </summary>
public sealed class VerticalStack : Behaviour
{
    /// <summary>Reference pixels between two rows.</summary>
    public float Spacing { get; set; }

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the rows now (a screen that must be right before the frame's end).</summary>
    public void Arrange()
    {
        var y = 0f;
        var any = false;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<RectTransform>() is not { } row)
            {
                continue;
            }

            if (any)
            {
                y += Spacing;
            }

            row.AnchorMin = Vector2.Zero;
            row.AnchorMax = new Vector2(1f, 0f);
            row.Pivot = Vector2.Zero;
            row.AnchoredPosition = new Vector2(0f, y);
            row.SizeDelta = new Vector2(0f, row.SizeDelta.Y);
            y += row.SizeDelta.Y;
            any = true;
        }

        if (GetComponent<RectTransform>() is { } own)
        {
            own.SizeDelta = new Vector2(own.SizeDelta.X, y);
        }
    }
}

using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>One graphic to draw this frame, with everything the renderer needs.</summary>
/// <param name="Graphic">The image or text.</param>
/// <param name="Canvas">The root canvas it draws on.</param>
/// <param name="Rect">Its rectangle on the screen, in pixels from the top-left.</param>
/// <param name="Color">The graphic's colour times its tint, with the canvas groups' alpha.</param>
/// <param name="Multiplier">
/// Its tint with the canvas groups' alpha: what a text's run colours are multiplied by.
/// </param>
/// <param name="Scale">
/// The objects' scales down to this one: layout pixels (text positions and sizes, corner radii) times this give
/// screen pixels.
/// </param>
/// <param name="PixelsPerUnit">The canvas scale: layout pixels per reference pixel.</param>
/// <param name="Raycastable">Whether the pointer can hit it: a raycast target with no canvas group letting hits through.</param>
/// <param name="Runs">For a text, its runs.</param>
/// <param name="TextLayout">For a text laid out with a measurer, its lines in layout pixels from the rectangle's top-left.</param>
/// <param name="Clip">The screen rectangle a <see cref="RectMask"/> above cuts it to; null when nothing clips it.</param>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    Rect Rect,
    Color Color,
    Color Multiplier,
    Vector2 Scale,
    float PixelsPerUnit,
    bool Raycastable,
    IReadOnlyList<TextRun>? Runs,
    TextLayout? TextLayout,
    Rect? Clip = null);

/// <summary>
/// Works out, once per frame, what every canvas draws: switched-on root canvases from the lowest
/// <see cref="Canvas.SortingOrder"/> up, each one's tree parents before children and children in sibling order,
/// so <see cref="Items"/> runs from back to front. Inactive objects and disabled graphics are left out; disabled
/// canvas groups count for nothing. One instance is meant to be kept and rebuilt every frame: it reuses its lists.
/// </summary>
public sealed class UiLayout
{
    private readonly List<UiDrawItem> items = [];
    private readonly List<Canvas> sorted = [];
    private readonly List<Graphic> graphicsOnObject = [];
    private ITextMeasurer? measurer;

    /// <summary>What to draw, from back to front.</summary>
    public IReadOnlyList<UiDrawItem> Items => items;

    /// <summary>
    /// Lays out every canvas of the world for a screen of this size. With a <paramref name="textMeasurer"/>, texts
    /// are also broken into lines (their <see cref="UiDrawItem.TextLayout"/>); pointer hit tests do not need that.
    /// </summary>
    public void Build(World world, Vector2 screenSize, ITextMeasurer? textMeasurer = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        items.Clear();
        measurer = textMeasurer;
        SortCanvases(UiRegistry.Of(world).Canvases);

        var screen = new Rect(0f, 0f, screenSize.X, screenSize.Y);
        foreach (var canvas in sorted)
        {
            var root = new Frame(screen, UiSpace.Identity, null);
            VisitChildren(canvas.Transform, canvas, canvas.ScaleFactorFor(screenSize), root, ApplyGroups(canvas.GameObject, Group.None));
        }

        measurer = null;
    }

    /// <summary>The top-most graphic at a screen point that the pointer can hit, from the last build; null for none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Raycastable && item.Rect.Contains(screenPoint) && (item.Clip is not { } clip || clip.Contains(screenPoint)))
            {
                return item.Graphic;
            }
        }

        return null;
    }

    private void SortCanvases(IReadOnlyList<Canvas> canvases)
    {
        sorted.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            // Insertion keeps canvases of equal order in the order they were switched on.
            var at = sorted.Count;
            while (at > 0 && sorted[at - 1].SortingOrder > canvas.SortingOrder)
            {
                at--;
            }

            sorted.Insert(at, canvas);
        }
    }

    private void VisitChildren(Transform parent, Canvas canvas, float pixelsPerUnit, Frame frame, Group group)
    {
        EmitGraphics(parent.GameObject, canvas, pixelsPerUnit, frame, group);
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var childFrame = frame;
            if (child.GetComponent<RectTransform>() is { } rect)
            {
                var layout = rect.PlaceIn(frame.Layout, pixelsPerUnit);
                childFrame = new Frame(layout, rect.ChildSpace(layout, frame.Space), frame.Clip);
            }

            if (child.GetComponent<RectMask>() is { Enabled: true })
            {
                childFrame = childFrame with { Clip = Intersect(childFrame.Space.Map(childFrame.Layout), childFrame.Clip) };
            }

            VisitChildren(child.Transform, canvas, pixelsPerUnit, childFrame, ApplyGroups(child, group));
        }
    }

    private void EmitGraphics(GameObject go, Canvas canvas, float pixelsPerUnit, Frame frame, Group group)
    {
        graphicsOnObject.Clear();
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } graphic)
            {
                graphicsOnObject.Add(graphic);
            }
        }

        if (graphicsOnObject.Count == 0)
        {
            return;
        }

        var screenRect = frame.Space.Map(frame.Layout);
        if (frame.Clip is { } clip && !Overlaps(screenRect, clip))
        {
            // Wholly outside its mask (a row scrolled away): neither drawn nor hit.
            return;
        }

        var scale = new Vector2(MathF.Abs(frame.Space.Scale.X), MathF.Abs(frame.Space.Scale.Y));
        foreach (var graphic in graphicsOnObject)
        {
            var tint = graphic.Tint;
            var multiplier = tint with { A = tint.A * group.Alpha };
            var color = graphic.Color;
            var effective = new Color(color.R * multiplier.R, color.G * multiplier.G, color.B * multiplier.B, color.A * multiplier.A);

            IReadOnlyList<TextRun>? runs = null;
            TextLayout? textLayout = null;
            if (graphic is Text text)
            {
                runs = text.Runs;
                if (measurer is not null)
                {
                    textLayout = text.GetLayout(measurer, frame.Layout.Width, frame.Layout.Height, pixelsPerUnit);
                }
            }

            var raycastable = graphic.RaycastTarget && group.BlocksRaycasts;
            items.Add(new UiDrawItem(graphic, canvas, screenRect, effective, multiplier, scale, pixelsPerUnit, raycastable, runs, textLayout, frame.Clip));
        }
    }

    private static Group ApplyGroups(GameObject go, Group group)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true, IsDestroyed: false } canvasGroup)
            {
                group = canvasGroup.IgnoreParentGroups
                    ? new Group(canvasGroup.Alpha, canvasGroup.BlocksRaycasts)
                    : new Group(group.Alpha * canvasGroup.Alpha, group.BlocksRaycasts && canvasGroup.BlocksRaycasts);
            }
        }

        return group;
    }

    private static Rect Intersect(Rect rect, Rect? clip)
    {
        if (clip is not { } other)
        {
            return rect;
        }

        var left = MathF.Max(rect.X, other.X);
        var top = MathF.Max(rect.Y, other.Y);
        var right = MathF.Min(rect.Right, other.Right);
        var bottom = MathF.Min(rect.Bottom, other.Bottom);
        return new Rect(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>An object's rectangle before scaling, the space that maps it to the screen, and what clips it.</summary>
    private readonly record struct Frame(Rect Layout, UiSpace Space, Rect? Clip);

    /// <summary>What the canvas groups above an object add up to.</summary>
    private readonly record struct Group(float Alpha, bool BlocksRaycasts)
    {
        public static Group None => new(1f, true);
    }
}

using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle. It sits next to the object's <see cref="Transform"/>; the
/// hierarchy is the Transform's parent and child tree, up to the <see cref="Canvas"/>.
/// </summary>
/// <remarks>
/// <para>Coordinates follow the screen: (0, 0) is the top-left of the parent rectangle and y grows downward, so
/// an anchor or pivot of (0, 0) means top-left and (1, 1) bottom-right, and a positive
/// <see cref="AnchoredPosition"/>.Y moves the object down.</para>
/// <para>The anchors mark two points in the parent, as fractions of its size. Where they coincide, the object keeps
/// the size <see cref="SizeDelta"/>; where they differ, it stretches with the parent and <see cref="SizeDelta"/> is
/// added to the distance between them. The <see cref="Pivot"/> (a fraction of the object's own size) is placed at
/// <see cref="AnchoredPosition"/> from the anchor point (between the anchors, at the pivot's fraction, when they
/// differ). Offsets and sizes are in reference pixels and scaled by the canvas.</para>
/// <para>The Transform's <see cref="Transform.LocalScale"/> (x and y) scales the object and everything below it
/// about its pivot, after the layout: a panel popping in from scale 0 keeps its text wrapped as at full size.
/// The Transform's position and rotation are not used.</para>
/// <para>An object under a canvas without a RectTransform fills its parent's rectangle.</para>
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Where the pivot sits relative to the anchor point, in reference pixels (y down).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size, or with stretched anchors the size beyond the anchors' span, in reference pixels.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Fills the parent's rectangle, inset by <paramref name="inset"/> reference pixels on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>
    /// The object's rectangle on a screen of this size, in pixels from the top-left, worked out through the parent
    /// chain up to the root canvas. Without a canvas above, the screen itself is the parent and the scale is 1.
    /// </summary>
    public Rect GetScreenRect(Vector2 screenSize)
    {
        var placement = Resolve(Transform, screenSize);
        return placement.Space.Map(placement.Layout);
    }

    /// <summary>
    /// This object's rectangle before scaling, within a parent's rectangle of the same kind, with offsets
    /// multiplied by <paramref name="pixelsPerUnit"/> (the canvas scale).
    /// </summary>
    internal Rect PlaceIn(Rect parent, float pixelsPerUnit)
    {
        var anchorMin = parent.Position + (AnchorMin * parent.Size);
        var anchorMax = parent.Position + (AnchorMax * parent.Size);
        var size = anchorMax - anchorMin + (SizeDelta * pixelsPerUnit);
        var pivotPoint = anchorMin + ((anchorMax - anchorMin) * Pivot) + (AnchoredPosition * pixelsPerUnit);
        var topLeft = pivotPoint - (size * Pivot);
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>The space that this object's children are laid out in: the parent's, scaled about the pivot.</summary>
    internal UiSpace ChildSpace(Rect layout, UiSpace parentSpace)
    {
        var scale = Transform.LocalScale;
        if (scale.X == 1f && scale.Y == 1f)
        {
            return parentSpace;
        }

        var pivotPoint = layout.Position + (Pivot * layout.Size);
        return parentSpace.ScaledAbout(pivotPoint, new Vector2(scale.X, scale.Y));
    }

    private static Placement Resolve(Transform transform, Vector2 screenSize)
    {
        if (transform.GameObject.GetComponent<Canvas>() is { Enabled: true } canvas && canvas.IsRootCanvas)
        {
            return new Placement(new Rect(0f, 0f, screenSize.X, screenSize.Y), UiSpace.Identity, canvas.ScaleFactorFor(screenSize));
        }

        var parent = transform.Parent is null
            ? new Placement(new Rect(0f, 0f, screenSize.X, screenSize.Y), UiSpace.Identity, 1f)
            : Resolve(transform.Parent, screenSize);

        if (transform.GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return parent;
        }

        var layout = rect.PlaceIn(parent.Layout, parent.PixelsPerUnit);
        return new Placement(layout, rect.ChildSpace(layout, parent.Space), parent.PixelsPerUnit);
    }

    private readonly record struct Placement(Rect Layout, UiSpace Space, float PixelsPerUnit);
}

/// <summary>
/// Maps layout pixels to screen pixels: a scale then an offset per axis. Scaled objects carry one of these down
/// to their children.
/// </summary>
internal readonly record struct UiSpace(Vector2 Scale, Vector2 Offset)
{
    public static readonly UiSpace Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Map(Vector2 point) => (point * Scale) + Offset;

    public Rect Map(Rect rect) => Rect.FromCorners(Map(rect.Position), Map(rect.Position + rect.Size));

    /// <summary>This space after scaling by <paramref name="scale"/> about a point given in this space's layout pixels.</summary>
    public UiSpace ScaledAbout(Vector2 point, Vector2 scale) =>
        new(scale * Scale, (point * (Vector2.One - scale) * Scale) + Offset);
}

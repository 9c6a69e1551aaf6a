using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>
/// A vertical list seen through this object's rectangle (the viewport): <see cref="Content"/>, a child as wide as
/// the viewport and as tall as its <see cref="RectTransform.SizeDelta"/>.Y, is moved up and down under it. The
/// mouse wheel, a drag with the mouse or a finger, and the keys (when <see cref="ArrowKeys"/> is on) scroll it; it
/// stops at both ends. Put a <see cref="RectMask"/> on the same object so that rows outside are cut away.
/// </summary>
/// <remarks>
/// In a <see cref="CanvasGroup"/> that is not interactable the wheel and the keys leave it alone.
/// The viewport needs a graphic that takes hits (its background) so that presses and the wheel reach the view;
/// rows may take hits too, as long as nothing on them handles presses. Positions are in reference pixels:
/// <see cref="ScrollOffset"/> 0 shows the top of the content.
/// </remarks>
public sealed class ScrollRect : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private PointerInfo? dragPointer;
    private float pressY;
    private float offsetAtPress;

    /// <summary>The list that moves; its anchors are set to the viewport's top edge, stretched across.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Reference pixels one notch of the wheel moves the list.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Reference pixels per second the up and down keys move the list while held.</summary>
    public float KeySpeed { get; set; } = 700f;

    /// <summary>Whether the up and down arrow keys (and W, S) scroll the list while the view is on screen.</summary>
    public bool ArrowKeys { get; set; }

    /// <summary>How far the list has moved up, in reference pixels, from 0 to <see cref="MaxOffset"/>.</summary>
    public float ScrollOffset { get; private set; }

    /// <summary>The furthest the list can move: its height beyond the viewport's, or 0 when it fits.</summary>
    public float MaxOffset
    {
        get
        {
            if (Content is null || GetComponent<RectTransform>() is not { } viewport)
            {
                return 0f;
            }

            var screen = World.Screen.Size;
            var viewportPixels = viewport.GetScreenRect(screen).Height;
            var contentPixels = Content.GetScreenRect(screen).Height;
            if (contentPixels <= 0f)
            {
                return 0f;
            }

            // The content's height is in reference pixels; the ratio of the two on screen carries the canvas scale.
            var visible = viewportPixels * Content.SizeDelta.Y / contentPixels;
            return MathF.Max(0f, Content.SizeDelta.Y - visible);
        }
    }

    /// <summary>Whether a pointer is dragging the list now.</summary>
    public bool IsDragging => dragPointer is not null;

    /// <summary>Moves the list so that <paramref name="offset"/> reference pixels of it are above the viewport, within the ends.</summary>
    public void ScrollTo(float offset)
    {
        ScrollOffset = Math.Clamp(float.IsFinite(offset) ? offset : 0f, 0f, MaxOffset);
        Place();
    }

    /// <summary>Runs when the event system sees a pointer go down on the view or a row.</summary>
    public void OnPointerDown(PointerInfo pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (dragPointer is not null)
        {
            return;
        }

        dragPointer = pointer;
        pressY = pointer.Position.Y;
        offsetAtPress = ScrollOffset;
    }

    /// <summary>Runs when the pointer that started a drag is let go.</summary>
    public void OnPointerUp(PointerInfo pointer)
    {
        if (pointer == dragPointer)
        {
            dragPointer = null;
        }
    }

    protected override void OnEnable() => Place();

    protected override void OnDisable() => dragPointer = null;

    protected override void Update()
    {
        var input = World.Input;
        var delta = 0f;
        // A view resting in a group that is not interactable (under a dialog) keeps still for the wheel and the keys.
        var usable = CanvasGroup.AllowsInteraction(GameObject);
        if (usable && input.ScrollDelta.Y != 0f && IsPointerInside(input.PointerPosition))
        {
            // Turning the wheel away from the player shows what is above.
            delta -= input.ScrollDelta.Y * WheelStep;
        }

        if (usable && ArrowKeys)
        {
            var keys = (input.GetKey(Key.DownArrow) || input.GetKey(Key.S) ? 1f : 0f) - (input.GetKey(Key.UpArrow) || input.GetKey(Key.W) ? 1f : 0f);
            delta += keys * KeySpeed * World.Time.UnscaledDeltaTime;
        }

        if (delta != 0f && !IsDragging)
        {
            ScrollTo(ScrollOffset + delta);
        }
        else if (ScrollOffset > 0f && ScrollOffset > MaxOffset)
        {
            // The list got shorter (rows removed): stay within its end.
            ScrollTo(ScrollOffset);
        }
    }

    // Pointer positions are final once every update of the frame has run, the event system's included.
    protected override void LateUpdate()
    {
        if (dragPointer is not { } pointer)
        {
            return;
        }

        if (!pointer.IsPressed)
        {
            dragPointer = null;
            return;
        }

        var pixelsPerUnit = PixelsPerUnit();
        ScrollTo(offsetAtPress - ((pointer.Position.Y - pressY) / pixelsPerUnit));
    }

    private bool IsPointerInside(Vector2 point) =>
        GetComponent<RectTransform>() is not { } viewport || viewport.GetScreenRect(World.Screen.Size).Contains(point);

    private float PixelsPerUnit()
    {
        if (Content is null || Content.SizeDelta.Y <= 0f)
        {
            return 1f;
        }

        var pixels = Content.GetScreenRect(World.Screen.Size).Height;
        return pixels > 0f ? pixels / Content.SizeDelta.Y : 1f;
    }

    /// <summary>Pins the content to the viewport's top edge, moved up by the offset.</summary>
    private void Place()
    {
        if (Content is not { } content)
        {
            return;
        }

        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = Vector2.Zero;
        content.AnchoredPosition = new Vector2(0f, -ScrollOffset);
        content.SizeDelta = new Vector2(0f, content.SizeDelta.Y);
    }
}

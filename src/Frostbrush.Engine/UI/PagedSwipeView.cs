using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>
/// A row of pages seen one at a time through this object's rectangle, swiped sideways with a finger or the mouse.
/// The pages are the children of <see cref="Content"/> (this object when not set); the view lays each one over
/// the whole rectangle, shifted by its distance from the scroll position, and fades the ones beside it.
/// </summary>
/// <remarks>
/// <para>Letting go snaps to the nearest page; a quick flick goes on to the next page that way even when it moved
/// less than half a page. The row stops at both ends: a drag past an end gives way only a little and springs back.
/// The object needs a graphic that takes hits (its background) so that presses reach the view; page graphics may
/// take hits too, as long as nothing on them handles presses.</para>
/// <para><see cref="ScreenChanged"/> runs on the main thread whenever <see cref="CurrentScreen"/> changes, at once
/// when a swipe is let go or a page is asked for, while the row is still sliding there.</para>
/// </remarks>
public sealed class PagedSwipeView : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>How far past an end a drag can pull the row, in pages.</summary>
    public const float MaxOverscroll = 0.3f;

    private PointerInfo? dragPointer;
    private float pressX;
    private float pressPosition;
    private float lastDragPosition;
    private float lastPointerX;
    private int pageAtPress;
    private float velocity;
    private float pagePixels = 1f;

    /// <summary>Holds the pages as its children; this object when not set.</summary>
    public Transform? Content { get; set; }

    /// <summary>Swipe speed, in pages per second, above which letting go counts as a flick to the next page.</summary>
    public float FlickSpeed { get; set; } = 1.5f;

    /// <summary>How quickly the row settles on its page: the share of the gap closed each second, as a rate.</summary>
    public float SnapRate { get; set; } = 14f;

    /// <summary>Whether pages other than the current one fade out with their distance from the view's centre.</summary>
    public bool FadePages { get; set; } = true;

    /// <summary>Whether the left and right arrow keys turn the pages while the view is on screen.</summary>
    public bool ArrowKeys { get; set; }

    /// <summary>The page the view shows or is sliding to, from 0.</summary>
    public int CurrentScreen { get; private set; }

    /// <summary>Where the row is now, in pages: 1.5 is halfway between the second and third page.</summary>
    public float ScrollPosition { get; private set; }

    /// <summary>Whether a pointer is dragging the row now.</summary>
    public bool IsDragging => dragPointer is not null;

    public int PageCount => (Content ?? Transform).ChildCount;

    /// <summary>Runs with the new page index each time <see cref="CurrentScreen"/> changes.</summary>
    public event Action<int>? ScreenChanged;

    public void NextScreen() => GoToScreen(CurrentScreen + 1);

    public void PreviousScreen() => GoToScreen(CurrentScreen - 1);

    /// <summary>Shows a page, clamped to the ones there are; without animation the row jumps there now.</summary>
    public void GoToScreen(int index, bool animate = true)
    {
        EndDrag();
        SetCurrent(ClampPage(index));
        if (!animate)
        {
            ScrollPosition = CurrentScreen;
            LayOutPages();
        }
    }

    /// <summary>Runs when the event system sees a pointer go down on the view or a page.</summary>
    public void OnPointerDown(PointerInfo pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (dragPointer is not null || PageCount == 0)
        {
            return;
        }

        dragPointer = pointer;
        pressX = pointer.Position.X;
        lastPointerX = pressX;
        pressPosition = ScrollPosition;
        lastDragPosition = ScrollPosition;
        pageAtPress = CurrentScreen;
        velocity = 0f;
        pagePixels = MeasurePagePixels();
    }

    /// <summary>Runs when the pointer that started a drag is let go: the row snaps or flicks to a page.</summary>
    public void OnPointerUp(PointerInfo pointer)
    {
        if (pointer != dragPointer)
        {
            return;
        }

        // A last move in the frame of letting go counts; a frame of holding still has already been counted.
        if (pointer.Position.X != lastPointerX)
        {
            TrackDrag(pointer.Position.X, World.Time.UnscaledDeltaTime);
        }

        dragPointer = null;

        var moved = ScrollPosition - pressPosition;
        int target;
        if (MathF.Abs(velocity) >= FlickSpeed && MathF.Sign(velocity) == MathF.Sign(moved))
        {
            target = pageAtPress + MathF.Sign(velocity);
        }
        else
        {
            target = (int)MathF.Round(ScrollPosition, MidpointRounding.AwayFromZero);
        }

        SetCurrent(ClampPage(target));
    }

    protected override void OnEnable() => LayOutPages();

    protected override void OnDisable() => EndDrag();

    protected override void Update()
    {
        if (!ArrowKeys || IsDragging)
        {
            return;
        }

        if (World.Input.GetKeyDown(Key.LeftArrow))
        {
            PreviousScreen();
        }
        else if (World.Input.GetKeyDown(Key.RightArrow))
        {
            NextScreen();
        }
    }

    // Pointer positions are final once every update of the frame has run, the event system's included.
    protected override void LateUpdate()
    {
        var dt = World.Time.UnscaledDeltaTime;
        if (dragPointer is { } pointer)
        {
            if (!pointer.IsPressed)
            {
                OnPointerUp(pointer);
            }
            else
            {
                TrackDrag(pointer.Position.X, dt);
            }
        }

        if (!IsDragging)
        {
            SetCurrent(ClampPage(CurrentScreen));
            var gap = CurrentScreen - ScrollPosition;
            ScrollPosition = MathF.Abs(gap) < 0.001f ? CurrentScreen : ScrollPosition + (gap * (1f - MathF.Exp(-SnapRate * dt)));
        }

        LayOutPages();
    }

    private void TrackDrag(float pointerX, float dt)
    {
        var raw = pressPosition - ((pointerX - pressX) / pagePixels);
        var last = PageCount - 1;
        ScrollPosition = raw < 0f ? -GiveWay(-raw) : raw > last ? last + GiveWay(raw - last) : raw;
        if (dt > 0f)
        {
            // Smoothed over a few frames, so a drag that stops before letting go is no flick.
            var instant = (ScrollPosition - lastDragPosition) / dt;
            velocity += (instant - velocity) * 0.6f;
        }

        lastDragPosition = ScrollPosition;
        lastPointerX = pointerX;
    }

    /// <summary>How far the row goes for a pull of <paramref name="excess"/> pages past an end.</summary>
    private static float GiveWay(float excess) => MaxOverscroll * (1f - (1f / ((excess / MaxOverscroll) + 1f)));

    private void EndDrag()
    {
        dragPointer = null;
        velocity = 0f;
    }

    private void SetCurrent(int index)
    {
        if (index == CurrentScreen)
        {
            return;
        }

        CurrentScreen = index;
        try
        {
            ScreenChanged?.Invoke(index);
        }
#pragma warning disable CA1031 // A failing listener is the game's fault; the view keeps working.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            World.Log.LogError($"{Name}: a page-changed listener failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private int ClampPage(int index) => Math.Clamp(index, 0, Math.Max(0, PageCount - 1));

    private float MeasurePagePixels()
    {
        var width = GetComponent<RectTransform>() is { } rect
            ? rect.GetScreenRect(new Vector2(World.Screen.Width, World.Screen.Height)).Width
            : World.Screen.Width;
        return MathF.Max(1f, width);
    }

    /// <summary>Puts every page over the view, shifted by its distance from the scroll position, and fades it.</summary>
    private void LayOutPages()
    {
        var content = Content ?? Transform;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var page = content.GetChild(i).GameObject;
            var offset = i - ScrollPosition;
            var rect = page.GetComponent<RectTransform>() ?? page.AddComponent<RectTransform>();
            rect.AnchorMin = new Vector2(offset, 0f);
            rect.AnchorMax = new Vector2(offset + 1f, 1f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = Vector2.Zero;

            if (FadePages)
            {
                var group = page.GetComponent<CanvasGroup>() ?? page.AddComponent<CanvasGroup>();
                group.Alpha = 1f - MathF.Min(1f, MathF.Abs(offset));
                group.BlocksRaycasts = MathF.Abs(offset) < 0.5f;
            }
        }
    }
}

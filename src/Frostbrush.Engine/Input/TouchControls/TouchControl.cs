using System.Numerics;
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Controls;

/// <summary>
/// An on-screen control read as two axes in [-1, 1]. Put it on a UI object with a <see cref="RectTransform"/> and
/// a graphic that takes hits (an <see cref="Image"/>, transparent if the renderer draws the control): the UI event
/// system then brings it the mouse and every finger that lands on it, several controls at once.
/// </summary>
/// <remarks>
/// <para>While a pointer holds the control, the latest one to go down steers it; when that one lets go, an older
/// one still holding takes over. Pointer positions are read after every update of the frame, so the axes a
/// physics step reads are those of the previous frame's end.</para>
/// <para>A control hidden by a canvas group (one that does not block raycasts or is not interactable) lets go of
/// its pointers at once and reads 0, and it ignores presses until it is shown again.</para>
/// </remarks>
public abstract class TouchControl : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private readonly List<PointerInfo> pointers = new(2);
    private string? controlName;

    /// <summary>The name game code finds the control by; the object's name unless set.</summary>
    public string ControlName
    {
        get => controlName ?? Name;
        set => controlName = value;
    }

    /// <summary>-1 (left) to 1 (right); 0 while hidden.</summary>
    public float Horizontal => IsReceivingTouches ? HorizontalValue : 0f;

    /// <summary>-1 (down) to 1 (up); 0 while hidden.</summary>
    public float Vertical => IsReceivingTouches ? VerticalValue : 0f;

    /// <summary>Whether a pointer holds the control now.</summary>
    public bool IsHeld => pointers.Count > 0;

    /// <summary>Switched on, active, and not below a canvas group that stops touches.</summary>
    public bool IsReceivingTouches => IsActiveAndEnabled && GroupsLetTouchesThrough(GameObject);

    /// <summary>The axes as the control stands, before hiding is taken into account.</summary>
    protected abstract float HorizontalValue { get; }

    /// <inheritdoc cref="HorizontalValue"/>
    protected abstract float VerticalValue { get; }

    /// <summary>The control's rectangle on the screen this frame, in pixels from the top-left.</summary>
    public Rect ScreenRect =>
        GetComponent<RectTransform>() is { } rect ? rect.GetScreenRect(new Vector2(World.Screen.Width, World.Screen.Height)) : default;

    /// <summary>Runs when the event system sees a pointer go down on this control.</summary>
    public void OnPointerDown(PointerInfo pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (!IsReceivingTouches)
        {
            return;
        }

        pointers.Remove(pointer);
        pointers.Add(pointer);
        Pressed(pointer.Position, ScreenRect);
    }

    /// <summary>Runs when a pointer that went down on this control is let go, wherever it is.</summary>
    public void OnPointerUp(PointerInfo pointer)
    {
        if (!pointers.Remove(pointer))
        {
            return;
        }

        if (pointers.Count == 0)
        {
            Released();
        }
        else
        {
            Pressed(pointers[^1].Position, ScreenRect);
        }
    }

    /// <summary>A pointer went down at a screen position (or an older one took over there).</summary>
    protected abstract void Pressed(Vector2 position, Rect rect);

    /// <summary>The holding pointer is at this screen position after this frame's updates.</summary>
    protected abstract void Dragged(Vector2 position, Rect rect);

    /// <summary>The last pointer let go or the control was hidden.</summary>
    protected abstract void Released();

    /// <summary>A frame with no pointer holding the control: spring back toward rest.</summary>
    protected virtual void Relax(float deltaTime)
    {
    }

    /// <summary>Jump straight to rest: the control was hidden or switched off.</summary>
    protected virtual void SnapToRest()
    {
    }

    protected override void OnEnable() => TouchControls.Of(World).Add(this);

    protected override void OnDisable()
    {
        TouchControls.Of(World).Remove(this);
        LetGo();
    }

    protected override void LateUpdate()
    {
        if (pointers.Count > 0 && !GroupsLetTouchesThrough(GameObject))
        {
            LetGo();
        }

        if (pointers.Count > 0)
        {
            Dragged(pointers[^1].Position, ScreenRect);
        }
        else
        {
            Relax(World.Time.UnscaledDeltaTime);
        }
    }

    private void LetGo()
    {
        var wasHeld = pointers.Count > 0;
        pointers.Clear();
        if (wasHeld)
        {
            Released();
        }

        SnapToRest();
    }

    /// <summary>Whether every canvas group from the object up (to one that ignores its parents) takes touches.</summary>
    private static bool GroupsLetTouchesThrough(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, IsDestroyed: false } group)
                {
                    if (!group.BlocksRaycasts || !group.Interactable)
                    {
                        return false;
                    }

                    if (group.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }
}

using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>
/// Delivers pointer input to the UI. Put one in a scene: every frame it reads <see cref="Input"/> (the mouse
/// position and left button, and the touches), finds the top-most graphic under each pointer that takes hits,
/// and sends pointer events to the nearest switched-on component that handles each kind, on the graphic's object
/// or above it. A control is clicked when a pointer goes down on it and is let go over the same control.
/// </summary>
/// <remarks>
/// <para>Hits honour <see cref="Graphic.RaycastTarget"/> and <see cref="CanvasGroup.BlocksRaycasts"/>; controls check
/// their own <see cref="Selectable.Interactable"/> and their canvas groups. Screen size comes from the input's
/// <see cref="InputState.Screen"/>.</para>
/// <para>Only one event system delivers input in a world: the first one switched on. A handler that throws is
/// written to the world's log and the event system goes on.</para>
/// <para>Keyboard and gamepad activation go through <see cref="Selected"/> and <see cref="SubmitSelected"/>: a
/// pointer press selects the control it lands on; <see cref="KeyboardNavigation"/> moves the same selection with
/// the keys and the pad, so there is one selection in a world, not one per device.</para>
/// </remarks>
public sealed class UiEventSystem : Behaviour
{
    private readonly UiLayout layout = new();
    private readonly PointerState mouse = new(PointerInfo.MousePointerId);

    /// <summary>Frames a still, unpressed pointer waits before hovering is checked again (UI moving under it).</summary>
    private const int IdleRecheckFrames = 10;

    private Selectable? selectedControl;
    private Vector2 lastPointerPosition = new(float.NaN);
    private int idleFrames;
    private readonly Dictionary<int, PointerState> touches = [];
    private readonly List<int> fingersGone = [];

    private enum EventKind
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
    }

    /// <summary>
    /// The input to read. When not set, the world's own <see cref="World.Input"/> is used.
    /// </summary>
    public InputState? Input { get; set; }

    /// <summary>Whether the mouse counts as a pointer (hovering included). Off on a touch-only device.</summary>
    public bool UseMouse { get; set; } = true;

    public bool UseTouch { get; set; } = true;

    /// <summary>
    /// The world's one selection: the control the Submit action goes to and the arrows move from. A pointer press
    /// sets it, <see cref="KeyboardNavigation"/> moves it; chosen by the keys, the pad or a screen's default, the
    /// control shows as highlighted (the pointer shows its own hover and press instead).
    /// </summary>
    public GameObject? Selected { get; private set; }

    /// <summary>The selected object's control, or null.</summary>
    public Selectable? SelectedControl => selectedControl;

    /// <summary>Selects <paramref name="selected"/> (null: nothing), highlighted when <paramref name="highlight"/>.</summary>
    public void SetSelected(GameObject? selected, bool highlight = false)
    {
        if (selectedControl is not null)
        {
            selectedControl.IsNavigationSelected = false;
        }

        Selected = selected;
        selectedControl = selected is { IsDestroyed: false } ? selected.GetComponent<Selectable>() : null;
        if (selectedControl is not null)
        {
            selectedControl.IsNavigationSelected = highlight;
        }
    }

    /// <summary>Activates the selected control as if clicked; false when nothing selected can be submitted.</summary>
    public bool SubmitSelected()
    {
        if (Selected is not { IsDestroyed: false } selected || FindHandler<ISubmitHandler>(selected) is not { } handler)
        {
            return false;
        }

        try
        {
            ((ISubmitHandler)handler).OnSubmit();
        }
        catch (Exception ex)
        {
            ReportFailure(handler, nameof(ISubmitHandler.OnSubmit), ex);
        }

        return true;
    }

    /// <summary>Whether the pointer was over a graphic that takes hits this frame, so game code can leave that input to the UI.</summary>
    public bool IsPointerOverUi(int pointerId = PointerInfo.MousePointerId)
    {
        if (pointerId == PointerInfo.MousePointerId)
        {
            return mouse.Data.Hit is not null;
        }

        return touches.TryGetValue(pointerId, out var touch) && touch.Data.Hit is not null;
    }

    protected override void OnEnable()
    {
        if (!UiRegistry.Of(World).AddEventSystem(this))
        {
            World.Log.LogWarning($"{Name}: another UI event system is already delivering input; this one waits until it is switched off.");
        }
    }

    protected override void OnDisable()
    {
        UiRegistry.Of(World).RemoveEventSystem(this);
        Cancel(mouse);
        foreach (var touch in touches.Values)
        {
            Cancel(touch);
        }

        touches.Clear();
    }

    protected override void Update()
    {
        if ((Input ?? World.Input) is not { } input || UiRegistry.Of(World).CurrentEventSystem != this)
        {
            return;
        }

        // Laying out the whole UI for hit tests is the costly part, so a frame with nothing for the pointers to do
        // skips it: the mouse still and unpressed, no fingers down or lifting.
        var mouseActive = UseMouse && (input.PointerPosition != lastPointerPosition || input.GetMouseButton(0)
            || input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0) || mouse.Data.IsPressed);
        var touchActive = UseTouch && (input.TouchCount > 0 || touches.Count > 0);
        if (!mouseActive && !touchActive && ++idleFrames < IdleRecheckFrames)
        {
            return;
        }

        idleFrames = 0;
        lastPointerPosition = input.PointerPosition;
        layout.Build(World, new Vector2(input.Screen.Width, input.Screen.Height));
        if (UseMouse)
        {
            ProcessMouse(input);
        }

        if (UseTouch)
        {
            ProcessTouches(input);
        }
    }

    private void ProcessMouse(InputState input)
    {
        var wentDown = input.GetMouseButtonDown(0);
        var wentUp = input.GetMouseButtonUp(0);
        var held = input.GetMouseButton(0);

        Move(mouse, input.PointerPosition);
        if (wentDown && wentUp && held)
        {
            // Let go and pressed again between two frames.
            Release(mouse, click: true);
            Press(mouse);
        }
        else
        {
            if (wentDown)
            {
                Press(mouse);
            }

            if (wentUp || (mouse.Data.IsPressed && !held))
            {
                Release(mouse, click: wentUp);
            }
        }
    }

    private void ProcessTouches(InputState input)
    {
        foreach (var touch in touches.Values)
        {
            touch.Seen = false;
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (!touches.TryGetValue(touch.FingerId, out var state))
            {
                state = new PointerState(touch.FingerId);
                touches.Add(touch.FingerId, state);
            }

            state.Seen = true;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Release(state, click: false);
                    Move(state, touch.Position);
                    Press(state);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    Move(state, touch.Position);
                    break;
                case TouchPhase.Ended:
                    Move(state, touch.Position);
                    Release(state, click: true);
                    Exit(state);
                    state.Seen = false;
                    break;
                default:
                    state.Seen = false;
                    Cancel(state);
                    break;
            }
        }

        // Fingers that ended, were cancelled, or vanished from the host's list without ending.
        fingersGone.Clear();
        foreach (var (finger, state) in touches)
        {
            if (!state.Seen)
            {
                Cancel(state);
                fingersGone.Add(finger);
            }
        }

        foreach (var finger in fingersGone)
        {
            touches.Remove(finger);
        }
    }

    private void Move(PointerState pointer, Vector2 position)
    {
        pointer.Data.Position = position;
        pointer.Data.Hit = layout.Raycast(position);

        if (pointer.Hovered is { } stale && !IsLive(stale))
        {
            pointer.Hovered = null;
        }

        var entered = FindHandler<IPointerEnterHandler>(pointer.Data.Hit?.GameObject);
        if (entered == pointer.Hovered)
        {
            return;
        }

        Exit(pointer);
        pointer.Hovered = entered;
        if (entered is not null)
        {
            Send(entered, EventKind.Enter, pointer.Data);
        }
    }

    private void Press(PointerState pointer)
    {
        var data = pointer.Data;
        data.IsPressed = true;
        data.PressPosition = data.Position;
        var target = data.Hit?.GameObject;

        pointer.Pressed = FindHandler<IPointerDownHandler>(target);
        pointer.ClickTarget = FindHandler<IPointerClickHandler>(target);
        SetSelected(FindHandler<Selectable>(target)?.GameObject);
        if (pointer.Pressed is { } pressed)
        {
            Send(pressed, EventKind.Down, data);
        }
    }

    private void Release(PointerState pointer, bool click)
    {
        var data = pointer.Data;
        if (!data.IsPressed)
        {
            return;
        }

        data.IsPressed = false;
        var pressed = pointer.Pressed;
        var clickTarget = pointer.ClickTarget;
        pointer.Pressed = null;
        pointer.ClickTarget = null;

        if (pressed is not null && IsLive(pressed))
        {
            Send(pressed, EventKind.Up, data);
        }

        if (click && clickTarget is not null && IsLive(clickTarget) && FindHandler<IPointerClickHandler>(data.Hit?.GameObject) == clickTarget)
        {
            Send(clickTarget, EventKind.Click, data);
        }
    }

    private void Exit(PointerState pointer)
    {
        if (pointer.Hovered is { } hovered)
        {
            pointer.Hovered = null;
            if (IsLive(hovered))
            {
                Send(hovered, EventKind.Exit, pointer.Data);
            }
        }
    }

    /// <summary>Lets go without a click and leaves whatever it was over.</summary>
    private void Cancel(PointerState pointer)
    {
        Release(pointer, click: false);
        Exit(pointer);
        pointer.Data.Hit = null;
    }

    private void Send(Component handler, EventKind kind, PointerInfo data)
    {
        try
        {
            switch (kind)
            {
                case EventKind.Enter:
                    ((IPointerEnterHandler)handler).OnPointerEnter(data);
                    break;
                case EventKind.Exit:
                    if (handler is IPointerExitHandler exit)
                    {
                        exit.OnPointerExit(data);
                    }

                    break;
                case EventKind.Down:
                    ((IPointerDownHandler)handler).OnPointerDown(data);
                    break;
                case EventKind.Up:
                    if (handler is IPointerUpHandler up)
                    {
                        up.OnPointerUp(data);
                    }

                    break;
                default:
                    ((IPointerClickHandler)handler).OnPointerClick(data);
                    break;
            }
        }
        catch (Exception ex)
        {
            ReportFailure(handler, $"OnPointer{kind}", ex);
        }
    }

    private void ReportFailure(Component handler, string callback, Exception ex) =>
        World.Log.LogError($"{handler.Name}: {handler.GetType().Name}.{callback} failed: {ex.GetType().Name}: {ex.Message}");

    /// <summary>The nearest component handling <typeparamref name="T"/> on the object or above it that is switched on.</summary>
    private static Component? FindHandler<T>(GameObject? start)
        where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is T && IsLive(component))
                {
                    return component;
                }
            }
        }

        return null;
    }

    private static bool IsLive(Component component) =>
        component is Behaviour behaviour ? behaviour.IsActiveAndEnabled : !component.IsDestroyed;

    private sealed class PointerState(int pointerId)
    {
        public PointerInfo Data { get; } = new(pointerId);

        public Component? Hovered { get; set; }

        public Component? Pressed { get; set; }

        public Component? ClickTarget { get; set; }

        public bool Seen { get; set; }
    }
}

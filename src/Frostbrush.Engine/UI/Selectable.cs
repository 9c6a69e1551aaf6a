namespace Frostbrush.Engine.UI;

/// <summary>How a control shows right now.</summary>
public enum SelectableState
{
    Normal,

    /// <summary>The pointer is over it.</summary>
    Highlighted,

    /// <summary>A pointer went down on it and is still over it.</summary>
    Pressed,

    /// <summary>It cannot be used: switched off, or in a canvas group that is not interactable.</summary>
    Disabled,
}

/// <summary>The tints a control gives its target graphic in each state.</summary>
public readonly record struct StateColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static StateColors Default { get; } = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectableState state) => state switch
    {
        SelectableState.Highlighted => Highlighted,
        SelectableState.Pressed => Pressed,
        SelectableState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// The base of the controls a player presses (buttons now; toggles, dropdowns and the like later). It follows the
/// pointer over it and tints <see cref="TargetGraphic"/> for its state. The pointer reaches it through any graphic
/// that takes hits on its object or below it.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? targetGraphic;
    private int pointersInside;
    private int pointersDown;

    /// <summary>When false the control ignores the pointer and shows as disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted for the state; when not set, the first graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public StateColors Colors { get; set; } = StateColors.Default;

    public SelectableState State { get; private set; }

    /// <summary>The UI's selection (see <see cref="UiEventSystem.Selected"/>): shows as highlighted and takes the Submit action.</summary>
    public bool IsNavigationSelected { get; internal set; }

    /// <summary>
    /// Whether the arrows stop on it. Off for helpers the pointer uses but the keys reach another way (the arrow
    /// buttons beside a <see cref="Stepper"/>).
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Whether it can be used now: enabled, active, <see cref="Interactable"/>, and allowed by its canvas groups.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public virtual void OnPointerEnter(PointerInfo pointer)
    {
        pointersInside++;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerInfo pointer)
    {
        pointersInside = Math.Max(0, pointersInside - 1);
        RefreshState();
    }

    public virtual void OnPointerDown(PointerInfo pointer)
    {
        if (IsInteractable())
        {
            pointersDown++;
        }

        RefreshState();
    }

    public virtual void OnPointerUp(PointerInfo pointer)
    {
        pointersDown = Math.Max(0, pointersDown - 1);
        RefreshState();
    }

    /// <summary>Works out the state and tints the target graphic; runs every frame and after each pointer event.</summary>
    protected void RefreshState()
    {
        State = !IsInteractable() ? SelectableState.Disabled
            : pointersDown > 0 && pointersInside > 0 ? SelectableState.Pressed
            : pointersInside > 0 || IsNavigationSelected ? SelectableState.Highlighted
            : SelectableState.Normal;

        if (TargetGraphic is { } graphic)
        {
            graphic.Tint = Colors.For(State);
        }
    }

    protected override void OnEnable() => RefreshState();

    protected override void OnDisable()
    {
        pointersInside = 0;
        pointersDown = 0;
        State = SelectableState.Disabled;
        if (TargetGraphic is { } graphic)
        {
            graphic.Tint = Colors.Disabled;
        }
    }

    // Catches changes the pointer did not cause: Interactable switched, a canvas group switched.
    protected override void LateUpdate() => RefreshState();
}

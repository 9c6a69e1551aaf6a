using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>What the event system knows about one pointer (the mouse or a finger) when it sends an event.</summary>
public sealed class PointerInfo
{
    /// <summary>The id used for the mouse; fingers use their touch's finger id.</summary>
    public const int MousePointerId = -1;

    internal PointerInfo(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    public bool IsTouch => PointerId != MousePointerId;

    /// <summary>Where the pointer is, in screen pixels from the top-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where it went down, while it is down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Whether the button is held or the finger is on the screen.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The top-most graphic under the pointer that takes hits, or null.</summary>
    public Graphic? Hit { get; internal set; }
}

/// <summary>The pointer came over the component's object or one below it.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerInfo pointer);
}

/// <summary>The pointer left the component's object.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerInfo pointer);
}

/// <summary>The pointer went down over the component's object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerInfo pointer);
}

/// <summary>The pointer that went down over the component's object was let go, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerInfo pointer);
}

/// <summary>The pointer went down and was let go over the same component's object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerInfo pointer);
}

/// <summary>The selected control was activated without the pointer (a key or gamepad button).</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}

/// <summary>A selected control that uses some directions itself (a stepper's Left and Right) before the selection moves.</summary>
public interface INavigateHandler
{
    /// <summary>Runs on the main thread when a Navigate action reaches the selected control; true when it used the direction.</summary>
    bool OnNavigate(System.Numerics.Vector2 direction);
}

namespace Frostbrush.Engine.UI;

/// <summary>
/// Names the control a screen or panel starts on: when the object shows, the focus owner
/// (<see cref="KeyboardNavigation"/>) selects the first usable control of <see cref="Controls"/>, so the first
/// Submit presses it; while the screen stays up it is also where the selection goes back to when it is lost.
/// Put it on the screen's root object.
/// </summary>
public sealed class DefaultFocus : Behaviour
{
    /// <summary>In order of preference: the first one usable when the screen shows is chosen.</summary>
    public Selectable?[] Controls { get; set; } = [];

    /// <summary>Set when the screen shows; the focus owner clears it once it has made the choice.</summary>
    internal bool IsPending { get; set; }

    /// <summary>The first control that can be used now, or null.</summary>
    public Selectable? Choice()
    {
        foreach (var control in Controls)
        {
            if (control is { IsDestroyed: false } c && c.IsInteractable() && c.Navigable)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Runs when the screen shows.</summary>
    protected override void OnEnable()
    {
        IsPending = true;
        UiRegistry.Of(World).AddDefaultFocus(this);
    }

    protected override void OnDisable()
    {
        IsPending = false;
        UiRegistry.Of(World).RemoveDefaultFocus(this);
    }
}

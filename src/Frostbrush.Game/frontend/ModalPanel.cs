using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// A panel that sits over a screen until it is answered (a confirmation, a notice). While it is open the screen's
/// controls cannot be used, so the arrow keys move only between the panel's buttons. It opens with
/// <see cref="defaultControl"/> selected, for keys, pad and pointer alike, and the control chosen before is chosen
/// again when it closes.
/// </summary>
public sealed class ModalPanel : Behaviour
{
    /// <summary>What lies behind (the screen, a panel this one opens over); their controls rest while any panel over them is open.</summary>
    public CanvasGroup[] screensBehind = [];

    /// <summary>Chosen for a keyboard player when the panel opens.</summary>
    public Selectable? defaultControl;

    private KeyboardNavigation? navigation;
    private Selectable? cameFrom;

    /// <summary>Runs when the panel is shown.</summary>
    protected override void OnEnable()
    {
        foreach (var behind in screensBehind)
        {
            behind.Interactable = false;
        }

        navigation ??= World.FindObjectOfType<KeyboardNavigation>();
        if (navigation is null)
        {
            return;
        }

        // A panel opened over another one leads back to that one's button; the panel starts on its default
        // whatever was chosen before, so the first Enter answers it.
        cameFrom = navigation.Selected;
        navigation.Select(defaultControl);
    }

    /// <summary>Runs when the panel is hidden (answered, or closed with the back key).</summary>
    protected override void OnDisable()
    {
        foreach (var behind in screensBehind)
        {
            if (!AnotherPanelOver(behind))
            {
                behind.Interactable = true;
            }
        }

        if (navigation is not null && cameFrom is { IsDestroyed: false } control && control.IsInteractable())
        {
            navigation.Select(control);
        }
    }

    private bool AnotherPanelOver(CanvasGroup screen) =>
        World.FindObjectsOfType<ModalPanel>().Any(p => p != this && p.screensBehind.Contains(screen));
}

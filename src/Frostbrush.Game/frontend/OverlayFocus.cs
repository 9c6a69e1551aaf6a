using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// Keeps the keyboard inside a panel that comes up over screens it knows nothing of (the energy panels, built once
/// for the whole run, over the menu or the rink). While it is shown, the screen's arrow-key navigation reaches
/// only this panel's buttons; when it goes, the navigation gets its old reach and selection back. Where the screen
/// has no navigation of its own (the rink, where the arrows drive), <see cref="fallback"/> serves.
/// </summary>
public sealed class OverlayFocus : Behaviour
{
    /// <summary>Chosen when the panel comes up, so Enter answers it at once.</summary>
    public Selectable? defaultControl;

    /// <summary>A navigation of the panel's own, switched off, used while no screen navigation is running.</summary>
    public KeyboardNavigation? fallback;

    private KeyboardNavigation? navigation;
    private Transform? previousRoot;
    private Selectable? cameFrom;
    private bool switchedFallbackOn;

    /// <summary>Runs when the panel is shown.</summary>
    protected override void OnEnable()
    {
        // A screen-wide navigation (the menu's, or one a panel under this one holds) serves; one kept to a screen of
        // its own (the pause, the results) does not.
        navigation = World.FindObjectsOfType<KeyboardNavigation>()
            .FirstOrDefault(n => n != fallback && n.Enabled && (n.root is null || n.root.GetComponent<OverlayFocus>() is not null));
        if (navigation is null && fallback is not null)
        {
            navigation = fallback;
            switchedFallbackOn = !fallback.Enabled;
            fallback.eventSystem = World.FindObjectOfType<UiEventSystem>();
            fallback.Enabled = true;
        }

        if (navigation is null)
        {
            return;
        }

        previousRoot = navigation.root;
        cameFrom = navigation.Selected;
        navigation.root = Transform;
        navigation.Select(defaultControl);
    }

    /// <summary>Chooses <paramref name="control"/> for the keyboard while the panel is shown: its state changed, and the old choice with it.</summary>
    public void Choose(Selectable? control) => navigation?.Select(control);

    /// <summary>Runs when the panel is hidden.</summary>
    protected override void OnDisable()
    {
        if (navigation is not { IsDestroyed: false } nav)
        {
            navigation = null;
            return;
        }

        nav.root = previousRoot is { IsDestroyed: false } ? previousRoot : null;
        // A panel under this one gets its button back; a fallback this panel switched on goes off again.
        nav.Select(cameFrom is { IsDestroyed: false } control && control.IsInteractable() ? control : null);
        if (nav == fallback && switchedFallbackOn)
        {
            nav.Enabled = false;
        }

        switchedFallbackOn = false;

        navigation = null;
    }
}

using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// A panel shown over a screen: while it is open the screen's controls behind it cannot be used, so the arrow keys
/// move only among the panel's own buttons (its dimmed backdrop already stops the pointer).
/// </summary>
public sealed class ModalPanel : Behaviour
{
    /// <summary>The group holding the screen's controls behind the panel.</summary>
    public CanvasGroup? behind;

    protected override void OnEnable()
    {
        if (behind is not null)
        {
            behind.Interactable = false;
        }
    }

    protected override void OnDisable()
    {
        if (behind is not null)
        {
            behind.Interactable = true;
        }
    }
}

using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// The back key closes the energy panels, the gems notice first. It acts after the frame's other steps, so the
/// screen under a panel (the pause screen, the menu) still sees the panel open and leaves that press alone.
/// </summary>
public sealed class EnergyPanelsBackKey : Behaviour
{
    public GameObject? energyPanel;
    public GameObject? gemsPanel;

    protected override void LateUpdate()
    {
        if (!UiActions.Cancel(World.Input))
        {
            return;
        }

        if (gemsPanel is { ActiveSelf: true })
        {
            gemsPanel.SetActive(false);
        }
        else if (energyPanel is { ActiveSelf: true })
        {
            energyPanel.SetActive(false);
        }
    }
}

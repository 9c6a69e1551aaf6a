using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rink;

/// <summary>Takes the pause button away once the play is over, so the back key belongs to the results screen.</summary>
public sealed class PauseButtonVisibility : Behaviour
{
    public GameObject? pauseBtn;

    protected override void Update()
    {
        if (World.GameManager is { gameOver: true } && pauseBtn is { ActiveSelf: true } && !World.GameIsPaused)
        {
            pauseBtn.SetActive(false);
        }
    }
}

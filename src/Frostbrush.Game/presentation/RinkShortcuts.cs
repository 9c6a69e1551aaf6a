using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Presentation;

/// <summary>Desktop keys on the rink: C switches between the follow camera and the arena's camera, I opens the level info.</summary>
public sealed class RinkShortcuts : Behaviour
{
    public Camera? followCamera;
    public ArenaManager? arenaManager;
    public CareerPanel? careerPanel;

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.C))
        {
            ToggleCamera();
        }

        if (input.GetKeyDown(Key.I))
        {
            careerPanel?.SwitchInfoPanel();
        }
    }

    private void ToggleCamera()
    {
        if (followCamera is null || arenaManager?.GetArenaCamera()?.GetComponent<Camera>() is not { } arenaCamera)
        {
            return;
        }

        var useArena = followCamera.Enabled;
        followCamera.Enabled = !useArena;
        arenaCamera.Enabled = useArena;
    }
}

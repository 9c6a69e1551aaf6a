using Frostbrush.Engine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Presentation;

/// <summary>Desktop keys on the rink: V (or C) goes to the next camera, I opens the level info.</summary>
public sealed class RinkShortcuts : Behaviour
{
    public CareerPanel? careerPanel;

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.V) || input.GetKeyDown(Key.C))
        {
            CameraScript.instance?.ChangeCamera();
        }

        if (input.GetKeyDown(Key.I))
        {
            careerPanel?.SwitchInfoPanel();
        }
    }
}

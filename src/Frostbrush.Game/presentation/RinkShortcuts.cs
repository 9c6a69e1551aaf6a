using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Presentation;

/// <summary>Desktop keys on the rink: V (or C) goes to the next camera, I opens the level info (career levels only: the endless modes have none).</summary>
public sealed class RinkShortcuts : Behaviour
{
    public CareerPanel? careerPanel;

    /// <summary>The key hint along the bottom; set at start to the keys the mode being played has.</summary>
    public Text? keysHint;

    public const string CareerKeys = "<color=\"yellow\">Arrows / WASD</color> drive   ·   <color=\"yellow\">V</color> camera   ·   <color=\"yellow\">K</color> controls   ·   <color=\"yellow\">I</color> level info";
    public const string EndlessKeys = "<color=\"yellow\">Arrows / WASD</color> drive   ·   <color=\"yellow\">V</color> camera   ·   <color=\"yellow\">K</color> controls   ·   <color=\"yellow\">Esc</color> pause";

    protected override void Start()
    {
        if (keysHint is not null)
        {
            keysHint.Value = World.GameManager is { isPlayingCareer: true } ? CareerKeys : EndlessKeys;
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.V) || input.GetKeyDown(Key.C))
        {
            World.CameraScript?.ChangeCamera();
        }

        if (input.GetKeyDown(Key.I) && World.GameManager is { isPlayingCareer: true })
        {
            careerPanel?.SwitchInfoPanel();
        }
    }
}

using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Rink;

/// <summary>The revive offer's countdown in line copy: a heart that empties over a few seconds, then the results.</summary>
public sealed class PanelTimeCountdown : Behaviour
{
    public int linesDone;
    public float timeLeft = 8f;

    /// <summary>Set by the scene; nothing reads it.</summary>
    public float delay = 0.5f;

    public Text? timeLeftTxt;

    /// <summary>Set by the scene; nothing reads it.</summary>
    public Transform? colorFull;

    public Image? heartFill;
    public GameObject? levelComplete;

    public void LevelEnd()
    {
    }
}

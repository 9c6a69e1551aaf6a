using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Rink;

/// <summary>
/// Line copy: lines drawn on the ice one after another, each to be followed from start to end before its own clock
/// runs out, while the machine lays a trail of its own. Each finished line counts one; the run ends when a clock
/// runs out or the player gives up. Does nothing unless the game manager says line copy is being played.
/// </summary>
public sealed class LineCopyMode : Behaviour
{
    public float timeLeft = 45f;
    public bool hasLost;
    public float pointsCheckerThreshold = 1.1f;
    public Text? timeLeftTxt;
    public Text? percentText;
    public Text? scoreText;
    public Transform? checkerPosition;

    /// <summary>The line drawings: each child is one line with a line renderer and a <see cref="LineTime"/>.</summary>
    public Transform? lines;

    public Transform? glaceroTransform;
    public Rigidbody? glaceroRB;

    /// <summary>In-play objects hidden while the revive offer shows.</summary>
    public GameObject?[] objectsToDisable = [];

    public PointsGenerator? lineGenerator;

    /// <summary>The line that draws the machine's trail.</summary>
    public LineRenderer? iceLineRenderer;

    public GameObject? getBackToLine;
    public GameObject? revivePanel;
    public GameObject? levelComplete;
    public GameObject? giveUpBtn;
    public GameObject? starImageGO;
    public GameObject? checkmarkImageGO;

    /// <summary>The clock runs only while set; the driving controls set it at the first throttle or brake.</summary>
    public bool countdownStarted;

    /// <summary>Lines finished in this run.</summary>
    public int CurrentLevelsCompleted { get; private set; }

    /// <summary>Index (child number) of the line in play.</summary>
    public int CurrentLine { get; private set; }

    /// <summary>The points of the line in play, flattened onto the ice, in drawing order.</summary>
    public IReadOnlyList<Vector3> LinePoints { get; } = [];

    public void LoadNewLine(bool isFirstLine)
    {
    }

    /// <summary>Ends the run (the give-up button, the pause menu's restart, or the clock) and shows the lines done.</summary>
    public void GiveUp()
    {
    }

    public void ShowAdRevivePanel()
    {
    }

    public void Revive()
    {
    }
}

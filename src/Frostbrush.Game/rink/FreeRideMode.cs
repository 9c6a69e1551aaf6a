using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Rink;

/// <summary>
/// Free ride: the whole rink to clean against a stopwatch, with the best time kept. The run ends when the shown
/// percentage reaches 100 or the player gives up. Does nothing unless the game manager says free ride is being played.
/// </summary>
public sealed class FreeRideMode : Behaviour
{
    public Text? percentText;
    public Text? timeText;
    public GameObject? giveUpBtn;
    public GameObject? levelComplete;
    public Transform? scorePanel;
    public Transform? percentPanel;
    public Transform? pointChecker;
    public float pointsGenerationThreshold = 1.7f;
    public float pointsCheckerThreshold = 1.1f;

    /// <summary>The rink's cleanable areas.</summary>
    public MeshRenderer?[] pointsAreas = [];

    public Vector3[] points = [];

    /// <summary>Ends the run and shows the result: the percentage so far and the stopwatch.</summary>
    public void GameOver()
    {
    }
}

using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>
/// Drives the machine in the single-player modes from the chosen control scheme, every physics step. The
/// first throttle or brake starts the level clock (free ride's stopwatch) and closes the level's info panel; steering alone doesn't.
/// </summary>
public sealed class CarUserControl : Behaviour, IControlOptionRefresh
{
    private CarController? m_Car;

    /// <summary>Set by the scene; no step reads it.</summary>
    public Rigidbody? rb;
    public CareerPanel? careerPanel;
    public CareerMode? careerMode;
    public LineCopyMode? lineCopyMode;
    public FreeRideMode? freeRideMode;
    public int controlOption;

    /// <summary>Steering of the last physics step.</summary>
    public float h;

    /// <summary>Throttle of the last physics step; negative brakes, then reverses.</summary>
    public float v;

    private bool movedFirstTime;

    /// <summary>Runs before the first step: takes the car controller and the chosen scheme.</summary>
    protected override void Start()
    {
        m_Car = GameObject.GetComponent<CarController>();
        RefreshControlOption();
    }

    public void RefreshControlOption() => controlOption = World.Prefs.GetInt(ControlSchemes.PreferenceKey, 0);

    /// <summary>Runs every physics step, before the physics world moves the machine.</summary>
    protected override void FixedUpdate()
    {
        ControlSchemeInput.Read(World, controlOption, ref h, ref v);
        var manager = World.GameManager;
        if (!movedFirstTime && v != 0f && manager is not null)
        {
            movedFirstTime = true;
            if (manager.isPlayingCareer && careerMode is not null)
            {
                careerMode.countdownStarted = true;
            }

            if (manager.isPlayingLineCopy && lineCopyMode is not null)
            {
                lineCopyMode.countdownStarted = true;
            }

            if (manager.isPlayingFreeRide && freeRideMode is not null)
            {
                freeRideMode.stopwatchStarted = true;
            }

            careerPanel?.HidePanel();
        }

        m_Car?.Move(h, v, v, 0f);
    }

    /// <summary>Runs after every frame.</summary>
    protected override void LateUpdate() => MachinePose.Flatten(Transform, rb);
}

using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>
/// Drives a duel machine from the chosen control scheme. Outside a room it drives like the single-player
/// controls but never starts a clock (the duel has a shared one).
/// </summary>
public sealed class CarUserControlNet : Behaviour, IControlOptionRefresh
{
    private CarController? m_Car;
    private Rigidbody? body;
    public int controlOption;
    public float h;
    public float v;

    /// <summary>Runs before the first step: takes the car controller and the chosen scheme.</summary>
    protected override void Start()
    {
        m_Car = GameObject.GetComponent<CarController>();
        body = GameObject.GetComponent<Rigidbody>();
        RefreshControlOption();
    }

    public void RefreshControlOption() => controlOption = World.Prefs.GetInt(ControlSchemes.PreferenceKey, 0);

    /// <summary>Runs every physics step.</summary>
    protected override void FixedUpdate()
    {
        ControlSchemeInput.Read(World, controlOption, ref h, ref v);
        m_Car?.Move(h, v, v, 0f);
    }

    /// <summary>Runs after every frame, for every copy of the machine.</summary>
    protected override void LateUpdate() => MachinePose.Flatten(Transform, body);
}

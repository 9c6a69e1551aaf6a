namespace Frostbrush.Engine;

/// <summary>The handling probe's hands on the wheel: drives its car every physics step as a game would.</summary>
internal sealed class ProbeDriver : Behaviour
{
    public CarController? Car { get; set; }

    public float Steer { get; set; }

    /// <summary>Throttle, negative to brake and reverse (passed as both throttle and foot brake).</summary>
    public float Accel { get; set; }

    /// <summary>Hand brake, 0..1.</summary>
    public float Handbrake { get; set; }

    protected override void FixedUpdate() => Car?.Move(Steer, Accel, Accel, Handbrake);
}

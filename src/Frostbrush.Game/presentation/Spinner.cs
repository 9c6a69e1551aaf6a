using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Presentation;

/// <summary>Turns its object about the vertical at a steady rate and lets it bob gently, by scaled time.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 90f;

    /// <summary>How far the object rises and sinks about where it was placed, metres.</summary>
    public float bobHeight;

    /// <summary>Seconds for one rise and sink.</summary>
    public float bobPeriod = 1.6f;

    private float angle;
    private float clock;
    private float restHeight;

    /// <summary>Runs once: the height it was placed at is the middle of the bob.</summary>
    protected override void Awake() => restHeight = Transform.LocalPosition.Y;

    /// <summary>Every frame: a little more turn, and the bob.</summary>
    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        angle = (angle + (degreesPerSecond * dt)) % 360f;
        clock = (clock + dt) % MathF.Max(bobPeriod, 1e-3f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, restHeight + (bobHeight * MathF.Sin(clock / bobPeriod * 2f * MathF.PI)), p.Z);
    }
}

using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Presentation;

/// <summary>Turns its object steadily about the vertical, as a showroom turntable.</summary>
public sealed class ModelRotator : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float ySpeed = 10f;

    /// <summary>Every frame: turns by the frame's share of the speed.</summary>
    protected override void Update() => Transform.Rotate(new Vector3(0f, ySpeed * World.Time.DeltaTime, 0f));
}

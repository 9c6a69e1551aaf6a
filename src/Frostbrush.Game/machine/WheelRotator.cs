using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>Turns the model's steering wheel with the steering input, every frame.</summary>
public sealed class WheelRotator : Behaviour
{
    public CarUserControlNet? controllerNet;
    public CarUserControl? controller;
    public Transform? wheel;

    /// <summary>Degrees at full steering.</summary>
    public float maxAngle = 120f;

    /// <summary>Runs every frame.</summary>
    protected override void Update()
    {
        if (wheel is null)
        {
            return;
        }

        var h = controller is not null ? controller.h : controllerNet?.h ?? 0f;
        wheel.LocalRotation = Transform.FromEuler(new Vector3(h * maxAngle, 0f, 0f));
    }
}

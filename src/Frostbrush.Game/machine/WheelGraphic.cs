using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>Puts a visible wheel where its wheel collider says, steered and rolling, after every frame.</summary>
public sealed class WheelGraphic : Behaviour
{
    public WheelCollider? wheel;

    /// <summary>Runs after every frame, once the machine has moved and been put flat.</summary>
    protected override void LateUpdate()
    {
        if (wheel is null)
        {
            return;
        }

        wheel.GetWorldPose(out var position, out var rotation);
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}

namespace Frostbrush.Desktop.Input;

/// <summary>
/// Stands in for tilting a phone on the desktop. The steering keys (left/right arrows and A/D, the d-pad too) or the
/// gamepad's left stick, whichever asks for more, set where the "device" is heading: full left, level or full
/// right, or anywhere between with the stick. The reading then eases there like a hand turning the device: it
/// covers about two thirds of the way in <see cref="TimeConstant"/> seconds, never jumping.
/// </summary>
internal sealed class TiltEmulation
{
    /// <summary>Seconds to cover about two thirds of the way to a new heading.</summary>
    public const float TimeConstant = 0.15f;

    /// <summary>The tilt reported last, -1 to 1.</summary>
    public float Tilt { get; private set; }

    /// <summary>Moves the reading one frame toward what the keys and stick ask for, and returns it.</summary>
    /// <param name="left">A left steering key is held.</param>
    /// <param name="right">A right steering key is held.</param>
    /// <param name="stickX">The left stick's x after its dead zone, -1 to 1.</param>
    /// <param name="deltaSeconds">Real seconds since the last frame.</param>
    public float Step(bool left, bool right, float stickX, float deltaSeconds)
    {
        var keys = (right ? 1f : 0f) - (left ? 1f : 0f);
        var stick = float.IsFinite(stickX) ? Math.Clamp(stickX, -1f, 1f) : 0f;
        var target = MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
        if (float.IsFinite(deltaSeconds) && deltaSeconds > 0f)
        {
            Tilt += (target - Tilt) * (1f - MathF.Exp(-deltaSeconds / TimeConstant));
        }

        if (MathF.Abs(target - Tilt) < 0.001f)
        {
            Tilt = target;
        }

        return Tilt;
    }
}

namespace Frostbrush.Engine;

/// <summary>
/// Grip of a tyre against slip: rises in a straight line from nothing to <see cref="ExtremumValue"/> at
/// <see cref="ExtremumSlip"/>, falls in a straight line to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/>,
/// and stays there. Values are friction coefficients (force over the wheel's load); the whole curve is multiplied by
/// <see cref="Stiffness"/>. Slip is in m/s: sideways, the contact's sideways speed; forwards, how much faster the tyre's
/// surface turns than the ground passes. A value type: read it, change it, write it back.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip { get; set; }

    public float ExtremumValue { get; set; }

    public float AsymptoteSlip { get; set; }

    public float AsymptoteValue { get; set; }

    public float Stiffness { get; set; }

    /// <summary>Friction coefficient at a slip (either sign), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        float value;
        if (s <= ExtremumSlip)
        {
            value = ExtremumSlip > 0f ? ExtremumValue * s / ExtremumSlip : ExtremumValue;
        }
        else if (s < AsymptoteSlip)
        {
            var t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            value = ExtremumValue + ((AsymptoteValue - ExtremumValue) * t);
        }
        else
        {
            value = AsymptoteValue;
        }

        return value * Stiffness;
    }

    /// <summary>The highest coefficient the curve reaches, stiffness included.</summary>
    public readonly float Peak => MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness;

    /// <summary>The coefficient once sliding, stiffness included.</summary>
    public readonly float Sliding => AsymptoteValue * Stiffness;
}

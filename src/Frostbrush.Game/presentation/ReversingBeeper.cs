using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// The machine's reversing warning: while <see cref="reversing"/> is set, the reversing cue sounds at once and
/// then every <see cref="interval"/> seconds; clearing it stops the beeps. The flag follows <see cref="car"/> when
/// one is set, else the driving code sets it.
/// </summary>
public sealed class ReversingBeeper : Behaviour
{
    public bool reversing;

    /// <summary>When set, <see cref="reversing"/> follows this car: on while it backs up at <see cref="reversingSpeed"/> or faster.</summary>
    public CarController? car;

    /// <summary>Backwards speed (m/s) from which a car counts as reversing, so a wobble at rest stays quiet.</summary>
    public float reversingSpeed = 0.4f;

    /// <summary>Seconds from one beep's start to the next.</summary>
    public float interval = 0.55f;

    private float untilNext;

    protected override void Update()
    {
        if (car is not null)
        {
            reversing = car.Reversing && car.CurrentSpeed >= reversingSpeed;
        }

        if (!reversing)
        {
            untilNext = 0f;
            return;
        }

        untilNext -= World.Time.DeltaTime;
        if (untilNext <= 0f)
        {
            World.SoundManagerScript?.PlaySound(SoundCueClips.Cuvanie);
            untilNext += MathF.Max(0.05f, interval);
            if (untilNext <= 0f)
            {
                untilNext = interval;
            }
        }
    }
}

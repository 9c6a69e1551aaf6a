using Frostbrush.Engine;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// The machine's reversing warning: while <see cref="reversing"/> is set, the reversing cue sounds at once and
/// then every <see cref="interval"/> seconds; clearing it stops the beeps. The driving code sets the flag.
/// </summary>
public sealed class ReversingBeeper : Behaviour
{
    public bool reversing;

    /// <summary>Seconds from one beep's start to the next.</summary>
    public float interval = 0.55f;

    private float untilNext;

    protected override void Update()
    {
        if (!reversing)
        {
            untilNext = 0f;
            return;
        }

        untilNext -= World.Time.DeltaTime;
        if (untilNext <= 0f)
        {
            SoundManagerScript.PlaySound(SoundCueClips.Cuvanie);
            untilNext += MathF.Max(0.05f, interval);
            if (untilNext <= 0f)
            {
                untilNext = interval;
            }
        }
    }
}

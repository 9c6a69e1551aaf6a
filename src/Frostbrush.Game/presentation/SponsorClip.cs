using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// A sponsor's little video inside the rewarded-video overlay: moving shapes drawn from the clip's own clock,
/// which starts at 0 each time the clip is shown and runs on unscaled time (the game may be paused behind it).
/// Its lines of copy come in one after another.
/// </summary>
public abstract class SponsorClip : Behaviour
{
    /// <summary>Seconds between one line of copy and the next.</summary>
    public const float LineInterval = 1.2f;

    /// <summary>The clip's lines of copy, in the order they appear.</summary>
    public Text[] copyLines = [];

    /// <summary>Seconds since the clip was shown.</summary>
    protected float Clock { get; private set; }

    protected override void OnEnable()
    {
        Clock = 0f;
        Pose();
    }

    protected override void Update()
    {
        Clock += World.Time.UnscaledDeltaTime;
        Pose();
    }

    /// <summary>Places and colours the clip's shapes for <see cref="Clock"/>.</summary>
    protected abstract void PoseShapes(float t);

    /// <summary>0 to 1 over <paramref name="seconds"/> from <paramref name="start"/>, eased out.</summary>
    protected static float EaseIn(float t, float start, float seconds)
    {
        var u = Math.Clamp((t - start) / seconds, 0f, 1f);
        return 1f - ((1f - u) * (1f - u));
    }

    /// <summary>The part of <paramref name="x"/> after the whole number: a cycle's progress, 0 to 1.</summary>
    protected static float Fraction(float x) => x - MathF.Floor(x);

    protected static void SetAlpha(Graphic graphic, float alpha) => graphic.Color = graphic.Color.WithAlpha(alpha);

    private void Pose()
    {
        PoseShapes(Clock);
        for (var i = 0; i < copyLines.Length; i++)
        {
            SetAlpha(copyLines[i], EaseIn(Clock, 0.4f + (i * LineInterval), 0.5f));
        }
    }
}

namespace Frostbrush.Autopilot;

/// <summary>The hands a few steps behind the eyes: what was meant <c>steps</c> frames ago comes out now.</summary>
internal sealed class ReactionDelay(int steps)
{
    private readonly float[] meant = new float[Math.Max(steps, 1)];
    private int next;

    /// <summary>Takes what is meant now and gives what was meant the given number of steps before.</summary>
    public float Push(float value)
    {
        var late = meant[next];
        meant[next] = value;
        next = (next + 1) % meant.Length;
        return late;
    }

    /// <summary>Forgets what was meant: after a manoeuvre done by hand, the next intention starts from this.</summary>
    public void Fill(float value) => Array.Fill(meant, value);
}

namespace Frostbrush.Engine;

/// <summary>
/// What a timed routine can wait for. Besides these, a routine may yield <c>null</c> (resume next frame),
/// another <see cref="System.Collections.IEnumerator"/> (run it to its end first, starting at once), or a
/// <see cref="Coroutine"/> (wait until that routine has ended).
/// </summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits a number of scaled seconds: it does not run out while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of unscaled seconds, also while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Checks the condition once per frame, after the updates, and resumes the first time it holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>Resumes the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

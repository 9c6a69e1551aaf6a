using System.Collections;
using Frostbrush.Engine;

namespace Frostbrush.Game.Machine.Spawning;

/// <summary>
/// A timed routine that waits and then hands its object back to its spawner (a hit cone, a fallen skater). The
/// spawner keeps a few and reuses them, so a hit allocates nothing once the level has warmed up.
/// </summary>
internal sealed class DelayedReturn : IEnumerator
{
    private readonly Stack<DelayedReturn> pool;
    private readonly WaitForSeconds wait;
    private readonly Action<GameObject> bringBack;
    private GameObject? target;
    private bool waited;

    private DelayedReturn(Stack<DelayedReturn> pool, WaitForSeconds wait, Action<GameObject> bringBack) =>
        (this.pool, this.wait, this.bringBack) = (pool, wait, bringBack);

    public object? Current { get; private set; }

    /// <summary>A routine from <paramref name="pool"/> (or a new one) that brings <paramref name="target"/> back after <paramref name="wait"/>.</summary>
    public static DelayedReturn Take(Stack<DelayedReturn> pool, WaitForSeconds wait, Action<GameObject> bringBack, GameObject target)
    {
        var routine = pool.TryPop(out var spare) ? spare : new DelayedReturn(pool, wait, bringBack);
        routine.target = target;
        routine.waited = false;
        routine.Current = null;
        return routine;
    }

    public bool MoveNext()
    {
        if (target is null)
        {
            return false;
        }

        if (!waited)
        {
            waited = true;
            Current = wait;
            return true;
        }

        var comingBack = target;
        target = null;
        Current = null;
        bringBack(comingBack);
        pool.Push(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException("A return runs once per hit.");
}

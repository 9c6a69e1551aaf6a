using System.Collections;

namespace Frostbrush.Engine;

/// <summary>A running timed routine: a stack of iterators (nested routines) and what the top one waits for.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingFor;
    private double resumeAt;

    internal Coroutine(Behaviour owner, IEnumerator routine, bool recyclable = false)
    {
        Owner = owner;
        Recyclable = recyclable;
        stack.Push(routine);
    }

    public Behaviour Owner { get; private set; }

    /// <summary>Nobody holds a handle to it, so the scheduler may reuse it once it has ended.</summary>
    internal bool Recyclable { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal long LastSteppedFrame { get; set; } = -1;

    /// <summary>Makes an ended, recyclable routine run <paramref name="routine"/> for <paramref name="owner"/>.</summary>
    internal void Reuse(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        IsDone = false;
        stack.Clear();
        stack.Push(routine);
        waitingFor = null;
        resumeAt = 0;
        LastSteppedFrame = -1;
    }

    internal void Stop()
    {
        IsDone = true;
        stack.Clear();
        waitingFor = null;
    }

    internal bool IsReady(Time time)
    {
        switch (waitingFor)
        {
            case null:
                return true;
            case WaitForSeconds:
                return time.ElapsedTime >= resumeAt;
            case WaitForSecondsRealtime:
                return time.UnscaledElapsedTime >= resumeAt;
            case WaitUntil until:
                return until.Condition();
            case WaitWhile whileHolds:
                return !whileHolds.Condition();
            case Coroutine other:
                return other.IsDone;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine up to its next wait. Exceptions go to the caller, which contains them.</summary>
    internal void Step(Time time)
    {
        waitingFor = null;
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    resumeAt = time.ElapsedTime + wait.Seconds;
                    break;
                case WaitForSecondsRealtime wait:
                    resumeAt = time.UnscaledElapsedTime + wait.Seconds;
                    break;
            }

            waitingFor = top.Current;
            return;
        }

        IsDone = true;
    }
}

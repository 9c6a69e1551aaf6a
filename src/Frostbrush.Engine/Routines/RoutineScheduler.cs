using System.Collections;

namespace Frostbrush.Engine;

/// <summary>Resumes every running timed routine once per frame, after the updates, in the order started.</summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Coroutine> running = [];
    private readonly Stack<Coroutine> spare = new();
    private static readonly IEnumerator EmptyRoutine = Array.Empty<object>().GetEnumerator();
    private Behaviour Placeholder => placeholder ??= new ReservedRoutineOwner();
    private Behaviour? placeholder;

    internal RoutineScheduler(World world) => this.world = world;

    public int RunningCount => running.Count(r => !r.IsDone);

    /// <summary>
    /// Makes sure at least <paramref name="count"/> routines started with <see cref="Behaviour.RunCoroutine"/> can
    /// run at once before any more bookkeeping is made: a level that knows its busiest moment sets it up front.
    /// </summary>
    public void Reserve(int count)
    {
        while (spare.Count < count)
        {
            var coroutine = new Coroutine(Placeholder, EmptyRoutine, recyclable: true);
            coroutine.Stop();
            spare.Push(coroutine);
        }
    }

    /// <summary>A routine without a handle: an ended one is reused, so starting it allocates nothing once warm.</summary>
    internal Coroutine Rent(Behaviour owner, IEnumerator routine)
    {
        if (spare.TryPop(out var reused))
        {
            reused.Reuse(owner, routine);
            return reused;
        }

        return new Coroutine(owner, routine, recyclable: true);
    }

    internal void Start(Coroutine coroutine)
    {
        running.Add(coroutine);
        coroutine.LastSteppedFrame = world.Time.FrameSerial;
        Run(coroutine);
    }

    internal void ResumeAll()
    {
        var frame = world.Time.FrameSerial;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            if (routine.IsDone || routine.LastSteppedFrame == frame)
            {
                continue;
            }

            var owner = routine.Owner;
            if (owner.IsDestroyed || owner.Owner is not { ActiveInHierarchy: true })
            {
                routine.Stop();
                continue;
            }

            bool ready;
            try
            {
                ready = routine.IsReady(world.Time);
            }
            catch (Exception ex)
            {
                Fail(routine, ex);
                continue;
            }

            if (ready)
            {
                routine.LastSteppedFrame = frame;
                Run(routine);
            }
        }

        RemoveEnded();
    }

    /// <summary>Drops the ended routines, keeping the order of the others; recyclable ones go back to the spares.</summary>
    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var routine = running[i];
            if (!routine.IsDone)
            {
                running[kept++] = routine;
                continue;
            }

            if (routine.Recyclable)
            {
                // A routine stopped because its owner went away may still be on the owner's list.
                routine.Owner.Routines.Remove(routine);
                spare.Push(routine);
            }
        }

        running.RemoveRange(kept, running.Count - kept);
    }

    private void Run(Coroutine routine)
    {
        try
        {
            routine.Step(world.Time);
        }
        catch (Exception ex)
        {
            Fail(routine, ex);
        }

        if (routine.IsDone)
        {
            routine.Owner.Routines.Remove(routine);
        }
    }

    private void Fail(Coroutine routine, Exception ex)
    {
        routine.Stop();
        routine.Owner.Routines.Remove(routine);
        world.Lifecycle.Contain(routine.Owner, "a timed routine", ex);
    }
}

/// <summary>Stands in as the owner of reserved routine bookkeeping until a real owner takes it.</summary>
internal sealed class ReservedRoutineOwner : Behaviour
{
}

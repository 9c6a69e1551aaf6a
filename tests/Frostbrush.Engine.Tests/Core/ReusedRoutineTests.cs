using System.Collections;

namespace Frostbrush.Engine.Tests.Core;

/// <summary>Routines started without a handle: their bookkeeping is reused once they end.</summary>
public class ReusedRoutineTests
{
    private static readonly WaitForSeconds Short = new(0.05f);

    private readonly World world = new();

    private Owner NewOwner(string name = "owner")
    {
        var owner = world.CreateObject(name).AddComponent<Owner>();
        world.Step(0.01f);
        return owner;
    }

    [Fact]
    public void Starting_a_routine_again_and_again_allocates_nothing_once_warm()
    {
        var owner = NewOwner();
        var routine = new Countdown(Short);
        for (var i = 0; i < 30; i++)
        {
            owner.RunCoroutine(routine.Again());
            world.RunFrames(5, 0.02f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            owner.RunCoroutine(routine.Again());
            world.RunFrames(5, 0.02f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(80, routine.Finished);
    }

    [Fact]
    public void A_reused_routine_is_not_stopped_by_the_owner_it_served_before()
    {
        var first = NewOwner("first");
        var early = new Countdown(new WaitForSeconds(1f));
        first.RunCoroutine(early.Again());

        // In one frame: the first owner is switched off during the updates, so its routine ends when the routines
        // resume; a second owner starts one after that, on the same reused bookkeeping.
        var late = new Countdown(Short);
        world.CreateObject("switcher").AddComponent<Switcher>(s => s.target = first.GameObject);
        world.CreateObject("second").AddComponent<LateStarter>(s => s.routine = late);
        world.RunFrames(10, 0.02f);

        Assert.Equal(0, early.Finished);
        Assert.Equal(1, late.Finished);
    }

    [Fact]
    public void Switching_an_owner_off_stops_its_routine_as_with_a_handle()
    {
        var owner = NewOwner();
        var routine = new Countdown(new WaitForSeconds(0.2f));
        owner.RunCoroutine(routine.Again());
        owner.GameObject.SetActive(false);
        owner.GameObject.SetActive(true);
        world.RunFrames(30, 0.05f);

        Assert.Equal(0, routine.Finished);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    /// <summary>A component that only owns routines (and records nothing, so it allocates nothing itself).</summary>
    private sealed class Owner : Behaviour
    {
    }

    private sealed class Switcher : Behaviour
    {
        public GameObject? target;

        protected override void Update() => target?.SetActive(false);
    }

    private sealed class LateStarter : Behaviour
    {
        public Countdown? routine;

        protected override void LateUpdate()
        {
            if (routine is not null)
            {
                RunCoroutine(routine.Again());
                routine = null;
            }
        }
    }

    /// <summary>A routine object that can be run again: waits once, then counts a finish.</summary>
    private sealed class Countdown(YieldInstruction wait) : IEnumerator
    {
        private int step;

        public int Finished { get; private set; }

        public object? Current => step == 1 ? wait : null;

        public Countdown Again()
        {
            step = 0;
            return this;
        }

        public bool MoveNext()
        {
            step++;
            if (step == 1)
            {
                return true;
            }

            if (step == 2)
            {
                Finished++;
            }

            return false;
        }

        public void Reset() => step = 0;
    }
}

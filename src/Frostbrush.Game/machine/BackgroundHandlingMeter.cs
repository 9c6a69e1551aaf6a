using System.Collections.Concurrent;
using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>
/// Measures off the main thread, one run after another on a single worker, and posts each answer to the world's
/// main-thread queue. A run builds its own world and reads only the levels it is given, so nothing of the live game
/// is touched from the worker. One worker, not one per run: the window's software renderer needs the other cores.
/// </summary>
public sealed class BackgroundHandlingMeter : IHandlingMeter
{
    private readonly MainThreadDispatcher dispatcher;
    private readonly DebugLog log;
    private readonly ConcurrentQueue<Func<Action>> runs = new();
    private int working;

    public BackgroundHandlingMeter(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        dispatcher = world.Dispatcher;
        log = world.Log;
    }

    public void Measure(int upgradeID, UpgradeLevels levels, Action<float> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Queue(() =>
        {
            var figure = UpgradeFigures.Measure(upgradeID, levels);
            return () => done(figure);
        }, () => done(float.NaN));
    }

    /// <summary>Queues a run that returns its main-thread answer; <paramref name="failed"/> is posted instead if it throws.</summary>
    private void Queue(Func<Action> run, Action failed)
    {
        runs.Enqueue(() =>
        {
            try
            {
                return run();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return () =>
                {
                    log.LogError($"Measuring the machine's handling failed: {e.GetType().Name}: {e.Message}");
                    failed();
                };
            }
        });

        if (Interlocked.CompareExchange(ref working, 1, 0) == 0)
        {
            _ = Task.Run(Work);
        }
    }

    private void Work()
    {
        do
        {
            try
            {
                while (runs.TryDequeue(out var run))
                {
                    dispatcher.Post(run());
                }
            }
            finally
            {
                Volatile.Write(ref working, 0);
            }

            // A run queued after the last dequeue but before the flag dropped found the worker busy; take it here.
        }
        while (!runs.IsEmpty && Interlocked.CompareExchange(ref working, 1, 0) == 0);
    }
}

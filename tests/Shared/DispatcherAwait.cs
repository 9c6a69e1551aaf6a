using System.Diagnostics;
using Frostbrush.Engine;

namespace Frostbrush.Tests.Shared;

/// <summary>Waits for a callback-style call to answer, draining the main-thread dispatcher as a frame would.</summary>
internal static class DispatcherAwait
{
    public static T Await<T>(MainThreadDispatcher dispatcher, Action<Action<T>> start)
    {
        var answered = false;
        T value = default!;
        start(v => (value, answered) = (v, true));
        var clock = Stopwatch.StartNew();
        while (!answered)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no answer within 20 s");
            dispatcher.Drain(new DebugLog());
            Thread.Sleep(1);
        }

        return value;
    }
}

using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Context;

/// <summary>Clears the game's class-wide instances before and after a test.</summary>
public abstract class SingletonReset : IDisposable
{
    protected SingletonReset() => Clear();

    public void Dispose()
    {
        Clear();
        GC.SuppressFinalize(this);
    }

    /// <summary>For a test that starts more than one game: the next one registers its own instances.</summary>
    protected static void Clear() => ClassWideState.Clear();
}

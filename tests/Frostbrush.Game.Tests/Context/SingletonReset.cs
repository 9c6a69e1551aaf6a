using Frostbrush.Game.Backend;

namespace Frostbrush.Game.Tests.Context;

/// <summary>Clears the player data's class-wide instance before and after a test; every other game component is its world's.</summary>
public abstract class SingletonReset : IDisposable
{
    protected SingletonReset() => Clear();

    public void Dispose()
    {
        Clear();
        GC.SuppressFinalize(this);
    }

    /// <summary>For a test that starts more than one game: the next one registers its own player data.</summary>
    protected static void Clear() => PlayFabData.instance = null;
}

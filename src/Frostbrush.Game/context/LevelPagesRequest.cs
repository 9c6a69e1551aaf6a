using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>
/// Asks the main menu to open on the career's level pages instead of its main screen. The results screen asks
/// when the next level is still locked; the menu takes the request when it starts. One per world.
/// </summary>
public sealed class LevelPagesRequest
{
    private bool pending;

    /// <summary>Whether a request waits for the menu.</summary>
    public bool IsPending => pending;

    /// <summary>The request of <paramref name="world"/>, made the first time it is asked for.</summary>
    public static LevelPagesRequest Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(() => new LevelPagesRequest());
    }

    /// <summary>The next main menu to start opens on the level pages (main thread).</summary>
    public void Request() => pending = true;

    /// <summary>For the main menu when it starts: whether to open on the level pages; the request is used up.</summary>
    public bool Take()
    {
        var was = pending;
        pending = false;
        return was;
    }
}

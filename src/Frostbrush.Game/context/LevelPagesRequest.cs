namespace Frostbrush.Game.Context;

/// <summary>
/// Asks the main menu to open on the career's level pages instead of its main screen. The results screen asks
/// when the next level is still locked; the menu takes the request when it starts.
/// </summary>
public static class LevelPagesRequest
{
    private static bool pending;

    /// <summary>Whether a request waits for the menu.</summary>
    public static bool IsPending => pending;

    /// <summary>The next main menu to start opens on the level pages (main thread).</summary>
    public static void Request() => pending = true;

    /// <summary>For the main menu when it starts: whether to open on the level pages; the request is used up.</summary>
    public static bool Take()
    {
        var was = pending;
        pending = false;
        return was;
    }
}

namespace Frostbrush.Game.Scenes;

/// <summary>An endless mode the host can ask the game to start in, straight after the menu has opened.</summary>
public enum StartMode
{
    LineCopy,
    FreeRide,
}

/// <summary>The command-line names of the start modes.</summary>
public static class StartModes
{
    public static bool TryParse(string text, out StartMode mode)
    {
        switch (text)
        {
            case "line-copy":
                mode = StartMode.LineCopy;
                return true;
            case "free-ride":
                mode = StartMode.FreeRide;
                return true;
            default:
                mode = default;
                return false;
        }
    }
}

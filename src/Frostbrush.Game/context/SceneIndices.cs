namespace Frostbrush.Game.Context;

/// <summary>The game's scenes by build index.</summary>
public static class SceneIndices
{
    /// <summary>The loading screen with the player data and the game manager.</summary>
    public const int Start = 0;

    /// <summary>The main menu, "MainMenu".</summary>
    public const int MainMenu = 1;

    /// <summary>The rink that hosts every single-player mode.</summary>
    public const int Rink = 2;
}

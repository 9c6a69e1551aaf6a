namespace Frostbrush.Game.Machine;

/// <summary>A driving component that reads the player's control scheme and can be told it changed.</summary>
public interface IControlOptionRefresh
{
    /// <summary>Reads the stored control scheme again. Called on the main thread when the scheme shown changes.</summary>
    void RefreshControlOption();
}

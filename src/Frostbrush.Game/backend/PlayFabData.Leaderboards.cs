using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Backend;

// The leaderboards screen and the reset countdown ask the same backend as the player data.
public sealed partial class PlayFabData
{
    /// <summary>The backend the player data talks to: the scene's, the world's, or one that never answers with success.</summary>
    public static IGameBackend GetBackend() => Live.Backend;
}

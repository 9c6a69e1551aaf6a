using Frostbrush.Engine;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Backend;

/// <summary>The loading screen's controller, beside the player data. Shows the retry panel when a step or an upload fails.</summary>
public sealed class LoadingManager : Behaviour
{
    /// <summary>Shown when a sign-in step or an upload fails.</summary>
    public GameObject? retryPanel;

    /// <summary>Progress of the sign-in and data phase, 0 to 0.6.</summary>
    public float progress;

    /// <summary>A step of the sign-in or an upload failed: progress starts again and the retry panel is shown.</summary>
    public void LoginFailure(BackendError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        progress = 0f;
        retryPanel?.SetActive(true);
    }
}

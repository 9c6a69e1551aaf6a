using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// The player's camera switcher: cycles the rink's cameras in order and switches the background blur on all of
/// them while a panel is open.
/// </summary>
public sealed class CameraScript : Behaviour
{
    /// <summary>Index of the follow camera in <see cref="cameras"/>.</summary>
    public const int FollowCameraIndex = 0;

    /// <summary>Index of the arena's fixed camera in <see cref="cameras"/>; filled in when the component is created.</summary>
    public const int ArenaCameraIndex = 2;

    /// <summary>The camera objects, cycled in index order; only the current one is active.</summary>
    public GameObject?[] cameras = [];

    /// <summary>Index of the active camera.</summary>
    public int currentCamera;

    /// <summary>
    /// Switches the background blur of every camera on or off. Called when a pause, results or countdown panel
    /// opens (true) and closes (false), on the world's switcher (<c>World.CameraScript?.SetBlur(on)</c>: nothing
    /// before one exists).
    /// </summary>
    public void SetBlur(bool on)
    {
        foreach (var camera in cameras)
        {
            SetBlurOn(camera, on);
        }

        // The arena camera again: in case it was swapped in after the list was walked or sits outside it.
        if (cameras.Length > ArenaCameraIndex)
        {
            SetBlurOn(cameras[ArenaCameraIndex], on);
        }
    }

    /// <summary>Whether the background blur is on now (on the camera in use).</summary>
    public bool IsBlurred =>
        cameras.Length > 0 && cameras[currentCamera]?.GetComponent<BackgroundBlur>() is { Enabled: true };

    /// <summary>Bound to the camera button: deactivates the current camera and activates the next, wrapping to the first.</summary>
    public void ChangeCamera()
    {
        if (cameras.Length == 0)
        {
            return;
        }

        cameras[currentCamera]?.SetActive(false);
        currentCamera = currentCamera + 1 >= cameras.Length ? 0 : currentCamera + 1;
        cameras[currentCamera]?.SetActive(true);
    }

    /// <summary>On creation: takes the arena camera of the level being played (arena 0's otherwise) and registers as the switcher.</summary>
    protected override void Awake()
    {
        if (cameras.Length > ArenaCameraIndex && World.ArenaManager is { } arenas)
        {
            var arenaCamera = World.GameManager is { isPlayingCareer: true }
                ? arenas.GetArenaCamera()
                : arenas.arenas.Length > 0 ? arenas.arenas[0].arenaCamera : null;
            if (arenaCamera is not null)
            {
                cameras[ArenaCameraIndex] = arenaCamera;
            }
        }

        currentCamera = Math.Clamp(currentCamera, 0, Math.Max(0, cameras.Length - 1));
        WorldRegistration.TakeOverForScene(this);
    }

    protected override void OnDestroy() => WorldRegistration.Release(this);

    private static void SetBlurOn(GameObject? camera, bool on)
    {
        if (camera?.GetComponent<BackgroundBlur>() is { } blur)
        {
            blur.Enabled = on;
        }
    }
}

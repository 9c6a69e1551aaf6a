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

    /// <summary>The local player's switcher, or null before one is created.</summary>
    public static CameraScript? instance;

    /// <summary>The camera objects, cycled in index order; only the current one is active.</summary>
    public GameObject?[] cameras = [];

    /// <summary>Index of the active camera.</summary>
    public int currentCamera;

    /// <summary>
    /// Switches the background blur of every camera on or off. Called when a pause, results or countdown panel
    /// opens (true) and closes (false). Does nothing before a switcher exists.
    /// </summary>
    public static void SetBlur(bool on)
    {
        if (instance is not { } switcher)
        {
            return;
        }

        foreach (var camera in switcher.cameras)
        {
            SetBlurOn(camera, on);
        }

        // The arena camera again: in case it was swapped in after the list was walked or sits outside it.
        if (switcher.cameras.Length > ArenaCameraIndex)
        {
            SetBlurOn(switcher.cameras[ArenaCameraIndex], on);
        }
    }

    /// <summary>Whether the background blur is on now (on the camera in use); false before a switcher exists.</summary>
    public static bool IsBlurred =>
        instance is { cameras.Length: > 0 } switcher && switcher.cameras[switcher.currentCamera]?.GetComponent<BackgroundBlur>() is { Enabled: true };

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
        if (cameras.Length > ArenaCameraIndex && ArenaManager.instance is { } arenas)
        {
            var arenaCamera = GameManager.instance is { isPlayingCareer: true }
                ? arenas.GetArenaCamera()
                : arenas.arenas.Length > 0 ? arenas.arenas[0].arenaCamera : null;
            if (arenaCamera is not null)
            {
                cameras[ArenaCameraIndex] = arenaCamera;
            }
        }

        currentCamera = Math.Clamp(currentCamera, 0, Math.Max(0, cameras.Length - 1));
        instance = this;
        World.Services.Set(this);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            World.Services.Remove(this);
        }
    }

    private static void SetBlurOn(GameObject? camera, bool on)
    {
        if (camera?.GetComponent<BackgroundBlur>() is { } blur)
        {
            blur.Enabled = on;
        }
    }
}

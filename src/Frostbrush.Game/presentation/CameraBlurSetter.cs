using Frostbrush.Engine;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// The menu's background blur: switches the blur of its own camera and hides the 3D stage while the blur is on,
/// a moment after the blur has come up so that the stage never shows unblurred behind a screen.
/// </summary>
public sealed class CameraBlurSetter : Behaviour
{
    /// <summary>How long after the blur comes on the stage is hidden, seconds.</summary>
    public const float HideDelay = 0.01f;

    /// <summary>The 3D stage hidden while the blur is on.</summary>
    public GameObject? objectToDisable;

    private BackgroundBlur? blur;

    /// <summary>Called by the menu when a screen opens over the stage (true) or the main screen comes back (false).</summary>
    public void SetBlur(bool on)
    {
        blur ??= GetComponent<BackgroundBlur>();
        if (blur is not null)
        {
            blur.Enabled = on;
        }

        StopAllCoroutines();
        if (on)
        {
            RunCoroutine(HideStage());
        }
        else
        {
            objectToDisable?.SetActive(true);
        }
    }

    protected override void Start() => blur ??= GetComponent<BackgroundBlur>();

    private IEnumerator<object?> HideStage()
    {
        yield return new WaitForSeconds(HideDelay);
        objectToDisable?.SetActive(false);
    }
}

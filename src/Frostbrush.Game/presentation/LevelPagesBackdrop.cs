using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// What the level pages' blur animation poses: a shade over the menu stage that deepens as the blur comes on, and
/// the stage camera's blur, switched on once the shade is more than half way (the stage behind the second arena's
/// page is blurred away, the first arena's page keeps it sharp).
/// </summary>
public sealed class LevelPagesBackdrop : Behaviour
{
    public CameraBlurSetter? blurSetter;

    public Image? shade;

    /// <summary>The shade with the stage sharp.</summary>
    public Color clearShade = new(0.02f, 0.04f, 0.1f, 0.6f);

    /// <summary>The shade with the stage blurred.</summary>
    public Color blurredShade = new(0.05f, 0.1f, 0.22f, 0.8f);

    private bool? cameraBlurred;

    /// <summary>Poses the backdrop, from 0 (sharp) to 1 (blurred); called by the blur animation every frame.</summary>
    public void Show(float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (shade is not null)
        {
            shade.Color = Color.Lerp(clearShade, blurredShade, amount);
        }

        var blurred = amount > 0.5f;
        if (blurred != cameraBlurred)
        {
            cameraBlurred = blurred;
            blurSetter?.SetBlur(blurred);
        }
    }

    // Other screens switch the same camera blur; after them the next pose sets it again.
    protected override void OnEnable() => cameraBlurred = null;

    protected override void OnDisable() => cameraBlurred = null;
}

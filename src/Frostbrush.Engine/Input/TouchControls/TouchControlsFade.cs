using System.Numerics;
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Controls;

/// <summary>
/// Fades the on-screen controls to faint while the player drives with the keyboard or a gamepad, so they hide less
/// of the rink, and brings them back at once when the mouse moves or presses or a finger touches the screen. Put it
/// beside the canvas group over the controls; the faint controls still take presses, so using one brings them back.
/// </summary>
public sealed class TouchControlsFade : Behaviour
{
    /// <summary>The group's alpha once faded: just enough to find the controls again.</summary>
    public const float FaintAlpha = 0.15f;

    /// <summary>Seconds from full to faint.</summary>
    public const float FadeSeconds = 0.5f;

    // Less than this is a hand resting on the mouse, not the player reaching for it.
    private const float PointerMovePixels = 4f;

    /// <summary>The canvas group over every control; the one on the same object when not set.</summary>
    public CanvasGroup? group;

    private Vector2? lastPointer;
    private bool fading;

    /// <summary>Whether the controls are fading or faded because the keys or a gamepad drive.</summary>
    public bool IsFaded => fading;

    /// <summary>Shown again (a new rink, or back from the layout chooser): the controls start at full strength.</summary>
    protected override void OnEnable()
    {
        fading = false;
        if ((group ??= GetComponent<CanvasGroup>()) is { } target)
        {
            target.Alpha = 1f;
        }
    }

    protected override void Update()
    {
        if ((group ??= GetComponent<CanvasGroup>()) is not { } target)
        {
            return;
        }

        var input = World.Input;
        if (PointerUsed(input))
        {
            fading = false;
            target.Alpha = 1f;
            return;
        }

        if (input.GetAxisRaw(InputState.HorizontalAxis) != 0f || input.GetAxisRaw(InputState.VerticalAxis) != 0f)
        {
            fading = true;
        }

        if (fading)
        {
            target.Alpha = MathF.Max(FaintAlpha, target.Alpha - (World.Time.UnscaledDeltaTime * (1f - FaintAlpha) / FadeSeconds));
        }
    }

    private bool PointerUsed(InputState input)
    {
        var pointer = input.PointerPosition;
        var moved = lastPointer is { } last && Vector2.DistanceSquared(pointer, last) > PointerMovePixels * PointerMovePixels;
        if (lastPointer is null || moved)
        {
            lastPointer = pointer;
        }

        if (moved || input.TouchCount > 0)
        {
            return true;
        }

        for (var button = 0; button < InputState.MouseButtonCount; button++)
        {
            if (input.GetMouseButton(button))
            {
                return true;
            }
        }

        return false;
    }
}

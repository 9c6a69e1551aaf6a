using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// A blur source for panels that don't know which camera is showing: switched on, it blurs the view of every
/// camera of the camera switcher; switched off, it clears them.
/// </summary>
public sealed class CameraBlurSource : Behaviour
{
    /// <summary>Runs when the source is switched on.</summary>
    protected override void OnEnable() => World.CameraScript?.SetBlur(true);

    /// <summary>Runs when the source is switched off.</summary>
    protected override void OnDisable() => World.CameraScript?.SetBlur(false);
}

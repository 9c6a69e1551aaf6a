using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the 3D view and filling the whole screen. Everything below it in the
/// hierarchy is laid out by its <see cref="RectTransform"/>s in reference pixels and scaled to the screen by
/// <see cref="ScaleFactorFor"/>, so a layout made for <see cref="ReferenceResolution"/> stays readable in a
/// larger or smaller window.
/// </summary>
/// <remarks>
/// Canvases draw in <see cref="SortingOrder"/> (higher on top; equal orders in the order they were switched on).
/// A canvas below another canvas is laid out and drawn as an ordinary part of the outer one: its own sorting
/// order does not count. The canvas object's own <see cref="RectTransform"/> and scale are ignored.
/// </remarks>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    /// <summary>Higher draws on top of lower, and receives pointer input first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The screen size the layout was made for; at this size one reference pixel is one screen pixel.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>
    /// How much the height counts against the width when scaling: 0 follows the width only, 1 the height only,
    /// 0.5 (the default) both equally.
    /// </summary>
    public float HeightWeight { get; set; } = 0.5f;

    /// <summary>True when no enabled canvas sits above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true })
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Screen pixels per reference pixel for a screen of this size: the width and height ratios to the
    /// reference resolution blended in log space by <see cref="HeightWeight"/>, so at 0.5 it is their
    /// geometric mean (1920x1080 against 1280x720 gives 1.5; 2560x720 gives about 1.41).
    /// </summary>
    public float ScaleFactorFor(Vector2 screenSize)
    {
        var reference = ReferenceResolution;
        if (!(reference.X > 0f && reference.Y > 0f && screenSize.X > 0f && screenSize.Y > 0f))
        {
            return 1f;
        }

        var match = Math.Clamp(HeightWeight, 0f, 1f);
        var logWidth = MathF.Log(screenSize.X / reference.X);
        var logHeight = MathF.Log(screenSize.Y / reference.Y);
        return MathF.Exp(((1f - match) * logWidth) + (match * logHeight));
    }

    protected override void OnEnable() => UiRegistry.Of(World).AddCanvas(this);

    protected override void OnDisable() => UiRegistry.Of(World).RemoveCanvas(this);
}

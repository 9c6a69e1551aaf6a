using System.Numerics;

namespace Frostbrush.Engine.Navigation;

/// <summary>
/// Puts a walkable region on the world's <see cref="NavigationSurface"/> while it is enabled: a rounded rectangle
/// around the object's position (rotation and scale are ignored), <see cref="Margin"/> metres in from the given
/// outline. Set the sizes before the object is enabled; the region is read when it joins the surface.
/// </summary>
public sealed class WalkableArea : Behaviour
{
    /// <summary>Outline size along x, metres.</summary>
    public float Length { get; set; } = 60f;

    /// <summary>Outline size along z, metres.</summary>
    public float Width { get; set; } = 30f;

    public float CornerRadius { get; set; } = 8f;

    /// <summary>How far in from the outline walking stops, metres.</summary>
    public float Margin { get; set; }

    /// <summary>The region as the surface sees it, taken when the area was last enabled.</summary>
    public WalkableRegion Region { get; private set; }

    /// <summary>Runs when enabled: measures the region and adds it to the surface.</summary>
    protected override void OnEnable()
    {
        var p = Transform.Position;
        var margin = MathF.Max(Margin, 0f);
        Region = new WalkableRegion(
            new Vector2(p.X, p.Z),
            MathF.Max(Length - (2f * margin), 0f),
            MathF.Max(Width - (2f * margin), 0f),
            MathF.Max(CornerRadius - margin, 0f));
        World.Navigation.Add(this);
    }

    /// <summary>Runs when disabled or destroyed: the region leaves the surface.</summary>
    protected override void OnDisable() => World.Navigation.Remove(this);
}

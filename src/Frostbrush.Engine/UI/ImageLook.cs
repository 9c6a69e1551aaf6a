namespace Frostbrush.Engine.UI;

/// <summary>How an <see cref="Image"/> looks: its shape and its colour, swapped as one (a tab selected or not).</summary>
public readonly record struct ImageLook(string? Sprite, Color Color)
{
    public void ApplyTo(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = Sprite;
        image.Color = Color;
    }
}

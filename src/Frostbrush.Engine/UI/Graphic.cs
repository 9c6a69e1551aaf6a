namespace Frostbrush.Engine.UI;

/// <summary>Something a canvas draws in its object's rectangle: an <see cref="Image"/> or a <see cref="Text"/>.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Multiplies <see cref="Color"/> when drawn. Buttons and other controls set it to show their state
    /// (highlighted, pressed, disabled), so the colour chosen for the graphic is kept.
    /// </summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>
    /// Whether a pointer over the graphic hits it (and the control it belongs to) and stops there. Images are
    /// targets by default, texts are not, so a button's label lets the press through to the button.
    /// </summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The root canvas this graphic draws on, or null when none is above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } canvas)
                {
                    found = canvas;
                }
            }

            return found;
        }
    }
}

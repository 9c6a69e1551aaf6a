namespace Frostbrush.Engine.UI;

/// <summary>The one input field of a world that takes the keyboard, kept in the world's services.</summary>
internal sealed class KeyboardFocus
{
    public InputField? Field { get; set; }
}

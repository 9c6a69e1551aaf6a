namespace Frostbrush.Engine.UI;

/// <summary>
/// Clips everything below this object to its rectangle: graphics are cut at its edges when drawn, and the pointer
/// hits nothing of them outside it. Masks inside masks clip to the overlap of both.
/// </summary>
public sealed class RectMask : Behaviour
{
}

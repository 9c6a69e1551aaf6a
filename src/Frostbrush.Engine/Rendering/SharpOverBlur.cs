namespace Frostbrush.Engine;

/// <summary>
/// Marks an object whose meshes (its own and its children's) stay sharp while the view behind them is blurred:
/// the renderer draws them over the blurred picture, in front of a screen's background but under its panels.
/// Without a blur they are drawn with the rest of the scene.
/// </summary>
public sealed class SharpOverBlur : Behaviour
{
    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);
}

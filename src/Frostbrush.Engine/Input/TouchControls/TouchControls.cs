namespace Frostbrush.Engine.Controls;

/// <summary>
/// The on-screen controls that are switched on in one world, found by name. Game code reads them every physics
/// step, so a lookup walks a short list and allocates nothing.
/// </summary>
/// <remarks>
/// A name that no control has, or whose control is hidden (switched off, or below a canvas group that does not
/// take touches), reads 0. When two live controls share a name, the one switched on first answers.
/// </remarks>
public sealed class TouchControls
{
    private readonly List<TouchControl> controls = [];

    /// <summary>Every switched-on control in the order they were switched on, hidden ones included (the renderer fades those).</summary>
    public IReadOnlyList<TouchControl> All => controls;

    public static TouchControls Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new TouchControls());
    }

    /// <summary>The horizontal axis of the named control, -1 (left) to 1 (right); 0 when missing or hidden.</summary>
    public float Horizontal(string name) => Find(name)?.Horizontal ?? 0f;

    /// <summary>The vertical axis of the named control, -1 (down) to 1 (up); 0 when missing or hidden.</summary>
    public float Vertical(string name) => Find(name)?.Vertical ?? 0f;

    /// <summary>The live control with this name that takes touches now, or null.</summary>
    public TouchControl? Find(string name)
    {
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            if (string.Equals(control.ControlName, name, StringComparison.Ordinal) && control.IsReceivingTouches)
            {
                return control;
            }
        }

        return null;
    }

    internal void Add(TouchControl control)
    {
        if (!controls.Contains(control))
        {
            controls.Add(control);
        }
    }

    internal void Remove(TouchControl control) => controls.Remove(control);
}

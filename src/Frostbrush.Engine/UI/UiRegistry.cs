namespace Frostbrush.Engine.UI;

/// <summary>
/// The canvases, event systems and default controls that are switched on in one world, kept up to date by their enable and disable
/// callbacks so the per-frame UI passes never search the scene.
/// </summary>
internal sealed class UiRegistry
{
    private readonly List<Canvas> canvases = [];
    private readonly List<UiEventSystem> eventSystems = [];
    private readonly List<DefaultFocus> defaultFocuses = [];

    /// <summary>Switched-on canvases in the order they were switched on.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The event system that delivers input: the first one switched on that is still on.</summary>
    public UiEventSystem? CurrentEventSystem => eventSystems.Count > 0 ? eventSystems[0] : null;

    /// <summary>Shown screens' default controls, the most recently shown last.</summary>
    public IReadOnlyList<DefaultFocus> DefaultFocuses => defaultFocuses;

    public static UiRegistry Of(World world) => world.Services.GetOrAdd(static () => new UiRegistry());

    public void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    public void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Adds the event system; false when another one is already delivering input.</summary>
    public bool AddEventSystem(UiEventSystem system)
    {
        if (!eventSystems.Contains(system))
        {
            eventSystems.Add(system);
        }

        return eventSystems[0] == system;
    }

    public void RemoveEventSystem(UiEventSystem system) => eventSystems.Remove(system);

    public void AddDefaultFocus(DefaultFocus focus)
    {
        defaultFocuses.Remove(focus);
        defaultFocuses.Add(focus);
    }

    public void RemoveDefaultFocus(DefaultFocus focus) => defaultFocuses.Remove(focus);
}

using System.Numerics;
using Frostbrush.Engine;
using Raylib_cs;

namespace Frostbrush.Desktop.Input;

/// <summary>
/// Reports the fingers on a touch screen to the game, with each one's phase worked out from the frame before.
/// On a desktop without a touch screen Raylib shows the held left mouse button as one touch at the pointer;
/// that one is left out, since the game already has the mouse.
/// </summary>
internal sealed class TouchReporter
{
    private const int MaxFingers = 10;

    private readonly Dictionary<int, Vector2> previous = [];
    private readonly Dictionary<int, Vector2> current = [];
    private readonly List<Touch> touches = new(MaxFingers);

    public void Report(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        current.Clear();
        var count = Math.Min(Raylib.GetTouchPointCount(), MaxFingers);
        var mouse = Raylib.GetMousePosition();
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        for (var i = 0; i < count; i++)
        {
            var position = Raylib.GetTouchPosition(i);
            var standsForMouse = count == 1 && mouseDown && Vector2.DistanceSquared(position, mouse) < 1f;
            if (!standsForMouse && float.IsFinite(position.X) && float.IsFinite(position.Y))
            {
                current[Raylib.GetTouchPointId(i)] = position;
            }
        }

        touches.Clear();
        foreach (var (id, position) in current)
        {
            if (previous.TryGetValue(id, out var before))
            {
                var delta = position - before;
                touches.Add(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            }
        }

        foreach (var (id, position) in previous)
        {
            if (!current.ContainsKey(id))
            {
                touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Ended));
            }
        }

        previous.Clear();
        foreach (var (id, position) in current)
        {
            previous[id] = position;
        }

        input.SetTouches(touches);
    }
}

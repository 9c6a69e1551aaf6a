using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// One frame's reading of the pointer for drag gestures: the fingers on the screen, or the left mouse button
/// when no finger is down. Movement is in screen pixels with y growing upward, so a drag up reads positive.
/// </summary>
internal sealed class PointerDrag
{
    private Vector2 lastMouse;

    /// <summary>Pointers down this frame: the touch count, or 1 while the mouse button is held.</summary>
    public int Count { get; private set; }

    /// <summary>A single pointer went down this frame.</summary>
    public bool Began { get; private set; }

    /// <summary>A pointer was lifted (or its touch cancelled) this frame.</summary>
    public bool Ended { get; private set; }

    /// <summary>The single pointer moved this frame.</summary>
    public bool Moved { get; private set; }

    /// <summary>How far the single pointer moved this frame, y up.</summary>
    public Vector2 Delta { get; private set; }

    public void Read(InputState input)
    {
        Began = Ended = Moved = false;
        Delta = Vector2.Zero;
        if (input.TouchCount > 0)
        {
            Count = input.TouchCount;
            for (var i = 0; i < input.TouchCount; i++)
            {
                var phase = input.GetTouch(i).Phase;
                Ended |= phase is TouchPhase.Ended or TouchPhase.Canceled;
            }

            var first = input.GetTouch(0);
            Began = Count == 1 && first.Phase == TouchPhase.Began;
            if (Count == 1 && first.Phase == TouchPhase.Moved)
            {
                Moved = true;
                Delta = new Vector2(first.DeltaPosition.X, -first.DeltaPosition.Y);
            }

            return;
        }

        var pointer = input.PointerPosition;
        Count = input.GetMouseButton(0) ? 1 : 0;
        Began = input.GetMouseButtonDown(0);
        Ended = input.GetMouseButtonUp(0);
        if (Count == 1 && !Began && pointer != lastMouse)
        {
            Moved = true;
            Delta = new Vector2(pointer.X - lastMouse.X, lastMouse.Y - pointer.Y);
        }

        lastMouse = pointer;
    }
}

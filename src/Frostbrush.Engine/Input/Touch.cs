using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>Where a finger is in its contact with the screen, as the host reports it for this frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is on the screen and did not move since the last frame.</summary>
    Stationary,

    /// <summary>The finger left the screen this frame.</summary>
    Ended,

    /// <summary>The system took the touch away (a call came in, too many fingers, ...); treat it as not having happened.</summary>
    Canceled,
}

/// <summary>One finger on the screen this frame.</summary>
/// <param name="FingerId">Stays the same for one finger from <see cref="TouchPhase.Began"/> to <see cref="TouchPhase.Ended"/>.</param>
/// <param name="Position">Screen pixels, origin at the top left.</param>
/// <param name="DeltaPosition">How far it moved since the last frame, in screen pixels.</param>
/// <param name="Phase">Where the finger is in its contact.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

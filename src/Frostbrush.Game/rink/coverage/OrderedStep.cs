namespace Frostbrush.Game.Rink.Coverage;

/// <summary>What one pass along an ordered line did.</summary>
/// <param name="Acquired">The next point of the line was reached and acquired.</param>
/// <param name="ShowAlert">The checker is further than the alert distance from the next point: show the "back to the line" alert.</param>
/// <remarks>
/// Both can be set in one pass when the acquire radius is wider than the alert distance; the owner applies
/// them independently.
/// </remarks>
public readonly record struct OrderedStep(bool Acquired, bool ShowAlert)
{
    /// <summary>The alert comes down whenever a point is acquired.</summary>
    public bool HideAlert => Acquired;
}

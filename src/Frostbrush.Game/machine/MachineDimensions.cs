using System.Numerics;

namespace Frostbrush.Game.Machine;

/// <summary>The machine's footprint on the ice and where its cleaning point sits on it.</summary>
public static class MachineDimensions
{
    public const float HalfWidth = 1.1f;
    public const float HalfLength = 2.1f;

    /// <summary>The conditioner trails behind the body: the cleaning point is near the rear, in the middle.</summary>
    public static readonly Vector3 CheckerOffset = new(0f, 0f, -1.6f);

    /// <summary>The conditioner's towel, a little wider than the body: fresh ice comes out from under its back edge.</summary>
    public const float TowelHalfWidth = HalfWidth + 0.1f;

    public const float TowelLength = 0.45f;

    /// <summary>The middle of the towel's back edge, the line the cleaned lane is laid from.</summary>
    public static readonly Vector3 CleaningEdgeOffset = new(0f, 0f, -2.675f);
}

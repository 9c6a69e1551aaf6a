using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// Lays the cleaned lane on the ice's surface masks: each frame the machine has moved, the ice its towel's back edge
/// swept over since the frame before. Only the look: the coverage points still decide what counts as clean.
/// Paints while the career level, or the free ride when no career level is set, is being played.
/// </summary>
public sealed class CleanedIcePainter : Behaviour
{
    /// <summary>Farther than this between two frames, the machine was put there rather than driven: no lane between.</summary>
    public const float LongestStride = 8f;

    public CareerMode? careerMode;
    public FreeRideMode? freeRide;
    public Transform? machine;
    public SurfaceMask[] masks = [];

    private IcePose last;
    private bool hasLast;

    private bool IsCleaning => careerMode is not null
        ? careerMode.IsPlaying && !careerMode.gameOver
        : freeRide is { IsPlaying: true };

    protected override void LateUpdate()
    {
        if (machine is null || !IsCleaning)
        {
            hasLast = false;
            return;
        }

        var pose = IcePose.Of(machine);
        if (hasLast && pose != last && Vector2.Distance(pose.Position, last.Position) <= LongestStride)
        {
            foreach (var mask in masks)
            {
                CleaningEdgeSweep.Fill(mask, last, pose, MachineDimensions.CleaningEdgeOffset, MachineDimensions.TowelHalfWidth);
            }
        }

        last = pose;
        hasLast = true;
    }
}

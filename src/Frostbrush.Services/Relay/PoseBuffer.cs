using System.Numerics;

namespace Frostbrush.Services.Relay;

/// <summary>
/// The last few poses of a remote object with the shared-clock time they were taken, and the pose between them
/// at a given time: blended between the two around it, held at the newest once past it, never extrapolated.
/// </summary>
public sealed class PoseBuffer
{
    private const int Capacity = 8;

    private readonly (double Time, Vector3 Position, Quaternion Rotation)[] samples = new (double, Vector3, Quaternion)[Capacity];
    private int count;
    private int newest = -1;

    public int Count => count;

    /// <summary>Adds a pose; one older than the newest is out of order and ignored.</summary>
    public void Add(double time, Vector3 position, Quaternion rotation)
    {
        if (count > 0 && time <= samples[newest].Time)
        {
            return;
        }

        newest = (newest + 1) % Capacity;
        samples[newest] = (time, position, rotation);
        count = Math.Min(count + 1, Capacity);
    }

    public bool TrySample(double time, out Vector3 position, out Quaternion rotation)
    {
        if (count == 0)
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }

        var later = samples[newest];
        if (time >= later.Time || count == 1)
        {
            (position, rotation) = (later.Position, later.Rotation);
            return true;
        }

        for (var i = 1; i < count; i++)
        {
            var earlier = samples[(newest - i + Capacity) % Capacity];
            if (earlier.Time <= time)
            {
                var t = (float)((time - earlier.Time) / (later.Time - earlier.Time));
                position = Vector3.Lerp(earlier.Position, later.Position, t);
                rotation = Quaternion.Slerp(earlier.Rotation, later.Rotation, t);
                return true;
            }

            later = earlier;
        }

        // Older than anything kept: the oldest pose is the best there is.
        (position, rotation) = (later.Position, later.Rotation);
        return true;
    }
}

using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// Tips a standing object over onto the ice, away from what hit it, in a quarter of a second: a hit cone lies
/// where it fell until its spawner stands it up somewhere else. Only the look; the object's place in its
/// spawner's list went when it was hit.
/// </summary>
public sealed class KnockOver : Behaviour
{
    /// <summary>Seconds the fall takes.</summary>
    public float fallSeconds = 0.25f;

    /// <summary>How far the origin sits above the ice once the object lies on its side.</summary>
    public float lyingHeight = 0.24f;

    private Vector3 standingAt;
    private Vector3 axis;
    private Vector3 away;
    private float fallen = -1f;

    /// <summary>Starts the fall away from <paramref name="hitFrom"/>; the spawner's next placement stands the object up again.</summary>
    public void Knock(Vector3 hitFrom)
    {
        standingAt = Transform.Position;
        var flat = new Vector3(standingAt.X - hitFrom.X, 0f, standingAt.Z - hitFrom.Z);
        away = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        axis = Vector3.Cross(Vector3.UnitY, away);
        fallen = 0f;
    }

    /// <summary>Every frame while falling: a little further over, easing in like a real topple.</summary>
    protected override void Update()
    {
        if (fallen < 0f)
        {
            return;
        }

        fallen = MathF.Min(fallen + World.Time.DeltaTime, fallSeconds);
        var share = fallSeconds > 0f ? fallen / fallSeconds : 1f;
        var eased = share * share;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(axis, eased * MathF.PI / 2f);
        var height = standingAt.Y + ((lyingHeight - standingAt.Y) * eased);
        Transform.Position = new Vector3(standingAt.X, height, standingAt.Z) + (away * (0.2f * eased));
        if (fallen >= fallSeconds)
        {
            fallen = -1f;
        }
    }
}

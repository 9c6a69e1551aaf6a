using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Presentation;

/// <summary>Where a machine stands on the ice and which way it faces: x and z, and the heading (radians, 0 = facing +z).</summary>
public readonly record struct IcePose(Vector2 Position, float Heading)
{
    public Vector2 Forward => new(MathF.Sin(Heading), MathF.Cos(Heading));

    /// <summary>The ice's right of <see cref="Forward"/>: +x when facing +z.</summary>
    public Vector2 Right => new(MathF.Cos(Heading), -MathF.Sin(Heading));

    public static IcePose Of(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var position = transform.Position;
        var forward = transform.Forward;
        return new IcePose(new Vector2(position.X, position.Z), MathF.Atan2(forward.X, forward.Z));
    }

    /// <summary>The point at <paramref name="offset"/> (x across, z along the machine) on the ice.</summary>
    public Vector2 At(Vector3 offset) => Position + (Right * offset.X) + (Forward * offset.Z);

    /// <summary>Part way from this pose to <paramref name="to"/>, turning the short way round.</summary>
    public IcePose Towards(IcePose to, float t) =>
        new(Vector2.Lerp(Position, to.Position, t), Heading + (t * TurnTo(to)));

    /// <summary>The turn from this heading to <paramref name="to"/>'s, the short way round (−π to π).</summary>
    public float TurnTo(IcePose to)
    {
        var turn = (to.Heading - Heading) % MathF.Tau;
        return turn > MathF.PI ? turn - MathF.Tau : turn < -MathF.PI ? turn + MathF.Tau : turn;
    }
}

using System.Numerics;

namespace Frostbrush.Relay.Protocol;

/// <summary>Where one streamed object stands: its identity, position and rotation.</summary>
public readonly record struct PoseSample(int Identity, Vector3 Position, Quaternion Rotation)
{
    /// <summary>Bytes one sample takes on the wire.</summary>
    public const int WireSize = 4 + 12 + 16;
}

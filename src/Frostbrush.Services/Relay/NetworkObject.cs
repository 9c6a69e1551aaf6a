using System.Numerics;

namespace Frostbrush.Services.Relay;

/// <summary>
/// A network-created object as this client knows it: identity, owner, template and where it was created; for a
/// remote object, the poses streamed by its owner. Main thread only.
/// </summary>
public sealed class NetworkObject(int identity, int owner, string template, Vector3 position, Quaternion rotation, bool isMine)
{
    public int Identity { get; } = identity;

    /// <summary>Actor number of the player who created it and streams its pose.</summary>
    public int Owner { get; } = owner;

    public string Template { get; } = template;

    public Vector3 CreatedAt { get; } = position;

    public Quaternion CreatedRotation { get; } = rotation;

    public bool IsMine { get; } = isMine;

    /// <summary>Streamed poses of a remote object.</summary>
    public PoseBuffer Poses { get; } = new();

    internal Vector3 OwnPosition { get; set; } = position;

    internal Quaternion OwnRotation { get; set; } = rotation;

    internal bool HasOwnPose { get; set; }
}

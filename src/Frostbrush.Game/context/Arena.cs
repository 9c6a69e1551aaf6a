using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>One arena of the rink scene: where the machine starts and the flat areas of its ice.</summary>
public sealed class Arena
{
    public Vector3 spawnPoint;

    /// <summary>The ice's flat areas; their world bounds give the coverage points and the rink's edges.</summary>
    public MeshRenderer[] pointsAreas = [];

    /// <summary>The arena's fixed camera.</summary>
    public GameObject? arenaCamera;

    /// <summary>The arena's stands, coloured by the level.</summary>
    public MeshRenderer? tribuneRender;
}

using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Rink;

/// <summary>The machine's trail in line copy: a point laid on the ice behind the machine every few decimetres.</summary>
public sealed class PointsGenerator : Behaviour
{
    /// <summary>Where on the machine the trail is laid.</summary>
    public Transform? point;

    /// <summary>Set by the scene; nothing reads it.</summary>
    public GameObject? LineGO;

    public float pointSpacing = 0.4f;
    public float heightOffset;

    /// <summary>The trail's vertices.</summary>
    public List<Vector3> points = [];

    public void CreatePoint()
    {
    }
}

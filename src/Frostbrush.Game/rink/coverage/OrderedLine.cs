using System.Numerics;

namespace Frostbrush.Game.Rink.Coverage;

/// <summary>Coverage points for a line the player follows in order: the drawing's vertices, flattened onto the ice.</summary>
public static class OrderedLine
{
    /// <summary>One point per vertex, in vertex order, with y set to 0.</summary>
    public static Vector3[] Build(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.IsEmpty)
        {
            return [];
        }

        var points = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            points[i] = new Vector3(vertices[i].X, 0f, vertices[i].Z);
        }

        return points;
    }
}

/*
 * Checks that a line's vertices become coverage points by zeroing Y while X, Z and order stay, and
 * that no vertices give no points.
 */
using System.Numerics;
using Frostbrush.Game.Rink.Coverage;

namespace Frostbrush.Game.Tests.Rink.Coverage;

public class OrderedLineTests
{
    [Fact]
    public void Vertices_are_flattened_onto_the_ice_in_order()
    {
        Vector3[] vertices = [new(1f, 2f, 3f), new(-4f, -5f, 6f), new(7f, 0f, -8f)];

        var points = OrderedLine.Build(vertices);

        Vector3[] expected = [new(1f, 0f, 3f), new(-4f, 0f, 6f), new(7f, 0f, -8f)];
        Assert.Equal(expected, points);
        Assert.Empty(OrderedLine.Build([]));
    }
}

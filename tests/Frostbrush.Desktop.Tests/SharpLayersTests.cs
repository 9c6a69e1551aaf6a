/*
 * Checks on a small hierarchy that SharpLayers.Under accepts a marked root and its descendants,
 * but not its parent or sibling.
 */
using Frostbrush.Desktop.Rendering;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Tests;

public class SharpLayersTests
{
    [Fact]
    public void A_marked_object_and_everything_below_it_stay_sharp_and_nothing_else_does()
    {
        var world = new World();
        var stage = world.CreateObject("Stage");
        var machine = world.CreateObject("Machine", stage.Transform);
        // The wheel hangs two levels below the marked machine, so looking at the direct parent
        // only would miss it.
        var wheel = world.CreateObject("Wheel", world.CreateObject("Axle", machine.Transform).Transform);
        var boards = world.CreateObject("Boards", stage.Transform);
        Transform[] roots = [machine.Transform];

        Assert.Equal(
            (false, true, true, false),
            (SharpLayers.Under(stage.Transform, roots), SharpLayers.Under(machine.Transform, roots), SharpLayers.Under(wheel.Transform, roots), SharpLayers.Under(boards.Transform, roots)));
        // With no roots nothing is sharp, not even a deep descendant.
        Assert.False(SharpLayers.Under(wheel.Transform, []));
    }
}

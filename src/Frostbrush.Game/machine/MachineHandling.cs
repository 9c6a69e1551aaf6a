using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Machine;

/// <summary>
/// How the machine drives at an upgrade level: the real machine, as the rink scene builds it, on a world of its
/// own with open ice (a rink's straight is too short for the top upgrade's top speed), measured by the handling
/// probe. Deterministic, headless; it touches no live game state.
/// </summary>
public static class MachineHandling
{
    /// <summary>Top speed, time to 95 % of it and the turning circle with every upgrade at <paramref name="level"/>.</summary>
    public static HandlingFigures Measure(int level) => Measure(MachineValues.AtLevel(level));

    /// <summary>Top speed, time to 95 % of it and the turning circle of a machine with these driving values.</summary>
    public static HandlingFigures Measure(MachineValues values) => new HandlingProbe(() => BuildOnOpenIce(values)).Measure();

    private static CarController BuildOnOpenIce(MachineValues values)
    {
        var world = new World(new DebugLog(), randomSeed: 1);
        CarController? car = null;
        world.Scenes.Register(new SceneDefinition("Handling", ctx =>
        {
            var machine = MachineBuilder.Build(ctx, Vector3.Zero);

            // The values are given here, not read from a player record, and the probe does the driving.
            machine.Glacero.Enabled = false;
            machine.Controls.Enabled = false;
            machine.Glacero.Apply(values);
            car = machine.Car;
        }));
        world.Scenes.LoadScene(0);
        world.Step(0f);
        return car ?? throw new InvalidOperationException("The handling scene built no machine.");
    }
}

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
    public static HandlingFigures Measure(MachineValues values) => Probe(values).Measure();

    /// <summary>The straight run alone: top speed (m/s) and the seconds from rest to 95 % of it.</summary>
    public static (float TopSpeed, float Seconds) MeasureAcceleration(MachineValues values) => Probe(values).MeasureAcceleration();

    /// <summary>The straight run alone: top speed (m/s) and the seconds from rest to <paramref name="speed"/> (m/s).</summary>
    public static (float TopSpeed, float Seconds) MeasureAcceleration(MachineValues values, float speed) => Probe(values).MeasureAcceleration(speed);

    /// <summary>Metres run on full brake from <paramref name="speed"/> (m/s) to a stand.</summary>
    public static float MeasureStoppingDistance(MachineValues values, float speed) => Probe(values).MeasureStoppingDistance(speed);

    /// <summary>
    /// The turning circle (m) at full lock, held at <paramref name="speed"/> (m/s). A slow run is given the time the
    /// narrowest lock's circle, some 50 m round, takes to come round at that speed.
    /// </summary>
    public static float MeasureTurningCircle(MachineValues values, float speed) =>
        new HandlingProbe(() => BuildOnOpenIce(values)) { MaximumSeconds = MathF.Max(60f, 60f / speed) }.MeasureTurningCircle(speed);

    private static HandlingProbe Probe(MachineValues values) => new(() => BuildOnOpenIce(values));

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

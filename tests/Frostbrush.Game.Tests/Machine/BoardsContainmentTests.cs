using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Tests.Machine;

/// <summary>The fastest machine rammed into the first arena's boards from many angles never leaves the ice.</summary>
public class BoardsContainmentTests
{
    // Start on the ice (x, z), heading in degrees (0 = +z, 90 = +x), steering held.
    public static TheoryData<float, float, float, float> Runs => new()
    {
        { 0f, 0f, 90f, 0f },       // straight into the far end
        { 0f, 0f, -90f, 0f },      // and the near end
        { 0f, -9f, 0f, 0f },       // across into the side
        { 10f, 2f, 60f, 0f },      // a glancing hit along the side
        { 12f, 4f, 70f, 0.3f },    // into the corner's curve, turning
        { -12f, -4f, -120f, 0f },  // the opposite corner
        { 20f, 0f, 45f, -1f },     // full lock near the end
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void At_top_upgrade_speed_the_machine_never_passes_the_boards(float x, float z, float heading, float steering)
    {
        var world = new World(new DebugLog(), randomSeed: 5);
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = 1 });
        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 20));
        world.RunFrames(2);
        var glacero = world.FindObjectOfType<Glacero>()!;
        glacero.Apply(MachineValues.AtLevel(9));
        var machine = glacero.Transform;
        machine.Position = new Vector3(x, 0f, z);
        machine.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        var rink = RinkOfFirstArena();

        world.Input.SetGamepadAxis(InputState.VerticalAxis, 1f);
        world.Input.SetGamepadAxis(InputState.HorizontalAxis, steering);
        var fastest = 0f;
        for (var frame = 0; frame < 8 * 60; frame++)
        {
            world.Step(1f / 60f);
            fastest = MathF.Max(fastest, glacero.carController!.CurrentSpeed);
            var worst = WorstCorner(rink, machine);
            Assert.True(worst < 0.05f, $"frame {frame}: a corner is {worst:0.00} m past the boards");
        }

        Assert.True(fastest > 12f, $"only reached {fastest:0.0} m/s");
    }

    private static RinkOutline RinkOfFirstArena() => new(Vector2.Zero, 60f, 26f, 8.5f);

    /// <summary>How far the machine's furthest footprint corner lies outside the boards (negative when inside).</summary>
    private static float WorstCorner(RinkOutline rink, Transform machine)
    {
        var worst = float.NegativeInfinity;
        var half = CarRigSettings.IceMachine.BodySize / 2f;
        for (var i = 0; i < 4; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, 0f, (i & 2) == 0 ? -half.Z : half.Z);
            var p = machine.TransformPoint(local);
            worst = MathF.Max(worst, rink.SignedDistance(p.X, p.Z));
        }

        return worst;
    }
}

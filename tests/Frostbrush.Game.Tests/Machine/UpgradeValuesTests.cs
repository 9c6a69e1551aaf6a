/*
 * Sets saved upgrade levels, builds a machine and reads back what reached its controller and
 * wheels. The save data, the Game Manager and the UpgradesPrice ranges have to be in place before
 * Machine() is called, because it attaches Glacero and runs the frame after which the values are
 * read. Without an UpgradesPrice in the world the scene's own values remain.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Tests.Backend;

namespace Frostbrush.Game.Tests.Machine;

/// <summary>The player's upgrade levels turned into the car controller's driving values and the wheels' grip.</summary>
public class UpgradeValuesTests : PlayerDataFixture
{
    public UpgradeValuesTests()
        : base(offline: true)
    {
    }

    /// <summary>
    /// Values rise evenly with the level: torque is 200 + 380 × level, so level 5 gives 2100 and
    /// level 9 gives 3620. Line copy ignores the saved level and lands halfway between levels 2 and
    /// 3: 200 + 380 × 2.5 = 1150, and likewise a grip of 1 + 0.3 × 2.5 = 1.75.
    /// </summary>
    public static TheoryData<int, bool, float, float, float, float, float> Table => new()
    {
        // level, line copy, torque, reverse torque, top speed, grip, steer angle
        { 0, false, 200f, 50f, 120f, 1f, 21f },
        { 1, false, 580f, 82f, 356f, 1.3f, 25.8f },
        { 5, false, 2100f, 210f, 1300f, 2.5f, 45f },
        { 9, false, 3620f, 338f, 2244f, 3.7f, 64.2f },
        { 9, true, 1150f, 130f, 710f, 1.75f, 33f },
        { 0, true, 1150f, 130f, 710f, 1.75f, 33f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Upgrade_levels_set_the_controller_and_every_wheel(int level, bool lineCopy, float torque, float reverse, float top, float grip, float steer)
    {
        Array.Fill(Player.Data.SaveData.upgrades, level);
        World.CreateObject("Game Manager").AddComponent<GameManager>(g => g.RunState = lineCopy ? RunState.Menu.Start(RunMode.LineCopy) : RunState.Menu);
        World.CreateObject("Upgrades Price").AddComponent<UpgradesPrice>();
        var (car, _) = Machine();

        Assert.Equal(torque, car.FullTorqueOverAllWheels, 3);
        Assert.Equal(reverse, car.ReverseTorque, 3);
        Assert.Equal(top, car.TopSpeed, 3);
        Assert.Equal(steer, car.MaximumSteerAngle, 3);
        Assert.All(car.Wheels, w => Assert.Equal(grip, w.ForwardFriction.Stiffness, 4));
    }

    [Fact]
    public void Each_upgrade_drives_its_own_values_and_the_grip_keeps_the_rest_of_the_curve()
    {
        // The order is acceleration, speed, grip, steering. Four different levels make a mixed-up
        // index show: 5 gives both torques, 0 the top speed, 9 the grip and 1 the steer angle.
        Player.Data.SaveData.upgrades = [5, 0, 9, 1];
        World.CreateObject("Upgrades Price").AddComponent<UpgradesPrice>();
        var (car, scene) = Machine();

        Assert.Equal(2100f, car.FullTorqueOverAllWheels, 3);
        Assert.Equal(210f, car.ReverseTorque, 3);
        Assert.Equal(120f, car.TopSpeed, 3);
        Assert.Equal(25.8f, car.MaximumSteerAngle, 3);
        var curve = car.Wheels[0].ForwardFriction;
        Assert.Equal(3.7f, curve.Stiffness, 4);
        // Puts the new stiffness into the scene's curve and compares the whole, so a change to any
        // other part of the curve fails.
        Assert.Equal(scene.ForwardFriction with { Stiffness = curve.Stiffness }, curve);
    }

    [Fact]
    public void Without_upgrade_ranges_the_machine_keeps_its_scene_values()
    {
        // The highest levels are saved, so values equal to the scene's show that the levels had no
        // effect.
        Array.Fill(Player.Data.SaveData.upgrades, 9);
        var (car, scene) = Machine();

        Assert.Equal(scene.FullTorqueOverAllWheels, car.FullTorqueOverAllWheels);
        Assert.Equal(scene.TopSpeed, car.TopSpeed);
        Assert.Equal(scene.MaximumSteerAngle, car.MaximumSteerAngle);
        Assert.All(car.Wheels, w => Assert.Equal(scene.ForwardFriction.Stiffness, w.ForwardFriction.Stiffness));
    }

    [Fact]
    public void The_first_ranges_created_are_used_until_they_are_destroyed()
    {
        var first = World.CreateObject("First").AddComponent<UpgradesPrice>(p => p.torqueMax = 1200);
        World.CreateObject("Second").AddComponent<UpgradesPrice>(p => p.torqueMax = 9000);
        Assert.Same(first, World.UpgradesPrice);

        // The second ranges do not move up when the first are destroyed: the world then has none,
        // although the second object still exists.
        World.Destroy(first.GameObject);
        Frame();
        Assert.Null(World.UpgradesPrice);
    }

    /// <summary>
    /// Returns the scene settings along with the car, so a test can tell values that were changed
    /// from those left alone.
    /// </summary>
    private (CarController Car, CarRigSettings Scene) Machine()
    {
        var scene = CarRigSettings.IceMachine;
        var machine = World.CreateObject("Glacero");
        var car = CarRig.Build(machine, scene);
        machine.AddComponent<Glacero>(g =>
        {
            g.carController = car;
            g.wheelColliders = car.Wheels;
        });
        Frame();
        return (car, scene);
    }
}

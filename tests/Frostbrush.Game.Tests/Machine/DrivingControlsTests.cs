/*
 * Boots the game at level 1 in a seeded world, sets keys in world.Input, steps frames and reads
 * the outcome from the controls, the car and the career mode. The test runner builds a new
 * instance for each test, so the constructor gives each one its own world and no stored choice or
 * held key carries over. A key stays down until it is set to false, so a test that changes pedals
 * has to release the first one itself.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Tests.Machine;

/// <summary>The machine on the first career level, driven through the keyboard axes that every scheme adds in.</summary>
public class DrivingControlsTests
{
    private readonly World world;
    private readonly CareerMode career;
    private readonly CarUserControl controls;
    private readonly CarController car;

    public DrivingControlsTests()
    {
        world = new World(new DebugLog(), randomSeed: 3);
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = 1 });
        // The level loads over several frames, and the lookups below rely on it being there. The
        // bounded wait makes a level that never loads fail here instead of hanging.
        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 20));
        career = world.FindObjectOfType<CareerMode>()!;
        controls = world.FindObjectOfType<CarUserControl>()!;
        car = world.FindObjectOfType<CarController>()!;
        world.RunFrames(5);
    }

    [Fact]
    public void Without_a_stored_scheme_the_machine_uses_scheme_zero()
    {
        Assert.False(world.Prefs.HasKey(ControlSchemes.PreferenceKey));
        Assert.Equal(0, controls.controlOption);

        // A new choice reaches the machine through the layout switch, not only at the next level.
        world.Prefs.SetInt(ControlSchemes.PreferenceKey, 3);
        world.FindObjectOfType<ControlsDisabler>()!.RefreshControls();
        Assert.Equal(3, controls.controlOption);
    }

    [Theory]
    [InlineData(Key.LeftArrow, false)]
    [InlineData(Key.RightArrow, false)]
    [InlineData(Key.UpArrow, true)]
    [InlineData(Key.DownArrow, true)]
    public void Only_throttle_or_brake_starts_the_level_clock(Key key, bool starts)
    {
        world.Input.SetKey(key, true);
        world.RunFrames(30);

        Assert.Equal(starts, career.countdownStarted);
        // For the steering keys this demands that timeLeft is still at least 90 after 30 frames,
        // so a clock that ran without its flag would be caught too.
        Assert.Equal(starts, career.timeLeft < 90f);
    }

    [Fact]
    public void Throttle_drives_forward_and_holding_the_brake_stops_then_reverses()
    {
        var start = car.Transform.Position;
        world.Input.SetKey(Key.UpArrow, true);
        world.RunFrames(180);
        Assert.True(car.ForwardSpeed > 1f, $"forward {car.ForwardSpeed} m/s");

        world.Input.SetKey(Key.UpArrow, false);
        world.Input.SetKey(Key.DownArrow, true);
        // The brake must first use up the forward speed, so the wait is for a signed speed below
        // -0.5 rather than for a fixed number of frames.
        Assert.True(world.RunUntil(() => car.ForwardSpeed < -0.5f, 600), $"forward {car.ForwardSpeed} m/s");
        Assert.True(car.Reversing);
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 1f);
    }

    [Fact]
    public void After_the_level_is_over_the_controls_no_longer_move_the_machine()
    {
        career.GameOver();
        world.Input.SetKey(Key.UpArrow, true);
        world.Input.SetKey(Key.LeftArrow, true);
        world.RunFrames(60);

        // Both keys are still held here, so the zeros can only come from the level being over.
        Assert.Equal(0f, controls.h);
        Assert.Equal(0f, controls.v);
        Assert.True(car.CurrentSpeed < 0.05f, $"speed {car.CurrentSpeed} m/s");
    }

    [Fact]
    public void A_scheme_that_does_not_exist_keeps_the_last_input()
    {
        world.Input.SetKey(Key.UpArrow, true);
        world.RunFrames(30);
        var v = controls.v;
        Assert.True(v > 0f);

        // Sets the field directly, past the stored preference. With the key then released, a
        // scheme that still read the keyboard would let v change, so exact equality shows that
        // nothing wrote to it.
        controls.controlOption = 7;
        world.Input.SetKey(Key.UpArrow, false);
        world.RunFrames(30);
        Assert.Equal(v, controls.v);
    }

    [Fact]
    public void A_machine_knocked_up_and_over_is_flat_on_the_ice_again_in_the_same_frame()
    {
        var machine = controls.Transform;
        machine.Position = machine.Position + new Vector3(0f, 1.5f, 0f);
        machine.LocalEulerAngles = new Vector3(25f, 40f, -30f);
        // A single step is the point: height, pitch and roll must be corrected within it, while
        // the 40 degree heading survives.
        world.Step(1f / 60f);

        Assert.Equal(0f, machine.Position.Y);
        var angles = machine.LocalEulerAngles;
        Assert.Equal(0f, angles.X, 3);
        Assert.Equal(0f, angles.Z, 3);
        Assert.Equal(40f, angles.Y, 1);
    }

    [Fact]
    public void The_steering_wheel_turns_with_the_steering()
    {
        var rotator = world.FindObjectOfType<WheelRotator>()!;
        world.Input.SetKey(Key.RightArrow, true);
        world.RunFrames(60);

        Assert.Equal(1f, controls.h, 3);
        var wanted = Transform.FromEuler(new Vector3(rotator.maxAngle, 0f, 0f));
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.9999 allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(wanted, rotator.wheel!.LocalRotation)) > 0.9999f);
    }
}

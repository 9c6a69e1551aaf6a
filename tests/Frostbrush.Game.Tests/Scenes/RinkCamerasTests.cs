/*
 * Checks the cameras of the rink scene through CameraScript, which holds the list and switches
 * between them: the order of the views, the camera chosen for the level's arena, the blur and the
 * follow camera's movement. Each test begins with Boot, which returns once the level is set and
 * two more frames have run. A plain search for Camera finds just the one on screen, and Shown
 * relies on that, while the switcher's list also reaches those that are off.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Tests.Scenes;

/// <summary>The rink's cameras as the scene builds them: what is on screen, switching, and the blur.</summary>
public class RinkCamerasTests
{
    private readonly CapturingLogSink log = new();

    [Fact]
    public void The_rink_starts_on_the_follow_camera_and_the_key_and_the_button_cycle_the_three_views()
    {
        var world = Boot(levelNumber: 1);
        var switcher = world.CameraScript!;
        // The list order is also the order of cycling. The third place is taken by the camera of
        // the level's own arena.
        Assert.Equal(["Follow Camera", "High Camera", "Arena Camera 0"], switcher.cameras.Select(c => c!.Name));
        Assert.Equal("Follow Camera", Shown(world));

        world.Input.SetKey(Key.V, true);
        world.Step(1f / 60f);
        world.Input.SetKey(Key.V, false);
        // The key is released for a frame, and the view must have moved on by one place only.
        world.Step(1f / 60f);
        Assert.Equal("High Camera", Shown(world));

        Click(world, "Camera Button");
        Assert.Equal("Arena Camera 0", Shown(world));
        Click(world, "Camera Button");
        Assert.Equal("Follow Camera", Shown(world));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_level_in_the_second_arena_gets_that_arenas_camera()
    {
        // With fifteen levels to an arena, number 16 is index 15.
        var world = Boot(levelNumber: 16); // the second arena's first level
        var arenaCamera = world.CameraScript!.cameras[CameraScript.ArenaCameraIndex]!;
        Assert.Equal("Arena Camera 1", arenaCamera.Name);

        // It looks down over its own ice, which lies far from the first arena's.
        var forward = arenaCamera.Transform.Forward;
        // Follows the view direction down to height zero: from 20 m up with a forward Y of -0.5,
        // the ice is 40 m along the ray. This needs a camera that points downwards.
        var ground = arenaCamera.Transform.Position + (forward * (arenaCamera.Transform.Position.Y / -forward.Y));
        // The second arena is centred near Z = -400; the point looked at may lie up to 13 m from
        // that in Z and 30 m from the middle in X.
        Assert.InRange(ground.Z, -400f - 13f, -400f + 13f);
        Assert.InRange(ground.X, -30f, 30f);
    }

    [Fact]
    public void Every_rink_camera_blurs_while_a_panel_asks_for_it()
    {
        var world = Boot(levelNumber: 1);
        // Taken from the list and not by a search, so the cameras that are off screen are checked
        // as well.
        var blurs = world.CameraScript!.cameras.Select(c => c!.GetComponent<BackgroundBlur>()!).ToArray();
        Assert.All(blurs, b => Assert.False(b.Enabled));

        world.CameraScript?.SetBlur(true);
        Assert.All(blurs, b => Assert.True(b.Enabled));
        // A switch while a panel is open must land on a camera that is already blurred, or the
        // view behind the panel would turn sharp.
        world.CameraScript!.ChangeCamera();
        Assert.True(world.FindObjectOfType<Camera>()!.GetComponent<BackgroundBlur>()!.Enabled);

        world.CameraScript?.SetBlur(false);
        Assert.All(blurs, b => Assert.False(b.Enabled));
    }

    [Fact]
    public void The_follow_camera_trails_the_machine_as_it_drives_and_turns()
    {
        var world = Boot(levelNumber: 1);
        var machine = world.Find("Glacero")!.Transform;
        var camera = world.Find("Follow Camera")!.Transform;

        world.Input.SetKey(Key.UpArrow, true);
        world.Input.SetKey(Key.RightArrow, true);
        world.RunFrames(150);

        var offset = camera.Position - machine.Position;
        // The offset is projected onto the driving direction, both flattened so that the camera's
        // height does not count, and negated so that behind is positive. For a machine facing +Z,
        // a camera offset of (0, 6, -8) gives 8.
        var behind = -Vector3.Dot(new Vector3(offset.X, 0f, offset.Z), Vector3.Normalize(new Vector3(machine.Forward.X, 0f, machine.Forward.Z)));
        Assert.True(behind > 5f, $"camera is {behind} m behind the machine");
        Assert.True(offset.Y > 5f);
        // The dot product of two unit vectors is the cosine of their angle, so 0.9 allows the
        // machine to be about 25 degrees off the centre of the view.
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(machine.Position - camera.Position)) > 0.9f, "machine is in view");
    }

    private World Boot(int levelNumber)
    {
        var world = new World(new DebugLog(log), randomSeed: 1);
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = levelNumber });
        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 20));
        world.RunFrames(2);
        return world;
    }

    /// <summary>The one camera on screen; fails if there is not exactly one.</summary>
    private static string Shown(World world) => Assert.Single(world.FindObjectsOfType<Camera>()).Name;

    private static void Click(World world, string name)
    {
        // The rectangle is resolved against the current screen size to get the pointer position.
        // The pointer then rests there for a frame before the press, and press and release each
        // get their own.
        var button = world.Find(name)!.GetComponent<RectTransform>()!;
        world.Input.SetPointerPosition(button.GetScreenRect(new Vector2(world.Screen.Width, world.Screen.Height)).Center);
        world.Step(1f / 60f);
        world.Input.SetMouseButton(0, true);
        world.Step(1f / 60f);
        world.Input.SetMouseButton(0, false);
        world.Step(1f / 60f);
    }
}

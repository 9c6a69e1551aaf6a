/*
 * Checks how CameraScript cycles a list of cameras, blurs them, and swaps the arena's own camera
 * into that list when it is added. Tests build plain camera objects with Cameras and arenas with
 * ArenaWith, then add the script through a callback that hands it the list. The order matters:
 * arenas and game state must exist before the switcher, because the tests expect the swap to be
 * done as soon as AddComponent returns.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Tests.Presentation;

public class CameraScriptTests
{
    private readonly World world = new(new DebugLog(new CapturingLogSink()));

    /// <summary>
    /// The expected index is presses modulo 3: the third press wraps to 0, and 7 presses give 7 % 3
    /// = 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(7, 1)]
    public void Each_press_moves_to_the_next_camera_wrapping_to_the_first_and_only_that_one_is_active(int presses, int expected)
    {
        var cameras = Cameras(3);
        var script = world.CreateObject("switcher").AddComponent<CameraScript>(s => s.cameras = cameras);

        for (var i = 0; i < presses; i++)
        {
            script.ChangeCamera();
        }

        Assert.Equal(expected, script.currentCamera);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == expected), cameras.Select(c => c!.ActiveSelf));
    }

    [Fact]
    public void Without_cameras_or_a_switcher_nothing_happens()
    {
        // No switcher exists yet, so this must pass quietly; the same call further down runs
        // against a switcher that was given no cameras.
        world.CameraScript?.SetBlur(true);

        var script = world.CreateObject("switcher").AddComponent<CameraScript>();
        script.ChangeCamera();
        world.CameraScript?.SetBlur(true);

        Assert.Equal(0, script.currentCamera);
        Assert.Same(script, world.CameraScript);
    }

    [Fact]
    public void Blur_switches_on_and_off_on_every_camera_including_the_arena_camera()
    {
        var made = Cameras(3);
        var sceneThird = made[2]!;
        ArenaWith(out var arenaCameras, arenas: 2);
        // The empty middle slot makes SetBlur pass over a null, and the last slot holds a scene
        // camera that the script is to replace.
        GameObject?[] cameras = [made[0], null, sceneThird];
        world.CreateObject("switcher").AddComponent<CameraScript>(s => s.cameras = cameras);
        // The script writes into the very array it was given, so the local list now shows the
        // arena camera at index 2. The replaced sceneThird is out of the list and must stay
        // unblurred.
        Assert.Same(arenaCameras[0], cameras[2]);

        world.CameraScript?.SetBlur(true);
        Assert.All(new[] { cameras[0], arenaCameras[0] }, c => Assert.True(c!.GetComponent<BackgroundBlur>()!.Enabled));
        Assert.False(arenaCameras[1].GetComponent<BackgroundBlur>()!.Enabled);
        Assert.False(sceneThird.GetComponent<BackgroundBlur>()!.Enabled);

        world.CameraScript?.SetBlur(false);
        Assert.All(new[] { cameras[0], arenaCameras[0] }, c => Assert.False(c!.GetComponent<BackgroundBlur>()!.Enabled));
    }

    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(true, 0, 0)]
    [InlineData(false, 1, 0)]
    public void Set_up_takes_the_camera_of_the_career_levels_arena_and_arena_0s_otherwise(bool career, int arenaIndex, int expected)
    {
        // The level points at arenaIndex, but that counts only in a career run: with index 1 and
        // the plain menu state, arena 0's camera is still expected.
        world.CreateObject("gm").AddComponent<GameManager>(g => g.RunState = career ? RunState.Menu.StartCareer(0) : RunState.Menu);
        world.CreateObject("levels").AddComponent<LevelManager>(l => l.levels = [new Level { arenaIndex = arenaIndex }]);
        ArenaWith(out var arenaCameras, arenas: 2);
        var cameras = Cameras(3);

        var script = world.CreateObject("switcher").AddComponent<CameraScript>(s => s.cameras = cameras);

        Assert.Same(arenaCameras[expected], script.cameras[CameraScript.ArenaCameraIndex]);
        Assert.Same(cameras[0], script.cameras[0]);
    }

    private GameObject?[] Cameras(int count)
    {
        var cameras = new GameObject?[count];
        for (var i = 0; i < count; i++)
        {
            cameras[i] = world.CreateObject($"camera {i}");
            cameras[i]!.AddComponent<Camera>();
            cameras[i]!.AddComponent<BackgroundBlur>();
            // Just the first camera starts active, which agrees with a currentCamera of 0.
            cameras[i]!.SetActive(i == 0);
        }

        return cameras;
    }

    private void ArenaWith(out GameObject[] arenaCameras, int arenas)
    {
        var made = new GameObject[arenas];
        for (var i = 0; i < arenas; i++)
        {
            made[i] = world.CreateObject($"arena camera {i}");
            made[i].AddComponent<BackgroundBlur>();
            made[i].SetActive(false);
        }

        arenaCameras = made;
        world.CreateObject("arenas").AddComponent<ArenaManager>(a => a.arenas = [.. made.Select(c => new Arena { arenaCamera = c })]);
    }
}

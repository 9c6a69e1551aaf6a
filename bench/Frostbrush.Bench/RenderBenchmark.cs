using System.Diagnostics;
using Frostbrush.Desktop.Rendering;
using Frostbrush.Engine;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Bench;

/// <summary>
/// Career level 30 — the second arena's finale, with pucks, cones, stars and skaters all on the ice — played
/// headless with a weaving driver, and each frame worked out for drawing the way the desktop renderer does it
/// (camera, collection from the render registry, sort, instances), without the GPU. Beside it, in the same frames,
/// the scene walk the renderer used to make: a search of the whole scene for cameras, mesh renderers, lines and
/// coverage masks. Reports the bytes allocated and the time per frame of each, and the instanced calls.
/// </summary>
internal static class RenderBenchmark
{
    private const int LevelNumber = 30;
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 2_000;
    private const float FrameSeconds = 1f / 60f;
    private const float Aspect = 1280f / 720f;

    public static int Run()
    {
        var world = new World(new DebugLog(), randomSeed: 11);
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = LevelNumber });
        if (!world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 100, FrameSeconds))
        {
            return BenchReport.Fail("render", $"the rink scene of level {LevelNumber} did not load");
        }

        var drawList = new SceneDrawList();
        var frame = 0;
        for (; frame < WarmUpFrames; frame++)
        {
            Drive(world, frame);
            world.Step(FrameSeconds);
            Collect(world, drawList);
            Walk(world);
        }

        long collectBytes = 0;
        long walkBytes = 0;
        var collectClock = new Stopwatch();
        var walkClock = new Stopwatch();
        long batches = 0;
        long instances = 0;
        var walked = 0;
        for (var i = 0; i < MeasuredFrames; i++, frame++)
        {
            Drive(world, frame);
            world.Step(FrameSeconds);

            var before = GC.GetAllocatedBytesForCurrentThread();
            collectClock.Start();
            Collect(world, drawList);
            collectClock.Stop();
            collectBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            batches += drawList.Batches;
            instances += drawList.Instances.Length;

            before = GC.GetAllocatedBytesForCurrentThread();
            walkClock.Start();
            walked = Walk(world);
            walkClock.Stop();
            walkBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        if (world.FindObjectOfType<CareerMode>() is not { gameOver: false })
        {
            return BenchReport.Fail("render", $"level {LevelNumber} ended during the run");
        }

        var registry = world.Rendering;
        BenchReport.Say($"render: level {LevelNumber}: {registry.MeshRenderers.Count} mesh renderers, {registry.Lines.Count} lines, {registry.SurfaceMasks.Count} masks, {registry.Cameras.Count} cameras switched on; {walked} found by the walk");
        BenchReport.Say($"render: {instances / MeasuredFrames} shape instances in view a frame, {drawList.OpaqueRuns.Count} opaque and {drawList.SeeThroughRuns.Count} see-through calls in the last frame");
        BenchReport.Say($"render: the scene walk allocated {walkBytes / MeasuredFrames} B/frame");
        BenchReport.Say($"render: {collectBytes / MeasuredFrames} B/frame, collect {collectClock.Elapsed.TotalMicroseconds / MeasuredFrames:0.0} us/frame, {batches / MeasuredFrames} batches (scene walk {walkClock.Elapsed.TotalMicroseconds / MeasuredFrames:0.0} us/frame)");
        return 0;
    }

    private static void Collect(World world, SceneDrawList drawList)
    {
        var view = ViewPoint.Of(ViewPoint.ActiveCamera(world));
        drawList.Collect(world, view, Aspect, SceneLayer.Everything);
    }

    /// <summary>What one frame used to search the scene for: the camera, the renderers to sort, the lines and the masks.</summary>
    private static int Walk(World world)
    {
        var found = 0;
        foreach (var _ in world.FindObjectsOfType<Camera>())
        {
            found++;
        }

        foreach (var _ in world.FindObjectsOfType<MeshRenderer>())
        {
            found++;
        }

        foreach (var _ in world.FindObjectsOfType<LineRenderer>())
        {
            found++;
        }

        foreach (var _ in world.FindObjectsOfType<SurfaceMask>())
        {
            found++;
        }

        return found;
    }

    /// <summary>A driver weaving across the ice, with a brake and a short reverse every few seconds.</summary>
    private static void Drive(World world, int frame)
    {
        var phase = frame % 480;
        var throttle = phase < 400 ? 1f : phase < 430 ? 0f : -1f;
        var steer = MathF.Sin(frame * 0.011f) * (phase % 120 < 70 ? 1f : -0.4f);
        world.Input.SetGamepadAxis(InputState.VerticalAxis, throttle);
        world.Input.SetGamepadAxis(InputState.HorizontalAxis, steer);
    }
}

using System.Diagnostics;
using Frostbrush.Desktop.Audio;
using Frostbrush.Desktop.Input;
using Frostbrush.Desktop.Rendering;
using Frostbrush.Engine;
using Frostbrush.Engine.Audio;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Scenes;
using Raylib_cs;

namespace Frostbrush.Desktop.Hosting;

/// <summary>
/// Runs the game in a desktop window: opens it, starts the game through <see cref="GameBoot.Start"/>, then each
/// frame reports input, steps the world, draws the 3D scene and the UI, and tells the world when the window
/// closes, loses focus or is minimised.
/// </summary>
internal sealed class GameHost(LaunchArguments arguments)
{
    public const string WindowTitle = "Frostbrush";
    public const float FixedFrameSeconds = 1f / 60f;

    private readonly FrameStats stats = new(warmUpFrames: FrameStats.WarmUpFor(arguments.Frames));
    private readonly BackgroundBlur forcedBlur = new();
    private readonly InputMapper input = new();
    private readonly Stopwatch frameClock = new();
    private readonly Stopwatch phase = new();
    private readonly Stopwatch startupWait = new();
    private readonly bool counted = arguments.Frames is not null;

    /// <summary>Longest wait of a counted run for the start-up's answers before frames count again.</summary>
    private static readonly TimeSpan MaxStartupWait = TimeSpan.FromSeconds(30);
    private bool focused;
    private bool minimised;

    /// <summary>Runs until the window closes, the game quits or the counted frames are done; returns the exit code.</summary>
    public int Run()
    {
        var counted = arguments.Frames is not null;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (!counted)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(arguments.Width, arguments.Height, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: could not open a window (is a display available?)");
            return 1;
        }

        try
        {
            // Escape is the game's back key, not a way out.
            Raylib.SetExitKey(KeyboardKey.Null);
            if (!input.ListenToWindow())
            {
                Console.Error.WriteLine("warning: the window's mouse-button events cannot be heard here; a click pressed and let go within one frame is missed.");
            }

            Raylib.SetTargetFPS(counted ? 0 : 60);
            return RunWorld();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int RunWorld()
    {
        var world = new World(new DebugLog(new ConsoleLogSink()));
        var userData = new UserDataDirectory(arguments.Profile);
        world.Prefs = new PreferenceStore(userData.GetFilePath(PreferenceStore.DefaultFileName), world.Log);
        // Disposed last, once the loop has ended however it ended: the queued analytics events reach the file.
        using var analytics = LocalServices.Register(world, userData, Environment.GetEnvironmentVariable);
        using var relay = EmbeddedRelay.Start(world, userData.RootPath, Environment.GetEnvironmentVariable);
        using var backend = EmbeddedBackend.Start(world, userData, Environment.GetEnvironmentVariable, arguments.PlatformAccount);
        using var scene = new SceneRenderer();
        using var blurPass = new BlurPass();
        using var ui = new UiRenderer(UiRenderer.DefaultFontPath);
        using var audio = RaylibAudioOutput.Open(world.Log);
        if (audio is not null)
        {
            AudioService.Of(world).UseOutput(audio);
        }

        // The cues are made and uploaded once, here, rather than when the first rink is built.
        SoundCueClips.AddMissing(AudioService.Of(world).Clips);

        try
        {
            GameBoot.Start(world, new GameLaunchOptions { LevelNumber = arguments.LevelNumber, Mode = arguments.Mode, Profile = arguments.Profile });
        }
#pragma warning disable CA1031 // Whatever keeps the game from starting is reported, and the run fails.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Console.Error.WriteLine($"error: the game failed to start: {e}");
            return 1;
        }

        using var termination = new TerminationSignals();
        focused = Raylib.IsWindowFocused();
        minimised = Raylib.IsWindowMinimized();
        var frames = 0;
        var exitCode = 0;
        frameClock.Restart();

        while (!world.QuitRequested)
        {
            if (Raylib.WindowShouldClose() || termination.Requested)
            {
                world.Quit();
                break;
            }

            TrackWindow(world);
            if (minimised)
            {
                // Nothing to see: keep the window's events flowing and the world still.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                frameClock.Restart();
                continue;
            }

            var frameStart = frameClock.Elapsed;
            var dt = arguments.FixedTimeStep ? FixedFrameSeconds : (float)frameStart.TotalSeconds;
            frameClock.Restart();

            phase.Restart();
            input.Report(world);
            relay.Client.Tick();
            world.Step(dt);
            var update = phase.Elapsed;

            phase.Restart();
            Raylib.BeginDrawing();
            // One look for the camera a frame: the blur and the scene both draw through it.
            var camera = ViewPoint.ActiveCamera(world);
            if (BlurPass.Wanted(camera, arguments.Blur, forcedBlur) is { } blur)
            {
                blurPass.Draw(scene, world, camera, blur, (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            }
            else
            {
                scene.Draw(world, camera, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            }

            ui.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Rlgl.DrawRenderBatchActive();
            var draw = phase.Elapsed;

            // A counted run does not count the frames in which the start-up waits for the backend's answers, so
            // its last frame (and screenshot) shows the same moment of play however fast the backend answers.
            var countedFrame = !WaitingForBackend(world);
            if (countedFrame)
            {
                frames++;
            }

            var last = frames >= arguments.Frames;
            if (last && arguments.ScreenshotPath is { } path)
            {
                exitCode = SaveScreenshot(path);
            }

            Raylib.EndDrawing();

            // The frame's total runs from its start to here: update, draw, presenting and any wait for the cap.
            if (countedFrame)
            {
                stats.Add(update, draw, frameClock.Elapsed);
            }
            if (!arguments.Frames.HasValue && frames % 30 == 0)
            {
                Raylib.SetWindowTitle($"{WindowTitle} — {stats.RecentSummary()}");
            }

            if (last)
            {
                world.Quit();
            }
        }

        if (arguments.PrintStats)
        {
            Console.WriteLine(stats.RunSummary());
        }

        if (arguments.Frames.HasValue)
        {
            Console.WriteLine(stats.FpsSummary());
        }

        return exitCode;
    }

    private bool WaitingForBackend(World world)
    {
        if (!counted || world.Services.Get<PlayFabData>()?.loadingManager is not { IsWaitingForBackend: true })
        {
            return false;
        }

        startupWait.Start();
        return startupWait.Elapsed < MaxStartupWait;
    }

    private static int SaveScreenshot(string path)
    {
        try
        {
            var (written, width, height) = ScreenshotWriter.Capture(path);
            Console.WriteLine($"screenshot: {written} ({width}x{height})");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: --screenshot: {e.Message}");
            return 1;
        }
    }

    /// <summary>Passes focus and minimise changes on to the game; the state at start is taken as it is.</summary>
    private void TrackWindow(World world)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            world.SetApplicationFocused(nowFocused);
        }

        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            world.SetApplicationPaused(nowMinimised);
        }
    }
}

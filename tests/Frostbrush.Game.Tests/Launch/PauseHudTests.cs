/*
 * Checks in several modes that the pause screen hides the HUD and that resuming restores it
 * exactly. Start boots a mode and waits until it is really being played, using Playing to tell.
 * ShownOnHud takes a snapshot of the graphics drawn on the HUD, and the tests compare the
 * snapshots from before, during and after a pause. Names reduces a snapshot to its top-level
 * pieces, so that a failed comparison can be read.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Scenes;

namespace Frostbrush.Game.Tests.Launch;

/// <summary>The whole game, headless, in each single-player mode: the pause screen hides the HUD, and resuming shows exactly what was shown.</summary>
public class PauseHudTests
{
    /// <summary>
    /// The skip offer is the line copy mode with a panel already open over it, so it covers a pause
    /// on top of something that changes the HUD itself.
    /// </summary>
    public static TheoryData<string> Modes => ["career", "career drawn line", "line copy", "line copy skip offer", "free ride"];

    [Theory]
    [MemberData(nameof(Modes))]
    public void Resuming_shows_exactly_the_hud_shown_before_the_pause(string mode)
    {
        var world = Start(mode);

        // A little driving first: the clocks start and the level info closes, as in play.
        world.Input.SetKey(Key.UpArrow, true);
        world.RunFrames(20);
        world.Input.SetKey(Key.UpArrow, false);
        world.RunFrames(60);
        if (mode == "line copy skip offer")
        {
            world.Tap(Key.N);
            Assert.NotNull(world.Find("Revive Panel"));
        }

        var before = ShownOnHud(world);
        // Recorded because an open panel may have blurred the rink already; the resume must bring
        // back this state and not simply clear the blur. A missing camera script counts as not
        // blurred.
        var blurred = world.CameraScript?.IsBlurred == true;
        // Guards against an empty snapshot, with which the comparison after the resume would prove
        // nothing.
        Assert.Contains(before, g => g.Graphic.GameObject.Name == "Pause Button");

        world.Tap(Key.Escape);
        Assert.True(world.GameIsPaused);
        Assert.Empty(ShownOnHud(world));

        world.Tap(Key.Escape);
        Assert.False(world.GameIsPaused);
        Assert.Equal(Names(before), Names(ShownOnHud(world)));
        // The names above give a readable failure but merge graphics of the same piece; this
        // compares single graphics and whether the pointer can hit them.
        Assert.True(before.SetEquals(ShownOnHud(world)));
        Assert.Equal(blurred, world.CameraScript?.IsBlurred == true);
    }

    [Fact]
    public void What_a_mode_shows_or_hides_while_paused_stays_hidden_until_the_resume_and_then_shows_as_the_mode_left_it()
    {
        var world = Start("career");
        var alert = world.AllObjects().First(go => go.Name == "Get Back To Line");
        var camera = world.Find("Camera Button")!;
        world.Tap(Key.Escape);

        // The changes go opposite ways during the pause, one piece on and one off. A resume that
        // replayed the state saved at the pause would get both wrong.
        alert.SetActive(true);
        camera.SetActive(false);
        world.RunFrames(2);
        Assert.Empty(ShownOnHud(world));

        world.Tap(Key.Escape);
        var shown = Names(ShownOnHud(world));
        Assert.Contains("Get Back To Line", shown);
        Assert.DoesNotContain("Camera Button", shown);
    }

    [Fact]
    public void The_controls_key_does_nothing_under_the_pause_screen()
    {
        var world = Start("career");
        world.Tap(Key.Escape);

        world.Tap(Key.K);

        Assert.False(world.FindObjectOfType<Game.Machine.ChooseControlsPanel>()!.IsOpen);
    }

    private static World Start(string mode)
    {
        // A fixed seed makes the runs repeatable.
        var world = new World(randomSeed: 3);
        GameBoot.Start(world, mode switch
        {
            "career" => new GameLaunchOptions { LevelNumber = 1 },
            "career drawn line" => new GameLaunchOptions { LevelNumber = 2 },
            "line copy" or "line copy skip offer" => new GameLaunchOptions { Mode = StartMode.LineCopy },
            _ => new GameLaunchOptions { Mode = StartMode.FreeRide },
        });
        // The pause menu alone is not enough: the loading screen must be gone and the mode
        // running, or the keys would come too early.
        Assert.True(world.RunUntil(() => world.FindObjectOfType<PauseMenu>() is not null && world.SceneLoader is { IsLoading: false } && Playing(world, mode), 600));
        world.RunFrames(2);
        return world;
    }

    /// <summary>
    /// A mode object can exist before its play begins, so each case also asks for a sign of
    /// running: a flag, laid out points, or a current level. The default covers both career modes.
    /// </summary>
    private static bool Playing(World world, string mode) => mode switch
    {
        "line copy" or "line copy skip offer" => world.FindObjectOfType<LineCopyMode>() is { IsRunning: true },
        "free ride" => world.FindObjectOfType<FreeRideMode>() is { IsPlaying: true, points.Length: > 0 },
        _ => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null },
    };

    /// <summary>The HUD's graphics drawn this frame (not faded out), each with whether the pointer can hit it.</summary>
    private static HashSet<(Graphic Graphic, bool Hit)> ShownOnHud(World world)
    {
        // The layout is built afresh for each call, so the snapshot reflects fades and switches
        // made since the last one.
        var layout = new UiLayout();
        layout.Build(world, new Vector2(world.Screen.Width, world.Screen.Height));
        var hud = world.Find("HUD")!.GetComponent<Canvas>();
        return [.. layout.Items.Where(i => i.Canvas == hud && i.Multiplier.A > 0f).Select(i => (i.Graphic, i.Raycastable))];
    }

    /// <summary>The HUD's top-level pieces that draw something, for a readable failure.</summary>
    private static SortedSet<string> Names(HashSet<(Graphic Graphic, bool Hit)> shown)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (graphic, _) in shown)
        {
            var t = graphic.Transform;
            // Climbs until the parent is the HUD, so a label deep inside a button is reported
            // under the name of the HUD's direct child.
            while (t.Parent is { } parent && parent.GameObject.Name != "HUD")
            {
                t = parent;
            }

            names.Add(t.GameObject.Name);
        }

        return names;
    }
}

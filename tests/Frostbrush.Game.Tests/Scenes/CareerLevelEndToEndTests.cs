/*
 * Boots the game headless and steps it frame by frame through a career level: the clock that waits
 * for the first drive, the results, the way on to the next level, the offline snapshot written at
 * quit, and the fallback to the menu for a bad level number. Three of the tests start from Boot,
 * which returns once a CareerMode holds its level. The last starts its world directly, because its
 * level number never yields one. Each world logs into the test's capturing sink, so errors raised
 * anywhere in a run can be checked afterwards.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Tests.Scenes;

/// <summary>The whole game, headless: start scene, rink, driving with the keyboard, and the level's end.</summary>
public class CareerLevelEndToEndTests
{
    private readonly CapturingLogSink log = new();

    /// <summary>
    /// Level numbers count from 1 while currentLevelIndex counts from 0, so Boot(1) ends on index
    /// 0. CareerMode can exist before its level is set, hence the wait on CurrentLevel. The fixed
    /// seed keeps random choices the same from run to run.
    /// </summary>
    private World Boot(int levelNumber)
    {
        var world = new World(new DebugLog(log), randomSeed: 1);
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = levelNumber });
        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 20));
        return world;
    }

    [Fact]
    public void Driving_cleans_ice_starts_the_clock_and_the_level_ends_when_time_runs_out()
    {
        var world = Boot(1);
        var career = world.FindObjectOfType<CareerMode>()!;
        var car = world.FindObjectOfType<CarController>()!;
        Assert.Equal(SceneIndices.Rink, world.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(0, world.GameManager!.currentLevelIndex);

        // Half a second without input must leave the clock at the level's full 90 s, because
        // driving starts it and not the scene load.
        world.RunFrames(30);
        Assert.False(career.countdownStarted);
        Assert.Equal(90f, career.timeLeft);

        world.Input.SetKey(Key.UpArrow, true);
        world.RunFrames(360);
        Assert.True(car.CurrentSpeed > 3f, $"speed {car.CurrentSpeed} m/s");
        Assert.True(career.countdownStarted);
        // 360 frames of 1/60 s are 6 s, which leaves 84 s of 90; the second either side allows for
        // the clock starting a little after the key goes down.
        Assert.InRange(career.timeLeft, 83f, 85f);
        Assert.True(career.currentPercentage > 2, $"cleaned {career.currentPercentage} %");
        Assert.True(career.currentScore > 0);

        // Hold the throttle and a turn; the boards keep the machine in while the clock runs out.
        world.Input.SetKey(Key.RightArrow, true);
        Assert.True(world.RunUntil(() => career.gameOver, 60 * 100));
        // Single also proves that the end of the level was reported once and not again on later
        // frames.
        var result = Assert.Single(world.FindObjectOfType<LevelComplete>()!.Results);
        Assert.True(result.Score > 0);
        // More than the 90 s limit shows that the clock ended the level and nothing cut it short.
        Assert.True(result.TimeDone > 90f);
        Assert.True(world.Find("Results")!.ActiveSelf);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_rink_started_directly_plays_offline_on_the_local_snapshot_and_writes_it_at_quit()
    {
        var world = Boot(1);
        var player = world.Services.Get<PlayFabData>();
        Assert.NotNull(player);
        Assert.True(player.Sync.isPlayingOffline);
        Assert.Contains(player.GameObject, world.Scenes.KeptAcrossLoads.GetRootGameObjects());

        // Coins earned offline wait in coinsToSync. Nothing between here and Quit asks for a save,
        // so finding them in the prefs shows that quitting wrote the snapshot.
        world.PlayFabData.AddCoins(120);
        world.Quit();
        Assert.True(SnapshotCodec.TryDecode(world.Prefs.GetString(PlayFabData.SAVE_NAME), out var saved, out _));
        Assert.Equal(120, saved.PFData.coinsToSync);
    }

    [Fact]
    public void A_drawn_line_level_shows_its_line_and_the_results_lead_to_the_next_level()
    {
        var world = Boot(2);
        var career = world.FindObjectOfType<CareerMode>()!;
        Assert.True(career.CurrentLevel!.drawingLine);
        Assert.NotNull(career.CurrentLine);
        Assert.True(career.CurrentLine!.GameObject.ActiveInHierarchy);
        // A panel that Find does not return counts as hidden, just like one that is found but
        // inactive.
        Assert.False(world.Find("Score Panel")?.ActiveInHierarchy ?? false);

        // A star on this level from an earlier run opens the next one.
        world.PlayFabData.Data.SaveData.levelScores[1] = career.CurrentLevel.oneStarScore - 1;
        // The line was not followed, so the star has to come from the recorded time. It is one
        // below oneStarScore, and on a line level lower is better.
        career.GameOver();
        world.Step(1f / 60f);
        Assert.Equal(LevelComplete.NextCaptionOpen, world.Find("Next Button")!.GetComponentInChildren<Engine.UI.Text>()!.Value);
        world.Input.SetKey(Key.N, true);
        // The finished level's CareerMode also has a CurrentLevel, so without the comparison the
        // wait would end before the next level had loaded.
        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null } c && c != career, 20));
        Assert.Equal(2, world.GameManager!.currentLevelIndex);
    }

    [Fact]
    public void A_level_number_beyond_the_table_opens_the_menu_with_an_error()
    {
        var world = new World(new DebugLog(log));
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = 99 });
        Assert.True(world.RunUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndices.MainMenu, 20));
        world.RunFrames(2);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Level 99 does not exist", StringComparison.Ordinal));
    }
}

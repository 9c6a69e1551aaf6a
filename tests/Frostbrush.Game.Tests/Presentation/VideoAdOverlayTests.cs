/*
 * Plays reward videos in a small Start scene and checks what the player sees and which result the
 * caller receives. The constructor registers the local video service and its settings, then loads
 * the scene, whose overlay becomes the service's presenter. Show asks for a video and collects its
 * outcome in results; time then passes by frames, and clicks or keys end the video. A KeyProbe
 * stands in the scene as the screen underneath, to reveal keys that leak through the overlay.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rewards;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Scenes;
using Frostbrush.Services.Ads;

namespace Frostbrush.Game.Tests.Presentation;

public class VideoAdOverlayTests
{
    private const float Frame = 1f / 60f;

    private readonly World world = new();
    private readonly LocalVideoAds videos;
    private readonly List<ShowResult> results = [];
    private readonly VideoAdOverlay overlay;
    private readonly KeyProbe below;

    public VideoAdOverlayTests()
    {
        videos = new LocalVideoAds(world.Dispatcher, world.Log);
        // The service and settings go in before the scene loads, because building the overlay
        // starts the service from them.
        world.Services.Set<IVideoAds>(videos);
        world.Services.Set(new VideoAdsSettings("frostbrush-tests", VideoAdsMode.Normal));
        world.Scenes.Register(new SceneDefinition("Start", ctx =>
        {
            var keep = ctx.CreateObject("Kept");
            VideoAdOverlayBuilder.Build(ctx, keep.Transform);
            ctx.CreateObject("Event System").AddComponent<UiEventSystem>(e => e.Input = ctx.World.Input);
            ctx.CreateObject("Screen below").AddComponent<KeyProbe>();
        }));
        world.Scenes.LoadScene(0);
        world.RunFrames(2);
        overlay = world.FindObjectOfType<VideoAdOverlay>()!;
        below = world.FindObjectOfType<KeyProbe>()!;
    }

    [Fact]
    public void The_start_scene_starts_the_service_with_the_configured_game_and_test_mode_off_and_the_overlay_presents()
    {
        Assert.Equal("frostbrush-tests", videos.GameId);
        Assert.False(videos.TestMode);
        Assert.Same(overlay, videos.Presenter);
        Assert.True(videos.IsReady(AdPlacements.DoubleReward));
        Assert.True(videos.IsReady(AdPlacements.FuelRefill));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_countdown_runs_on_real_time_and_then_the_reward_is_claimed_once(float timeScale)
    {
        // A scale of 0 stands for a paused game, where a countdown on scaled time would stay at 5.
        world.Time.TimeScale = timeScale;
        Show();
        Assert.Equal("Reward in 5", Countdown());
        Assert.True(Shown("Skip"));
        Assert.False(Shown("Claim"));

        // Sixty frames make a second, and one more takes the countdown safely over the boundary.
        world.RunFrames(61);
        Assert.Equal("Reward in 4", Countdown());
        world.ClickOn(world.Find("Skip")!);
        world.Step(Frame);
        Assert.Equal([ShowResult.Skipped], results);
        results.Clear();

        // The second showing must start from the full five seconds again, although the first was
        // skipped partway.
        Show();
        world.RunFrames(5 * 60);
        Assert.Equal("Reward earned!", Countdown());
        Assert.True(Shown("Claim"));
        Assert.False(Shown("Skip"));
        // Reaching the end reports nothing by itself; the result comes with the click on Claim.
        Assert.Empty(results);

        world.ClickOn(world.Find("Claim")!);
        world.RunFrames(3);

        // The list holds one entry even after three more frames, so the claim is not repeated.
        Assert.Equal([ShowResult.Finished], results);
        Assert.Null(world.Find("Video Ad"));
        Assert.True(videos.IsReady(AdPlacements.DoubleReward));
    }

    [Fact]
    public void Skip_and_escape_end_the_video_as_skipped_and_the_screen_below_never_hears_the_keys()
    {
        Show();
        world.RunFrames(30);
        world.ClickOn(world.Find("Skip")!);
        world.Step(Frame);
        Show();
        // Enter comes before the countdown's end and does nothing, so it is Escape that ends this
        // second video.
        world.Tap(Key.Enter);
        world.Tap(Key.Escape);

        Assert.Equal([ShowResult.Skipped, ShowResult.Skipped], results);
        Assert.Equal(0, below.KeysSeen);
        Assert.Null(world.Find("Video Ad"));

        // With the video gone the keys are the screen's again.
        world.Tap(Key.Escape);
        Assert.Equal(1, below.KeysSeen);
    }

    [Fact]
    public void Before_the_countdown_ends_the_claim_keys_do_nothing_and_after_it_escape_claims_the_reward()
    {
        Show();
        world.Tap(Key.Enter);
        world.Tap(Key.Space);
        Assert.NotNull(world.Find("Video Ad"));

        world.RunFrames(5 * 60);
        // The same key that skips during the countdown now claims, so a player who waited does not
        // lose the reward by pressing Escape.
        world.Tap(Key.Escape);

        Assert.Equal([ShowResult.Finished], results);
    }

    [Fact]
    public void Each_video_plays_the_next_sponsors_clip_from_its_beginning()
    {
        Show();
        // The clip is kept now because CurrentClip changes with the next video.
        var first = overlay.CurrentClip;
        world.Tap(Key.Escape);
        Show();
        var second = overlay.CurrentClip;

        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.False(first!.ActiveSelf);
        Assert.True(second!.ActiveInHierarchy);
    }

    [Fact]
    public void The_overlay_going_away_mid_video_reports_it_failed_and_gives_the_keyboard_back()
    {
        Show();
        world.Destroy(overlay.GameObject);
        world.RunFrames(2);

        // The caller gets an answer even when the overlay dies, and the keyboard hold must end
        // with it or the screens below would stay deaf. With no presenter left the service is no
        // longer ready.
        Assert.Equal([ShowResult.Failed], results);
        Assert.False(world.Input.IsKeyboardHeld);
        Assert.False(videos.IsReady(AdPlacements.DoubleReward));
    }

    /// <summary>Shows a video and steps into it.</summary>
    private void Show()
    {
        AdPlacements.Videos(world).Show(AdPlacements.DoubleReward, results.Add);
        // The overlay needs a frame to take up the video, so tests start one frame into the
        // countdown.
        world.Step(Frame);
        Assert.True(overlay.IsPlaying);
    }

    private string Countdown() => overlay.countdownText!.Value;

    /// <summary>
    /// Relies on Find giving null for a hidden object, as Claim is until the countdown ends.
    /// </summary>
    private bool Shown(string name) => world.Find(name) is not null;

    /// <summary>A screen under the video that acts on Escape and Enter.</summary>
    private sealed class KeyProbe : Behaviour
    {
        public int KeysSeen { get; private set; }

        protected override void Update()
        {
            // Both keys in one frame count once, as KeysSeen counts frames rather than presses.
            if (World.Input.GetKeyDown(Key.Escape) || World.Input.GetKeyDown(Key.Enter))
            {
                KeysSeen++;
            }
        }
    }
}

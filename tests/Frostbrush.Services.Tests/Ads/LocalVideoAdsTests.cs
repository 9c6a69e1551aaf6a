/*
 * Checks when a local video ad counts as ready, when it is shown and how its result gets back to
 * the game. A fake presenter stands in for the screen: it records each request and holds the
 * callback until the test ends the video. Results travel through the dispatcher, so a test shows
 * an ad, ends it, and then drains one frame before it expects anything in the results list. The
 * test framework builds a new instance for each case, so the shared fields start empty every time.
 */
using Frostbrush.Engine;
using Frostbrush.Services.Ads;

namespace Frostbrush.Services.Tests.Ads;

public class LocalVideoAdsTests
{
    private readonly MainThreadDispatcher dispatcher = new();
    private readonly CapturingLogSink logged = new();
    private readonly FakePresenter presenter = new();
    private readonly List<ShowResult> results = [];

    /// <summary>
    /// Initializes before attaching, the reverse of the readiness test below, so between them both
    /// orders are covered.
    /// </summary>
    private LocalVideoAds Started(VideoAdsMode mode = VideoAdsMode.Normal, bool attach = true)
    {
        var ads = new LocalVideoAds(dispatcher, new DebugLog(logged), mode);
        ads.Initialize("frostbrush-test", testMode: false);
        if (attach)
        {
            ads.Attach(presenter);
        }

        return ads;
    }

    /// <summary>
    /// One drain stands for one frame of the game; without it no result reaches the callback.
    /// </summary>
    private void NextFrame() => dispatcher.Drain(new DebugLog(logged));

    [Theory]
    [InlineData("rewardedVideo")]
    [InlineData("freeSpin")]
    [InlineData("doubleReward")]
    [InlineData("fuelRefill")]
    public void Each_game_placement_is_ready_once_started_with_a_presenter(string placement)
    {
        var ads = new LocalVideoAds(dispatcher, new DebugLog(logged));
        ads.Attach(presenter);
        // A presenter alone is not enough: the service must also have been initialized.
        Assert.False(ads.IsReady(placement));

        ads.Initialize("frostbrush-test", testMode: false);

        Assert.True(ads.IsReady(placement));
    }

    /// <summary>
    /// Each row breaks readiness in its own way: no presenter, a placement name that is not
    /// offered, an empty name, or the NeverReady mode. The last row shows that AlwaysFail does not
    /// make an unknown placement ready.
    /// </summary>
    [Theory]
    [InlineData(VideoAdsMode.Normal, false, "doubleReward")]
    [InlineData(VideoAdsMode.Normal, true, "interstitial")]
    [InlineData(VideoAdsMode.Normal, true, "")]
    [InlineData(VideoAdsMode.NeverReady, true, "doubleReward")]
    [InlineData(VideoAdsMode.AlwaysFail, true, "interstitial")]
    public void A_video_that_is_not_ready_shows_nothing_and_never_calls_back(VideoAdsMode mode, bool attach, string placement)
    {
        var ads = Started(mode, attach);
        Assert.False(ads.IsReady(placement));

        ads.Show(placement, results.Add);
        NextFrame();

        Assert.Empty(presenter.Requests);
        Assert.Empty(results);
        Assert.False(ads.IsPlaying);
    }

    [Fact]
    public void Nothing_is_shown_before_the_service_is_started()
    {
        var ads = new LocalVideoAds(dispatcher, new DebugLog(logged));
        ads.Attach(presenter);

        ads.Show("fuelRefill", results.Add);
        NextFrame();

        Assert.Empty(presenter.Requests);
        Assert.Empty(results);
    }

    [Theory]
    [InlineData(ShowResult.Finished)]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void The_presenters_result_reaches_the_game_once_in_a_later_frame(ShowResult ending)
    {
        var ads = Started();
        ads.Show("doubleReward", results.Add);
        var request = Assert.Single(presenter.Requests);
        Assert.Equal(new VideoAdRequest("doubleReward", false), request);

        presenter.End(ending);
        // A presenter may report twice, and only the first report counts. With Skipped as the
        // ending, this extra Finished must not appear, so the results hold just Skipped after two
        // frames.
        presenter.End(ShowResult.Finished);
        Assert.Empty(results);

        NextFrame();
        NextFrame();

        Assert.Equal([ending], results);
        Assert.True(ads.IsReady("doubleReward"));
    }

    [Fact]
    public void A_presenter_that_answers_inside_the_show_is_still_heard_in_a_later_frame()
    {
        var ads = Started();
        // The fake now calls back from within Play, before Show has returned. The result must
        // still wait for the drain, so game code is never re-entered from its own Show call.
        presenter.AnswerAtOnce = ShowResult.Finished;

        ads.Show("fuelRefill", results.Add);

        Assert.Empty(results);
        NextFrame();
        Assert.Equal([ShowResult.Finished], results);
    }

    [Fact]
    public void A_second_show_while_a_video_plays_is_refused_until_the_first_has_called_back()
    {
        var ads = Started();
        var second = new List<ShowResult>();
        ads.Show("doubleReward", results.Add);

        Assert.False(ads.IsReady("fuelRefill"));
        ads.Show("fuelRefill", second.Add);
        presenter.End(ShowResult.Finished);
        // The video has ended but its callback is still queued, and that still counts as busy.
        // Only the frame that delivers the result frees the service.
        Assert.False(ads.IsReady("fuelRefill"));
        NextFrame();

        Assert.Single(presenter.Requests);
        Assert.Equal([ShowResult.Finished], results);
        // The refused show is dropped rather than queued: its callback gets no result at all, not
        // even Failed.
        Assert.Empty(second);
        Assert.True(ads.IsReady("fuelRefill"));
    }

    [Fact]
    public void The_next_video_can_be_shown_from_the_callback_of_the_last()
    {
        var ads = Started();
        // The service must have left its playing state before it runs the callback, or this nested
        // Show would be refused and the request count would stay at 1.
        ads.Show("rewardedVideo", r =>
        {
            results.Add(r);
            ads.Show("rewardedVideo", results.Add);
        });
        presenter.End(ShowResult.Finished);
        NextFrame();
        presenter.End(ShowResult.Skipped);
        NextFrame();

        Assert.Equal(2, presenter.Requests.Count);
        Assert.Equal([ShowResult.Finished, ShowResult.Skipped], results);
    }

    [Fact]
    public void Always_fail_is_ready_without_a_presenter_and_fails_every_show_without_playing()
    {
        // Failing needs no screen, so this mode is ready with no presenter attached, and the
        // failure still arrives a frame later like any other result.
        var ads = Started(VideoAdsMode.AlwaysFail, attach: false);
        Assert.True(ads.IsReady("freeSpin"));

        ads.Show("freeSpin", results.Add);
        Assert.Empty(results);
        NextFrame();

        Assert.Equal([ShowResult.Failed], results);
        Assert.Empty(presenter.Requests);
    }

    [Fact]
    public void A_presenter_taken_away_mid_video_ends_it_as_failed_and_its_late_answer_is_ignored()
    {
        var ads = Started();
        ads.Show("doubleReward", results.Add);

        ads.Detach(presenter);
        // The fake still holds the callback from Play, so this late Finished does reach the
        // service. Detaching has already settled the show as Failed, and a second result would
        // break the once-only rule.
        presenter.End(ShowResult.Finished);
        NextFrame();

        Assert.Equal([ShowResult.Failed], results);
        Assert.False(ads.IsReady("doubleReward"));
    }

    [Fact]
    public void Starting_twice_keeps_the_first_game_identifier_and_says_so()
    {
        var ads = Started();
        ads.Initialize("another", testMode: true);

        Assert.Equal("frostbrush-test", ads.GameId);
        Assert.False(ads.TestMode);
        Assert.Contains(logged.Messages(LogLevel.Warning), m => m.Contains("already started", StringComparison.Ordinal));
        // Assert.Throws accepts only this exact exception type, not one derived from it. A new
        // instance is needed because the one above has already started.
        Assert.Throws<ArgumentException>(() => new LocalVideoAds(dispatcher, new DebugLog()).Initialize(" ", false));
    }

    private sealed class FakePresenter : IVideoAdPresenter
    {
        private Action<ShowResult>? onEnded;

        public List<VideoAdRequest> Requests { get; } = [];

        public ShowResult? AnswerAtOnce { get; set; }

        public void Play(VideoAdRequest request, Action<ShowResult> ended)
        {
            Requests.Add(request);
            onEnded = ended;
            // Set only by the test that needs an answer during Play; left null, the video stays
            // open until End is called.
            if (AnswerAtOnce is { } answer)
            {
                ended(answer);
            }
        }

        /// <summary>
        /// Does nothing before the first Play. The callback is kept after use, which lets tests
        /// send repeated or late answers.
        /// </summary>
        public void End(ShowResult result) => onEnded?.Invoke(result);
    }
}

using System.Collections.Frozen;
using Frostbrush.Engine;

namespace Frostbrush.Services.Ads;

/// <summary>
/// The game's own rewarded-video service: it knows the game's placements and has its videos played by a presenter
/// (the in-game overlay). Nothing is ready before <see cref="Initialize"/>, without a presenter, for a placement it
/// does not know, or while a video is playing, so a second show during a video is refused like any show of a
/// video that is not ready: nothing is shown and that callback never runs. The finish callback of an accepted show
/// runs exactly once, on the main thread through the world's dispatcher, in a frame after the show.
/// Used from the main thread only.
/// </summary>
public sealed class LocalVideoAds : IVideoAds
{
    /// <summary>Every rewarded placement the game shows.</summary>
    public static readonly FrozenSet<string> Placements = FrozenSet.Create(StringComparer.Ordinal,
        "rewardedVideo",
        "freeSpin",
        "doubleReward",
        "fuelRefill");

    private readonly MainThreadDispatcher dispatcher;
    private readonly DebugLog log;
    private IVideoAdPresenter? presenter;
    private Playing? playing;

    public LocalVideoAds(MainThreadDispatcher dispatcher, DebugLog log, VideoAdsMode mode = VideoAdsMode.Normal)
    {
        this.dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        Mode = mode;
    }

    public VideoAdsMode Mode { get; }

    /// <summary>The game identifier given at start-up; null before it.</summary>
    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public bool IsInitialized => GameId is not null;

    /// <summary>Whether a shown video has not yet reported how it ended.</summary>
    public bool IsPlaying => playing is not null;

    /// <summary>The one who plays the videos; null while there is none.</summary>
    public IVideoAdPresenter? Presenter => presenter;

    /// <summary>Starts the service, once, at start-up; a later call changes nothing and says so in the log.</summary>
    /// <exception cref="ArgumentException">The game identifier is empty or blank.</exception>
    public void Initialize(string gameId, bool testMode)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(gameId);
        if (GameId is not null)
        {
            log.LogWarning($"Video ads: already started as '{GameId}'; starting again as '{gameId}' is ignored.");
            return;
        }

        GameId = gameId;
        TestMode = testMode;
    }

    /// <summary>Gives the service its presenter; a presenter attached later replaces it.</summary>
    public void Attach(IVideoAdPresenter videoPresenter) =>
        presenter = videoPresenter ?? throw new ArgumentNullException(nameof(videoPresenter));

    /// <summary>
    /// Takes the presenter away (it is going). A video it was playing ends as failed, since nobody can finish it
    /// now; its own late report is ignored.
    /// </summary>
    public void Detach(IVideoAdPresenter videoPresenter)
    {
        if (!ReferenceEquals(presenter, videoPresenter))
        {
            return;
        }

        presenter = null;
        if (playing is { PlayedBy: not null } current && ReferenceEquals(current.PlayedBy, videoPresenter))
        {
            current.Report(ShowResult.Failed);
        }
    }

    public bool IsReady(string placementId) =>
        IsInitialized && placementId is not null && Placements.Contains(placementId) && playing is null && Mode switch
        {
            VideoAdsMode.Normal => presenter is not null,
            VideoAdsMode.AlwaysFail => true,
            _ => false,
        };

    public void Show(string placementId, Action<ShowResult> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        if (!IsReady(placementId))
        {
            log.LogWarning($"Video ads: no video is ready for '{placementId}'; nothing is shown.");
            return;
        }

        var current = new Playing(this, onFinished, Mode == VideoAdsMode.Normal ? presenter : null);
        playing = current;
        if (current.PlayedBy is { } player)
        {
            player.Play(new VideoAdRequest(placementId, TestMode), current.Report);
        }
        else
        {
            current.Report(ShowResult.Failed);
        }
    }

    private void Deliver(Playing ended, ShowResult result)
    {
        if (ReferenceEquals(playing, ended))
        {
            playing = null;
        }

        ended.OnFinished(result);
    }

    /// <summary>One accepted show: the first report of how it ended wins, and reaches the game in a later frame.</summary>
    private sealed class Playing(LocalVideoAds owner, Action<ShowResult> onFinished, IVideoAdPresenter? playedBy)
    {
        private int reported;

        public Action<ShowResult> OnFinished { get; } = onFinished;

        public IVideoAdPresenter? PlayedBy { get; } = playedBy;

        /// <summary>Safe from any thread and at any time; only the first call counts.</summary>
        public void Report(ShowResult result)
        {
            if (Interlocked.Exchange(ref reported, 1) == 0)
            {
                owner.dispatcher.Post(() => owner.Deliver(this, result));
            }
        }
    }
}

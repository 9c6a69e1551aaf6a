using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Services.Ads;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// Plays the rewarded videos of the world's <see cref="LocalVideoAds"/>: a short sponsor clip over everything,
/// with a countdown to the reward. Skip (or Escape) before the countdown ends reports skipped; once it has ended,
/// the claim button (or Enter, Space, Escape) closes the video and reports finished; it never closes by itself.
/// It runs on unscaled time, so it plays while the game is paused, and while it is open it takes the pointer
/// (a full-screen backdrop) and the keyboard from the screens below.
/// </summary>
public sealed class VideoAdOverlay : Behaviour, IVideoAdPresenter
{
    /// <summary>Seconds of video before the reward is earned.</summary>
    public float videoSeconds = 5f;

    /// <summary>The whole-screen part, shown while a video plays.</summary>
    public GameObject? screen;

    /// <summary>The sponsor clips; each video plays the next one.</summary>
    public GameObject[] clips = [];

    public Text? countdownText;
    public Image? progressBar;
    public GameObject? skipButton;
    public GameObject? claimButton;

    /// <summary>Shown when the service runs in test mode.</summary>
    public GameObject? testBadge;

    private Action<ShowResult>? onEnded;
    private LocalVideoAds? videos;
    private float elapsed;
    private int shownSeconds = -1;
    private int clipsPlayed;

    public bool IsPlaying => onEnded is not null;

    /// <summary>Whether the countdown is over and the reward can be claimed.</summary>
    public bool RewardEarned => IsPlaying && elapsed >= videoSeconds;

    /// <summary>The sponsor clip of the video playing now, or null.</summary>
    public GameObject? CurrentClip { get; private set; }

    /// <summary>Main thread, called by the video service.</summary>
    public void Play(VideoAdRequest request, Action<ShowResult> ended)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(ended);
        if (IsPlaying)
        {
            // The service plays one at a time; a second request cannot be shown over the first.
            ended(ShowResult.Failed);
            return;
        }

        onEnded = ended;
        elapsed = 0f;
        shownSeconds = -1;
        CurrentClip = clips.Length > 0 ? clips[clipsPlayed++ % clips.Length] : null;
        foreach (var clip in clips)
        {
            clip.SetActive(clip == CurrentClip);
        }

        testBadge?.SetActive(request.TestMode);
        World.Input.HoldKeyboard(this);
        screen?.SetActive(true);
        ShowProgress();
    }

    /// <summary>The skip button (main thread).</summary>
    public void Skip() => End(ShowResult.Skipped);

    /// <summary>The claim button (main thread): only once the reward is earned.</summary>
    public void Claim()
    {
        if (RewardEarned)
        {
            End(ShowResult.Finished);
        }
    }

    protected override void Awake()
    {
        screen?.SetActive(false);
        videos = World.Services.Get<IVideoAds>() as LocalVideoAds;
        videos?.Attach(this);
    }

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        var input = World.Input;
        if (RewardEarned && (input.GetKeyDownFor(Key.Escape, this) || input.GetKeyDownFor(Key.Enter, this) || input.GetKeyDownFor(Key.Space, this)))
        {
            Claim();
            return;
        }

        if (input.GetKeyDownFor(Key.Escape, this))
        {
            Skip();
            return;
        }

        elapsed += World.Time.UnscaledDeltaTime;
        ShowProgress();
    }

    protected override void OnDestroy()
    {
        videos?.Detach(this);
        if (IsPlaying)
        {
            End(ShowResult.Failed);
        }
    }

    private void ShowProgress()
    {
        var earned = elapsed >= videoSeconds;
        skipButton?.SetActive(!earned);
        claimButton?.SetActive(earned);
        if (progressBar is not null)
        {
            progressBar.FillAmount = videoSeconds > 0f ? Math.Clamp(elapsed / videoSeconds, 0f, 1f) : 1f;
        }

        // The text changes once a second, not every frame.
        var seconds = earned ? 0 : (int)MathF.Ceiling(videoSeconds - elapsed);
        if (countdownText is not null && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdownText.Value = earned ? "Reward earned!" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void End(ShowResult result)
    {
        if (onEnded is not { } ended)
        {
            return;
        }

        onEnded = null;
        World.Input.ReleaseKeyboard(this);
        screen?.SetActive(false);
        ended(result);
    }
}

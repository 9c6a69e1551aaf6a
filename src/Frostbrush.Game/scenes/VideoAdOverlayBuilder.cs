/*
 * Builds the rewarded-video overlay and the object that starts the video service, both under the
 * owner passed in. Build lays out the video frame with its clips and badges, then the progress bar
 * and buttons below it, and finally adds a VideoAdOverlay that receives references to the parts it
 * controls. The buttons are made before that component exists, so their handlers reach it through
 * a captured variable assigned at the end. Only the inner screen is left hidden; the canvas
 * carrying the component stays active.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rewards;
using Frostbrush.Services.Ads;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The rewarded-video overlay on a canvas above every other screen, loading screen included, and the start-up of
/// the video service. Both hang under an object that lives for the whole run, so a video can open over the menu
/// or a rink.
/// </summary>
public static class VideoAdOverlayBuilder
{
    /// <summary>Above the loading screen's canvas.</summary>
    public const int SortingOrder = LoadingScreenBuilder.SortingOrder + 100;

    /// <summary>
    /// Also sets the progress bar's width and the offsets of the bar and buttons, so they follow a
    /// change of size.
    /// </summary>
    public static readonly Vector2 VideoSize = new(960f, 540f);

    private static readonly Color Backdrop = new(0.01f, 0.02f, 0.04f, 0.95f);
    private static readonly Color Pill = new(0f, 0f, 0f, 0.6f);
    private static readonly Color AdYellow = new(1f, 0.82f, 0.2f);
    private static readonly Color TrackColor = new(1f, 1f, 1f, 0.18f);
    private static readonly Color ClaimColor = new(0.2f, 0.78f, 0.42f);

    /// <summary>Builds the overlay and the service's start-up under <paramref name="owner"/>.</summary>
    public static VideoAdOverlay Build(SceneBuildContext ctx, Transform owner)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(owner);
        // Registering settings is optional: without them the defaults supply the game id.
        var settings = ctx.World.Services.Get<VideoAdsSettings>() ?? VideoAdsSettings.Default;
        ctx.CreateObject("Video Ads", owner).AddComponent<VideoAdsStartup>(s => s.gameId = settings.GameId);

        var canvasObject = Canvas(ctx, "Video Ad Canvas", SortingOrder, owner).GameObject;
        var screen = Fill(ctx, "Video Ad", canvasObject.Transform);
        // The backdrop takes every click, so nothing below is pressed through the video.
        Panel(screen, Backdrop, 0f);

        var center = new Vector2(0.5f, 0.5f);
        // Raised 16 from the centre, so the frame spans -286 to 254 vertically and leaves room for
        // the bar and buttons below.
        var video = Place(ctx, "Video", screen.Transform, center, center, new Vector2(0f, -16f), VideoSize);
        Panel(video, Color.Black, 16f);
        // Cuts off whatever a clip draws beyond the frame.
        video.AddComponent<RectMask>();
        // Created before the badges and countdown so that those are drawn on top of the clips.
        GameObject[] clips = [SponsorClipsBuilder.Sharpening(ctx, video.Transform), SponsorClipsBuilder.Cocoa(ctx, video.Transform)];

        var top = new Vector2(0.5f, 0f);
        var badge = Place(ctx, "Ad Badge", video.Transform, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(20f, 18f), new Vector2(52f, 30f));
        Panel(badge, AdYellow, 6f);
        Label(Fill(ctx, "Caption", badge.Transform), "AD", 18f, color: Color.Black, bold: true);
        Label(Place(ctx, "Sponsored", video.Transform, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(84f, 18f), new Vector2(200f, 30f)),
            "Sponsored", 18f, TextAlignment.MiddleLeft, new Color(1f, 1f, 1f, 0.8f));
        // Starts at 190, inside the Sponsored label's box of 84 to 284, so that word has to stay
        // under 106 units wide to keep clear of it.
        var testBadge = Place(ctx, "Test Badge", video.Transform, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(190f, 18f), new Vector2(80f, 30f));
        Panel(testBadge, new Color(0.9f, 0.2f, 0.2f), 6f);
        Label(Fill(ctx, "Caption", testBadge.Transform), "TEST", 18f, bold: true);
        testBadge.SetActive(false);

        var pill = Place(ctx, "Countdown", video.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 16f), new Vector2(240f, 40f));
        Panel(pill, Pill, 20f);
        var countdown = Label(Fill(ctx, "Text", pill.Transform), "Reward in 5", 22f, bold: true);

        // Hangs by its top edge at 270 - 6 = 264, which is 10 units below the video's bottom at
        // 254.
        var track = Place(ctx, "Progress", screen.Transform, center, top, new Vector2(0f, (VideoSize.Y / 2f) - 6f), new Vector2(VideoSize.X, 6f));
        Panel(track, TrackColor, 3f);
        var bar = Fill(ctx, "Bar", track.Transform).AddComponent<Image>(i =>
        {
            i.Color = AdYellow;
            i.CornerRadius = 3f;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
        });

        // Gives 308, so the 56-high claim button starts at 280, 10 units below the progress bar's
        // end at 270.
        var buttonsY = (VideoSize.Y / 2f) + 38f;
        // Both button lambdas capture this variable, not its present value, so they see the
        // overlay once it is assigned below. Until then the null check makes a click do nothing.
        VideoAdOverlay? overlay = null;
        var skip = Button(ctx, "Skip", screen.Transform, center, new Vector2((VideoSize.X / 2f) - 80f, buttonsY), new Vector2(160f, 52f), "Skip", () => overlay?.Skip());
        // The factory's Button sets TargetGraphic to its background, so it is not null here.
        skip.TargetGraphic!.Color = new Color(0.3f, 0.34f, 0.42f);
        var claim = Button(ctx, "Claim", screen.Transform, center, new Vector2(0f, buttonsY), new Vector2(300f, 56f), "Claim reward", () => overlay?.Claim(), 26f);
        claim.TargetGraphic!.Color = ClaimColor;
        claim.GameObject.SetActive(false);
        // Hides the screen rather than the canvas object, which has to stay active for the
        // component added next.
        screen.SetActive(false);

        // Placed on the canvas object because a component on the hidden screen would be inactive
        // along with it.
        overlay = canvasObject.AddComponent<VideoAdOverlay>(o =>
        {
            o.screen = screen;
            o.clips = clips;
            o.countdownText = countdown;
            o.progressBar = bar;
            o.skipButton = skip.GameObject;
            o.claimButton = claim.GameObject;
            o.testBadge = testBadge;
        });
        return overlay;
    }
}

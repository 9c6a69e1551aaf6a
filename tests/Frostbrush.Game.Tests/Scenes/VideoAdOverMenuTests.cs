/*
 * Checks that a video ad shown over the upgrade screen takes the input meant for the menu beneath
 * it. The constructor registers a local ad service before the menu boots, and the test then opens
 * the upgrade screen, starts an ad and clicks and presses Escape while it plays. The ad reports
 * its outcome through a callback that fills the results list.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rewards;
using Frostbrush.Services.Ads;

namespace Frostbrush.Game.Tests.Scenes;

public class VideoAdOverMenuTests
{
    private readonly World world = new();
    private readonly List<ShowResult> results = [];

    public VideoAdOverMenuTests()
    {
        world.Services.Set<IVideoAds>(new LocalVideoAds(world.Dispatcher, world.Log));
        world.BootToMenu();
    }

    [Fact]
    public void The_start_scenes_overlay_plays_over_the_menu_and_keeps_the_menus_keys_and_clicks_from_it()
    {
        world.ClickOn(world.Find("Upgrades")!);
        world.RunFrames(2);
        Assert.True(AdPlacements.Videos(world).IsReady(AdPlacements.FuelRefill));

        AdPlacements.Videos(world).Show(AdPlacements.FuelRefill, results.Add);
        world.RunFrames(2);
        Assert.True(world.FindObjectOfType<VideoAdOverlay>()!.IsPlaying);

        // Under the video, the upgrade screen's buttons take no click and Escape does not leave the screen.
        world.ClickOn(world.Find("Upgrade Screen")!);
        world.Tap(Key.Escape);
        world.RunFrames(2);

        // Exactly one Skipped result shows that the input ended the ad once, and the lookups below
        // show that it did not also close the screen underneath.
        Assert.Equal([ShowResult.Skipped], results);
        Assert.NotNull(world.Find("Upgrade Screen"));
        Assert.Null(world.Find("Main Screen"));
    }
}

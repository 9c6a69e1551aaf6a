/*
 * Checks how progress changes made through `World.PlayFabData` reach the in-memory save, the
 * revision counter and the scripted backend. Each test makes its changes and then runs a frame,
 * because the backend's answers are posted and the stored objects, log lines and error handling
 * appear only once they run. Upload counts come from the calls the backend recorded, so they are
 * independent of the revision.
 */
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Backend;

public class ProgressTests : PlayerDataFixture
{
    [Fact]
    public void A_free_case_added_and_taken_leaves_the_count_and_revision_but_uploads_twice()
    {
        var save = Player.Data.SaveData;
        World.PlayFabData.AddFreeCase(1);
        Assert.Equal(1, World.PlayFabData.GetFreeCasesCount(1));
        World.PlayFabData.SubtractFreeCase(1);
        Frame();

        Assert.Equal(0, save.freeCases[1]);
        Assert.Equal(0, save.rev);
        Assert.Equal(2, Uploads(PlayFabData.BASIC_DATA));
        Assert.Contains("Basic data saved successfully", Sink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_skin_owned_already_is_appended_again_with_a_new_revision()
    {
        World.PlayFabData.AddNewSkin(4);
        World.PlayFabData.AddNewSkin(4);
        Frame();

        // Ids are not made unique: two additions of 4 give two entries, and each addition raises
        // the revision and uploads once.
        Assert.Equal([4, 4], Player.Data.SkinsData.ownedIds);
        Assert.Equal(2, Player.Data.SkinsData.revision);
        Assert.Equal(2, Uploads(PlayFabData.OWNED_SKINS));
        Assert.Contains("\"revision\":2", Backend.Objects[PlayFabData.OWNED_SKINS], StringComparison.Ordinal);
    }

    [Fact]
    public void Score_upgrade_and_tutorial_changes_raise_the_revision_and_upload_while_counters_do_not()
    {
        World.PlayFabData.SetLevelScore(3, 1234);
        World.PlayFabData.AddUpgradeLevel(1);
        World.PlayFabData.SetTutorialStage(5);
        World.PlayFabData.AddPuckCollected();
        World.PlayFabData.AddLineDone(3);
        Frame();

        var save = Player.Data.SaveData;
        // Three changes raise the revision to 3, yet two basic-data uploads are expected below, so
        // the two counts must not be assumed equal.
        Assert.Equal(3, save.rev);
        Assert.Equal((1234f, 1, 5), (World.PlayFabData.GetLevelScore(3), World.PlayFabData.GetUpgradeLevel(1), World.PlayFabData.GetTutorialStage()));
        Assert.Equal((1, 3), (World.PlayFabData.GetOtherStat(0), World.PlayFabData.GetOtherStat(2)));
        Assert.Equal(0.2f, World.PlayFabData.GetUpgradeDivided(1));
        Assert.Equal(2, Uploads(PlayFabData.BASIC_DATA));
        Assert.Contains("SCORE SAVED: 1234", Sink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_failed_upload_shows_the_retry_panel_and_keeps_the_change()
    {
        var panel = World.CreateObject("Retry");
        panel.SetActive(false);
        Player.loadingManager = World.CreateObject("Loading").AddComponent<LoadingManager>(l => l.retryPanel = panel);
        // The failure has to be queued before the win is added, because the backend picks it up
        // when the call is made, not when it is answered.
        Backend.FailNext(nameof(ScriptedBackend.SetObjects), ScriptedBackend.Timeout);

        World.PlayFabData.AddMpWin();
        Frame();

        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, World.PlayFabData.GetMpWins());
        Assert.Contains(ScriptedBackend.Timeout.Report, Sink.Entries.Select(e => e.Message));
    }
}

using Frostbrush.Game.Backend;

namespace Frostbrush.Game.Tests.Backend;

public class ProgressTests : PlayerDataFixture
{
    [Fact]
    public void A_free_case_added_and_taken_leaves_the_count_and_revision_but_uploads_twice()
    {
        var save = Player.Data.SaveData;
        PlayFabData.AddFreeCase(1);
        Assert.Equal(1, PlayFabData.GetFreeCasesCount(1));
        PlayFabData.SubtractFreeCase(1);
        Frame();

        Assert.Equal(0, save.freeCases[1]);
        Assert.Equal(0, save.rev);
        Assert.Equal(2, Uploads(PlayFabData.BASIC_DATA));
        Assert.Contains("Basic data saved successfully", Sink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_skin_owned_already_is_appended_again_with_a_new_revision()
    {
        PlayFabData.AddNewSkin(4);
        PlayFabData.AddNewSkin(4);
        Frame();

        Assert.Equal([4, 4], Player.Data.SkinsData.ownedIds);
        Assert.Equal(2, Player.Data.SkinsData.revision);
        Assert.Equal(2, Uploads(PlayFabData.OWNED_SKINS));
        Assert.Contains("\"revision\":2", Backend.Objects[PlayFabData.OWNED_SKINS], StringComparison.Ordinal);
    }

    [Fact]
    public void Score_upgrade_and_tutorial_changes_raise_the_revision_and_upload_while_counters_do_not()
    {
        PlayFabData.SetLevelScore(3, 1234);
        PlayFabData.AddUpgradeLevel(1);
        PlayFabData.SetTutorialStage(5);
        PlayFabData.AddPuckCollected();
        PlayFabData.AddLineDone(3);
        Frame();

        var save = Player.Data.SaveData;
        Assert.Equal(3, save.rev);
        Assert.Equal((1234f, 1, 5), (PlayFabData.GetLevelScore(3), PlayFabData.GetUpgradeLevel(1), PlayFabData.GetTutorialStage()));
        Assert.Equal((1, 3), (PlayFabData.GetOtherStat(0), PlayFabData.GetOtherStat(2)));
        Assert.Equal(0.2f, PlayFabData.GetUpgradeDivided(1));
        Assert.Equal(2, Uploads(PlayFabData.BASIC_DATA));
        Assert.Contains("SCORE SAVED: 1234", Sink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_failed_upload_shows_the_retry_panel_and_keeps_the_change()
    {
        var panel = World.CreateObject("Retry");
        panel.SetActive(false);
        Player.loadingManager = World.CreateObject("Loading").AddComponent<LoadingManager>(l => l.retryPanel = panel);
        Backend.FailNext(nameof(ScriptedBackend.SetObjects), ScriptedBackend.Timeout);

        PlayFabData.AddMpWin();
        Frame();

        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, PlayFabData.GetMpWins());
        Assert.Contains(ScriptedBackend.Timeout.Report, Sink.Entries.Select(e => e.Message));
    }
}

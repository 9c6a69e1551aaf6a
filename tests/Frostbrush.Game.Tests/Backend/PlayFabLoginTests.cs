/*
 * Runs the start of the game, from sign-in through merge to the loaded menu, against a scripted
 * backend. The fixture supplies the backend, the player, the loading manager and its panels; a
 * test sets up stored objects or failures, steps frames so that answers are delivered, then checks
 * the record, the calls made and the progress. By default the backend answers by itself; with Hold
 * set, a request waits until the test answers it, which fixes the order. Separate classes cover
 * the merge, failures with retry or offline play, and linking a platform account.
 */
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Tests.Backend;

public class StartupMergeTests : SignInFixture
{
    [Fact]
    public void A_new_device_on_an_existing_account_takes_the_backends_record_and_uploads_nothing()
    {
        // All three objects exist, so none is missing and needs an upload. The refill text is read
        // day first, then month, as the date expected below shows.
        Backend.Objects[PlayFabData.BASIC_DATA] = RecordJson.Write(new SaveFile { rev = 0, earned = 777, energy = 2, nextRefill = "05/03/2026 13:00:00" });
        Backend.Objects[PlayFabData.OWNED_SKINS] = RecordJson.Write(new OwnedSkinsData { ownedIds = [3] });
        Backend.Objects[PlayFabData.OWNED_STICKERS] = RecordJson.Write(new OwnedStickersData());

        Frames(12);

        Assert.Equal(777, Player.Data.SaveData.earned);
        Assert.Equal([3], Player.Data.SkinsData.ownedIds);
        Assert.Empty(Uploads);
        Assert.Equal(new DateTime(2026, 3, 5, 13, 0, 0), Player.Record.nextEnergyRefill);
        Assert.Equal(("device-" + Device.DeviceId, 0.6f), (Player.Sync.entityId, Loading.progress));
        Assert.True(Loading.isLoaded);
        Assert.Equal(Backend.Now, Player.Clock.serverTime);
    }

    /// <summary>
    /// The scripted backend starts without stored objects here, so all three are missing, and they
    /// must go together rather than in three requests.
    /// </summary>
    [Fact]
    public void A_new_account_gets_all_three_objects_in_one_upload()
    {
        Frames(12);

        var upload = Assert.Single(Uploads);
        Assert.Equal([PlayFabData.OWNED_SKINS, PlayFabData.OWNED_STICKERS, PlayFabData.BASIC_DATA], Objects(upload).Select(o => o.Name));
        Assert.True(Sink.Contains("Successfully uploaded new revision for 3 objects"));
        Assert.True(Loading.isLoaded);
    }

    /// <summary>
    /// At 12 against 12 the backend's earned value of 5 replaces the local 9. At 13 the local 9
    /// stays and is sent.
    /// </summary>
    [Theory]
    [InlineData(12, false)]
    [InlineData(13, true)]
    public void The_backend_wins_a_tie_and_a_newer_local_copy_is_uploaded(int localRev, bool uploaded)
    {
        Backend.Objects[PlayFabData.BASIC_DATA] = RecordJson.Write(new SaveFile { rev = 12, earned = 5 });
        Backend.Objects[PlayFabData.OWNED_SKINS] = RecordJson.Write(new OwnedSkinsData());
        Backend.Objects[PlayFabData.OWNED_STICKERS] = RecordJson.Write(new OwnedStickersData());
        Player.Data.SaveData.rev = localRev;
        Player.Data.SaveData.earned = 9;

        Frames(12);

        Assert.Equal(uploaded ? 9 : 5, Player.Data.SaveData.earned);
        Assert.Equal(uploaded, Uploads.SelectMany(Objects).Any(o => o.Name == PlayFabData.BASIC_DATA));
    }

    /// <summary>
    /// The sign is carried by the operation: -150 becomes a SubtractCurrency of 150. Once confirmed
    /// it moves from the counter into the balance, 500 - 150 = 350, and the counter returns to 0.
    /// </summary>
    [Fact]
    public void A_pending_subtraction_from_the_snapshot_is_pushed_and_folded_in_on_confirmation()
    {
        Backend.Balances[CurrencyCodes.Coins] = 500;
        var pf = Player.Data.PFData;
        pf.coinsToSync = -150;
        pf.pendingRequests.Add(new PendingCurrencyRequest { requestId = "offline-spend-1", currency = CurrencyCodes.Coins, amount = -150 });

        Frames(12);

        var push = Assert.Single(CurrencyCalls);
        Assert.Equal((nameof(ScriptedBackend.SubtractCurrency), 150), (push.Operation, ((CurrencyChange)push.Argument!).Amount));
        Assert.Equal((350, 0), (pf.coins, pf.coinsToSync));
        Assert.Equal(350, Backend.Balances[CurrencyCodes.Coins]);
    }

    /// <summary>
    /// The changes raise the local revision from 4 to 5, and that is what saves them: left at 4,
    /// the retry's merge would be a tie, which the backend wins, and both would be lost.
    /// </summary>
    [Fact]
    public void A_change_without_a_revision_whose_upload_failed_survives_the_next_merge()
    {
        Backend.Objects[PlayFabData.BASIC_DATA] = RecordJson.Write(new SaveFile { rev = 4 });
        Backend.Objects[PlayFabData.OWNED_SKINS] = RecordJson.Write(new OwnedSkinsData());
        Backend.Objects[PlayFabData.OWNED_STICKERS] = RecordJson.Write(new OwnedStickersData());
        Frames(12);
        // Two failures are queued so that neither change reaches the backend before the retry.
        Backend.FailNext(nameof(ScriptedBackend.SetObjects), Timeout);
        Backend.FailNext(nameof(ScriptedBackend.SetObjects), Timeout);

        World.PlayFabData.AddFreeCase(0);
        World.PlayFabData.AddMpWin();
        Frames(2);
        Assert.True(RetryPanel.ActiveSelf);
        Assert.Equal(5, Player.Data.SaveData.rev); // raised once for both

        Loading.Retry();
        Frames(12);

        // Read from what the backend stores, since the local record would hold the changes even if
        // the second upload had been left out.
        var stored = RecordJson.ReadBasicData(Backend.Objects[PlayFabData.BASIC_DATA], World.Log)!;
        Assert.Equal((1, 1, 5), (stored.freeCases[0], stored.mpStats[0], stored.rev));
        Assert.Equal((1, 1), (World.PlayFabData.GetFreeCasesCount(0), World.PlayFabData.GetMpWins()));
    }
}

/// <summary>
/// Covers a start that fails, stalls or is abandoned. Errors in the requests needed for loading
/// bring up the retry or offline panel, while a failed merge upload brings up the retry panel over
/// a menu that is already there.
/// </summary>
public class StartupFailureTests : SignInFixture
{
    [Theory]
    [InlineData(nameof(ScriptedBackend.SignInWithDevice))]
    [InlineData(nameof(ScriptedBackend.GetServerTime))]
    [InlineData(nameof(ScriptedBackend.GetObjects))]
    [InlineData(nameof(ScriptedBackend.GetCombinedInfo))]
    public void A_failed_step_offers_retry_or_offline_and_a_retry_completes_the_start(string failing)
    {
        Backend.FailNext(failing, Timeout);

        Frames(12);

        Assert.True(OfflinePanel.ActiveSelf);
        // The data phase stays open behind the panel, so the retry finishes the same phase and it
        // is counted as ended once.
        Assert.True(Loading.isLoadingData);
        Assert.False(Loading.isLoaded);
        if (failing == nameof(ScriptedBackend.SignInWithDevice))
        {
            Assert.True(Sink.Contains("Logging Failed!: " + Timeout.Report));
        }

        Loading.Retry();
        Frames(12);

        Assert.False(OfflinePanel.ActiveSelf);
        Assert.True(Loading.isLoaded);
        Assert.Equal(1, Loading.DataPhaseEndings);
        // Exactly the full share: what was counted before the failure must not be added again by
        // the retry.
        Assert.Equal(0.6f, Loading.progress);
    }

    [Fact]
    public void A_failed_merge_upload_shows_the_retry_panel_over_the_menu_and_a_retry_uploads_again()
    {
        Backend.FailNext(nameof(ScriptedBackend.SetObjects), Timeout);

        Frames(12);

        // The objects' answer counted already, so the menu came up while the upload was under way.
        Assert.True(Loading.isLoaded);
        Assert.True(RetryPanel.ActiveSelf);
        Assert.False(OfflinePanel.ActiveSelf);

        Loading.Retry();
        Frames(12);

        Assert.False(RetryPanel.ActiveSelf);
        // The failed upload and the one from the retry.
        Assert.Equal(2, Uploads.Count());
        Assert.Equal(3, Backend.Objects.Count);
        Assert.Equal(1, Loading.DataPhaseEndings);
    }

    /// <summary>
    /// The panel must be absent after 240 frames and present after 302, which at sixty frames a
    /// second is a limit of about five seconds.
    /// </summary>
    [Fact]
    public void A_backend_that_never_answers_offers_offline_play_after_a_few_seconds()
    {
        Backend.Hold = true;
        Frames(4 * 60);
        Assert.False(OfflinePanel.ActiveSelf);

        Frames(60 + 2);

        Assert.True(OfflinePanel.ActiveSelf);
        Loading.PlayOffline();
        Frames(4);
        Assert.True(Player.Sync.isPlayingOffline);
        Assert.True(Loading.isLoaded);

        // Late answers of the abandoned sign-in change nothing.
        foreach (var call in Backend.Unanswered)
        {
            call.Succeed();
        }

        Frames(4);
        // A late sign-in answer would otherwise set the entity id and turn an offline session into
        // a signed-in one.
        Assert.Null(Player.Sync.entityId);
    }

    [Theory]
    [InlineData("retried")]
    [InlineData("offline")]
    public void A_merge_upload_failing_after_its_sign_in_was_left_shows_no_panel(string leftBy)
    {
        // With the answers held, only the sign-in and the objects are answered, so the merge
        // upload is still open when the player leaves this sign-in.
        Backend.Hold = true;
        Frame();
        Answer(nameof(ScriptedBackend.SignInWithDevice));
        Answer(nameof(ScriptedBackend.GetObjects));
        // Picked out before the retry, because a new sign-in may add requests of its own to the
        // unanswered list.
        var staleUpload = Backend.Unanswered.Single(c => c.Operation == nameof(ScriptedBackend.SetObjects));

        if (leftBy == "retried")
        {
            Loading.Retry();
        }
        else
        {
            Loading.PlayOffline();
        }

        Frames(2);
        // Taken after leaving, so the comparison below shows the effect of the stale failure
        // alone.
        var progress = Loading.progress;
        staleUpload.Fail(Timeout);
        Frames(2);

        Assert.False(RetryPanel.ActiveSelf);
        Assert.False(OfflinePanel.ActiveSelf);
        Assert.Equal(progress, Loading.progress);
        // The stale failure is still logged, though no panel shows it.
        Assert.True(Sink.Contains(Timeout.Report));

        // Offline, a retry from anywhere signs nobody in.
        if (leftBy == "offline")
        {
            var calls = Backend.Calls.Count;
            Loading.Retry();
            Frames(2);
            Assert.Equal(calls, Backend.Calls.Count);
        }
    }

    /// <summary>
    /// Assert.Same compares the instance, so replacing the record with an empty one would be caught
    /// even if the values matched. LoadLocal by itself does not switch to offline play; PlayOffline
    /// does.
    /// </summary>
    [Fact]
    public void Without_a_snapshot_loading_it_changes_nothing_and_offline_plays_the_record_in_memory()
    {
        Backend.FailNext(nameof(ScriptedBackend.SignInWithDevice), Timeout);
        Frames(4);
        var record = Player.Data;
        record.PFData.coins = 1234;

        World.PlayFabData.LoadLocal();
        Assert.Same(record, Player.Data);
        Assert.False(Player.Sync.isPlayingOffline);

        Loading.PlayOffline();
        Frames(4);
        Assert.Same(record, Player.Data);
        Assert.Equal(1234, World.PlayFabData.GetCoins());
        Assert.True(Player.Sync.isPlayingOffline);
        Assert.True(Loading.isLoaded);
        Assert.True(Player.CheckedEnergyOnStart);
    }
}

/// <summary>
/// Covers the step after the device sign-in, where a code from the platform is used to link its
/// account. If that account belongs to another player, the game signs in as that player, moves the
/// device there and merges a second time.
/// </summary>
public class PlatformStepTests() : SignInFixture(platformAvailable: true)
{
    [Fact]
    public void A_signed_in_platform_account_is_linked_to_the_device_account()
    {
        Frames(16);

        Assert.Equal(["code-1"], Backend.CallsOf(nameof(ScriptedBackend.LinkPlatformAccount)).Select(c => c.Argument));
        Assert.Equal("device-" + Device.DeviceId, Player.Sync.entityId);
        Assert.Empty(Backend.CallsOf(nameof(ScriptedBackend.SignInWithPlatformAccount)));
        Assert.True(Sink.Contains("Successfully linked PF with Google"));
        Assert.Equal(0.6f, Loading.progress);
    }

    /// <summary>
    /// The backend and the local record start with the same name, and linking must leave both a
    /// generated and a chosen one alone, with no rename request.
    /// </summary>
    [Theory]
    [InlineData("Player1234567")] // generated
    [InlineData("Ada")] // chosen
    public void Linking_the_platform_account_keeps_the_players_display_name(string name)
    {
        Backend.DisplayName = name;
        Player.Data.PFData.displayName = name;

        Frames(16);

        Assert.True(Sink.Contains("Successfully linked PF with Google"));
        Assert.Equal(name, World.PlayFabData.GetName());
        Assert.Empty(Backend.CallsOf(nameof(ScriptedBackend.SetDisplayName)));
    }

    /// <summary>
    /// Only the error for an account linked to another player leads to a platform sign-in. Even
    /// account_already_linked ends the step here, and the start completes as the device's player.
    /// </summary>
    [Theory]
    [InlineData(BackendErrorKind.Unavailable, "timeout")]
    [InlineData(BackendErrorKind.Refused, "auth_code_invalid")]
    [InlineData(BackendErrorKind.Refused, "account_already_linked")]
    public void Any_other_link_error_ends_the_step_on_the_device_account(BackendErrorKind kind, string code)
    {
        Backend.FailNext(nameof(ScriptedBackend.LinkPlatformAccount), new BackendError(kind, code, "no"));

        Frames(16);

        Assert.Empty(Backend.CallsOf(nameof(ScriptedBackend.SignInWithPlatformAccount)));
        Assert.Empty(Backend.CallsOf(nameof(ScriptedBackend.LinkDevice)));
        Assert.Equal("device-" + Device.DeviceId, Player.Sync.entityId);
        Assert.True(Loading.isLoaded);
    }

    [Fact]
    public void A_platform_account_of_another_player_wins_and_this_device_moves_there_once()
    {
        Backend.FailNext(nameof(ScriptedBackend.LinkPlatformAccount), LinkedElsewhere);
        // Linking the device is made to fail as well: it is logged, tried just once, and the
        // platform player stays signed in.
        Backend.FailNext(nameof(ScriptedBackend.LinkDevice), Timeout);
        Backend.ObjectsByEntity["platform-code-2"] = new() { [PlayFabData.BASIC_DATA] = RecordJson.Write(new SaveFile { rev = 30, earned = 4321 }) };

        Frames(30);

        // The first code was spent by the failed link: the sign-in uses a fresh one.
        Assert.Equal(["code-2"], Backend.CallsOf(nameof(ScriptedBackend.SignInWithPlatformAccount)).Select(c => c.Argument));
        Assert.Equal("platform-code-2", Player.Sync.entityId);
        Assert.Equal([Device], Backend.CallsOf(nameof(ScriptedBackend.LinkDevice)).Select(c => c.Argument));
        Assert.Equal(4321, Player.Data.SaveData.earned);
        Assert.True(Sink.Contains("Linking DeviceID with PF failed: " + Timeout.Report));
        // Two merges ran, one for each player, but the phase may end just once.
        Assert.Equal(1, Loading.DataPhaseEndings);
    }

    /// <summary>
    /// The shares can be read from the list: sign-in 0.1, time 0.1, objects 0.2, combined info 0.1,
    /// platform step 0.1. The take-over gives back objects and info and adds the platform step, 0.5
    /// - 0.3 + 0.1 = 0.3, and the new player's answers then bring it to 0.6.
    /// </summary>
    [Fact]
    public void The_progress_goes_back_for_the_platform_players_merge_and_continues_only_after_it()
    {
        Backend.Hold = true;
        var seen = new List<float>();
        // Answers one held request, lets three frames deliver the result and any follow-up
        // request, and notes the progress reached.
        void Step(string operation, BackendError? failure = null)
        {
            Answer(operation, failure);
            Frames(3);
            seen.Add(Loading.progress);
        }

        Frame();
        Step(nameof(ScriptedBackend.SignInWithDevice));
        Step(nameof(ScriptedBackend.GetServerTime));
        Step(nameof(ScriptedBackend.GetObjects));
        Step(nameof(ScriptedBackend.GetCombinedInfo));
        Assert.Equal(0.5f, Loading.progress);
        Step(nameof(ScriptedBackend.SetObjects));
        Step(nameof(ScriptedBackend.LinkPlatformAccount), LinkedElsewhere);
        Step(nameof(ScriptedBackend.SignInWithPlatformAccount));
        Assert.Equal(0.3f, Loading.progress);
        Step(nameof(ScriptedBackend.GetObjects));
        Assert.True(Loading.isLoadingData);
        Step(nameof(ScriptedBackend.GetCombinedInfo));

        Assert.Equal([0.1f, 0.2f, 0.4f, 0.5f, 0.5f, 0.5f, 0.3f, 0.5f, 0.6f], seen);
        Assert.False(Loading.isLoadingData);
        Assert.Equal(1, Loading.DataPhaseEndings);
    }

    /// <summary>
    /// The take-over gives back the shares of objects and info before they were earned: 0.1 for the
    /// sign-in, plus 0.1, minus 0.3 is -0.1. The raw value may go below zero, but the text and the
    /// bar must stop at empty.
    /// </summary>
    [Fact]
    public void A_take_over_answered_before_the_other_answers_never_shows_the_bar_below_empty()
    {
        var percent = World.CreateObject("Percent").AddComponent<Frostbrush.Engine.UI.Text>();
        var bar = World.CreateObject("Bar").AddComponent<Frostbrush.Engine.UI.Image>();
        (Loading.percentText, Loading.loadingBar) = (percent, bar);
        Backend.Hold = true;
        Frame();
        Answer(nameof(ScriptedBackend.SignInWithDevice));
        Frames(3);
        Answer(nameof(ScriptedBackend.LinkPlatformAccount), LinkedElsewhere);
        Frames(3);
        Answer(nameof(ScriptedBackend.SignInWithPlatformAccount));
        Frames(2);

        Assert.Equal(-0.1f, Loading.progress, 3);
        Assert.Equal("0%", percent.Value);
        Assert.Equal(0f, bar.FillAmount);
    }

    /// <summary>
    /// Five ways with twelve seeds each give 60 cases. The seed fixes the order of answers, so a
    /// failing case can be run again as it was.
    /// </summary>
    public static TheoryData<string, int> Shuffles()
    {
        var data = new TheoryData<string, int>();
        foreach (var way in (string[])["linked", "not signed in", "link fails", "other player", "other player, sign-in fails"])
        {
            for (var seed = 1; seed <= 12; seed++)
            {
                data.Add(way, seed);
            }
        }

        return data;
    }

    /// <summary>
    /// Answers a randomly picked waiting request until none is left, so that no order of answers
    /// can end the phase twice, leave it open or miscount the progress.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shuffles))]
    public void Answers_in_any_order_end_the_data_phase_once_at_exactly_the_full_share(string way, int seed)
    {
        Platform.WillSignIn = way != "not signed in";
        var failures = new Dictionary<string, BackendError>();
        if (way != "linked" && way != "not signed in")
        {
            // Only a link refused because the account is another player's leads on to the platform
            // sign-in, so the ways named for another player need that error and not the timeout.
            failures[nameof(ScriptedBackend.LinkPlatformAccount)] = way == "link fails" ? Timeout : LinkedElsewhere;
        }

        if (way.EndsWith("sign-in fails", StringComparison.Ordinal))
        {
            failures[nameof(ScriptedBackend.SignInWithPlatformAccount)] = Timeout;
        }

        Backend.Hold = true;
        var random = new Random(seed);
        var highest = 0f;
        Frame();
        for (var guard = 0; guard < 200; guard++)
        {
            var waiting = Backend.Unanswered;
            if (waiting.Count == 0)
            {
                // The platform's own answers come in between; give them time to make the next request.
                Frames(3);
                waiting = Backend.Unanswered;
                if (waiting.Count == 0)
                {
                    break;
                }
            }

            var call = waiting[random.Next(waiting.Count)];
            // Removing the entry makes each failure happen once; a later request of the same kind
            // succeeds.
            if (failures.Remove(call.Operation, out var failure))
            {
                call.Fail(failure);
            }
            else
            {
                call.Succeed();
            }

            Frames(1 + random.Next(2));
            // The peak is kept because an overshoot in the middle could be hidden by the step back
            // at a take-over.
            highest = Math.Max(highest, Loading.progress);
        }

        Frames(4);
        Assert.Empty(Backend.Unanswered);
        Assert.Equal(0.6f, highest);
        Assert.Equal(1, Loading.DataPhaseEndings);
        Assert.True(Loading.isLoaded);
        // The platform player is expected only when the take-over sign-in succeeds; when it fails,
        // the start ends on the device account.
        Assert.Equal(way.StartsWith("other player", StringComparison.Ordinal) && !way.EndsWith("fails", StringComparison.Ordinal) ? "platform-code-2" : "device-" + Device.DeviceId, Player.Sync.entityId);
    }
}

/*
 * Checks that the player's record survives from one run to the next through the preference file,
 * and what happens when the stored snapshot is damaged. Each call to Run builds a new world over
 * the same file, which acts as a restart; whatever should carry over must first be written with
 * Quit or Prefs.Save. Text that cannot be read is moved to separate keys, and the player goes on
 * with the record at hand. The last test checks that a world keeps a single player data object.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Tests.Context;

namespace Frostbrush.Game.Tests.Backend;

public sealed class LocalSnapshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("frostbrush-snapshot-").FullName;
    private readonly CapturingLogSink sink = new();

    private string PrefsPath => Path.Combine(folder, PreferenceStore.DefaultFileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Defaults to offline, so changes stay pending in the record and nothing has to be answered by
    /// a backend.
    /// </summary>
    private (World World, PlayFabData Player) Run(bool offline = true)
    {
        var log = new DebugLog(sink);
        var world = new World(log) { Prefs = new PreferenceStore(PrefsPath, log) };
        var player = world.CreateObject("Player Data").AddComponent<PlayFabData>(p => p.Sync.isPlayingOffline = offline);
        world.Step(1f / 60f);
        return (world, player);
    }

    [Fact]
    public void The_record_written_at_quit_is_the_record_of_the_next_run()
    {
        var (first, _) = Run();
        first.PlayFabData.AddCoins(300);
        first.PlayFabData.AddNewSkin(3);
        first.PlayFabData.SetNewName("Ada");
        first.Quit();

        var (_, second) = Run();
        Assert.Equal(350, second.GetCoins());
        Assert.Equal([3], second.Data.SkinsData.ownedIds);
        Assert.True(second.Data.PFData.nameChangedLocally);
        // The coins were gained offline, so their request must survive the restart or they would
        // never be pushed.
        Assert.Equal(300, Assert.Single(second.Data.PFData.pendingRequests).amount);
    }

    [Fact]
    public void Playing_offline_needs_a_readable_snapshot()
    {
        var (world, player) = Run(offline: false);
        var record = player.Data;

        // Nothing has been saved yet, so the load must leave both the record and the online state
        // alone.
        world.PlayFabData.LoadLocal();
        Assert.Same(record, player.Data);
        Assert.False(player.Sync.isPlayingOffline);

        world.Prefs.SetString(PlayFabData.SAVE_NAME, "definitely not a snapshot");
        world.PlayFabData.LoadLocal();
        Assert.Same(record, player.Data);
        Assert.False(player.Sync.isPlayingOffline);
        Assert.Equal("definitely not a snapshot", world.Prefs.GetString(PlayFabData.UNREADABLE_SAVE_NAME));

        world.PlayFabData.AddGems(5);
        // Overwrites the unreadable text with a good snapshot, so the third load succeeds, builds
        // a new record and switches to offline play.
        world.PlayFabData.SaveLocal();
        world.PlayFabData.LoadLocal();
        Assert.NotSame(record, player.Data);
        Assert.True(player.Sync.isPlayingOffline);
        Assert.Equal(105, world.PlayFabData.GetGems());
    }

    [Fact]
    public void An_unreadable_snapshot_at_start_leaves_the_new_player_record_and_is_kept_aside()
    {
        var (world, _) = Run();
        world.Prefs.SetString(PlayFabData.SAVE_NAME, "AAAA");
        // Saves the preferences without Quit, because quitting would write a good snapshot over
        // the bad one.
        world.Prefs.Save();

        var (again, player) = Run();
        // Compares descriptions of the two records, since they are different objects.
        Assert.Equal(RecordSamples.Describe(new AllData()), RecordSamples.Describe(player.Data));
        Assert.Equal("AAAA", again.Prefs.GetString(PlayFabData.UNREADABLE_SAVE_NAME));
        Assert.Contains(sink.Messages(LogLevel.Error), m => m.StartsWith("The local snapshot cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second case goes two past the limit, so the two oldest copies must be gone.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(RecordStorage.KeptUnreadableSnapshots + 2)]
    public void Each_unreadable_snapshot_is_kept_aside_the_newest_last_and_the_oldest_beyond_a_few_dropped(int corruptions)
    {
        for (var n = 1; n <= corruptions; n++)
        {
            var (world, _) = Run();
            world.Prefs.SetString(PlayFabData.SAVE_NAME, "unreadable " + n);
            world.Prefs.Save();
            var (again, player) = Run();
            player.LoadLocal(); // the same unreadable snapshot read again is kept once
            // Writes a good snapshot and the copies kept so far, so the next round starts clean
            // and adds just one more.
            again.Quit();
        }

        var kept = Math.Min(corruptions, RecordStorage.KeptUnreadableSnapshots);
        var (last, _) = Run();
        // With a limit of 3 and 5 corruptions, for example, this gives numbers 3, 4 and 5, with
        // the oldest under the first key.
        var expected = Enumerable.Range(corruptions - kept + 1, kept).Select(n => "unreadable " + n);
        Assert.Equal(expected, Enumerable.Range(1, kept).Select(n => last.Prefs.GetString(RecordStorage.UnreadableKey(n))));
        Assert.False(last.Prefs.HasKey(RecordStorage.UnreadableKey(kept + 1)));
    }

    [Fact]
    public void A_snapshot_key_of_another_type_is_kept_aside_with_its_value()
    {
        var (world, _) = Run();
        // A number under a key that normally holds text; it must be kept as a number, not dropped
        // or turned into text.
        world.Prefs.SetInt(PlayFabData.SAVE_NAME, 42);
        world.Prefs.Save();

        var (again, player) = Run();
        Assert.Equal(RecordSamples.Describe(new AllData()), RecordSamples.Describe(player.Data));
        Assert.Equal(42, again.Prefs.GetInt(PlayFabData.UNREADABLE_SAVE_NAME));
        again.Quit();

        var (later, _) = Run();
        Assert.Equal(42, later.Prefs.GetInt(PlayFabData.UNREADABLE_SAVE_NAME));
        // Quitting put a proper text snapshot back under the key, while the kept value outlived
        // another start.
        Assert.True(later.Prefs.HoldsString(PlayFabData.SAVE_NAME));
    }

    [Fact]
    public void Out_of_range_values_in_a_snapshot_are_clamped()
    {
        Run();
        var record = new AllData();
        record.SaveData.upgrades = [12, -1, 3, 9];
        record.SaveData.energy = -2;
        record.PFData.coinsToSync = 40; // written before requests had ids

        var read = PlayFabData.StringToGameData(SnapshotCodec.Encode(record), new DebugLog(sink))!;
        // The upgrades are held to 0 through 9: 12 becomes 9, -1 becomes 0, and values inside the
        // range stay.
        Assert.Equal([9, 0, 3, 9], read.SaveData.upgrades);
        Assert.Equal(0, read.SaveData.energy);
        // Coins to sync that have no request get one for the same amount on reading.
        Assert.Equal(40, Assert.Single(read.PFData.pendingRequests).amount);
    }

    [Fact]
    public void A_write_cut_short_leaves_the_previous_snapshot_readable()
    {
        var (first, _) = Run();
        first.PlayFabData.AddCoins(25);
        first.Quit();
        // What a crash in the middle of the next save leaves behind: a partial temporary file beside the good one.
        File.WriteAllText(PrefsPath + ".tmp", "{\"version\":1,\"entries\":{\"SaveOffline\":{\"t\":\"str");

        // The start must read the finished file and ignore the partial one: 50 + 25 = 75 coins.
        var (_, second) = Run();
        Assert.Equal(75, second.GetCoins());
    }

    [Fact]
    public void One_player_data_lives_across_scene_loads_and_a_second_removes_itself()
    {
        var (world, player) = Run();
        var second = world.CreateObject("Another").AddComponent<PlayFabData>();
        // The second object is gone only after a frame has run, so the asserts wait for it.
        world.Step(1f / 60f);

        Assert.Same(player, world.Services.Get<PlayFabData>());
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Contains(player.GameObject, world.Scenes.KeptAcrossLoads.GetRootGameObjects());
    }
}

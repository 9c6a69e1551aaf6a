/*
 * Tests a key and value store that keeps its values in memory and writes them to a JSON file when
 * Save is called. Most tests write through one store, then open a second one on the same path to
 * see what really reached the disk. Opening also tidies up: an unreadable file is renamed aside
 * and a leftover temp file is removed. Log entries and the exact list of names in the folder are
 * checked as well, so a silent repair or a stray file fails a test. Each case gets its own folder,
 * because xUnit creates the class anew and disposes it afterwards.
 */
namespace Frostbrush.Engine.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly CapturingLogSink sink = new();
    private readonly DebugLog log;
    private readonly string path;

    public PreferenceStoreTests()
    {
        log = new DebugLog(sink);
        path = folder.File("prefs.json");
    }

    public void Dispose() => folder.Dispose();

    private PreferenceStore Open() => new(path, log);

    /// <summary>Saves, then opens a new store on the same file, as the next run of the game would.</summary>
    private PreferenceStore SaveAndRestart(PreferenceStore store)
    {
        store.Save();
        return Open();
    }

    /// <summary>
    /// Includes folders as well as files, and sorts the names because the file system promises no
    /// order. Comparing the whole list also catches files that should not be there.
    /// </summary>
    private string[] FilesInFolder() =>
        [.. Directory.EnumerateFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    [Fact]
    public void Values_of_every_type_survive_a_restart()
    {
        var store = Open();
        store.SetInt("controls", 2);
        store.SetInt("lowest", int.MinValue);
        store.SetFloat("volume", 0.8f);
        store.SetString("name", "Ada");

        var reopened = SaveAndRestart(store);

        Assert.Equal(2, reopened.GetInt("controls"));
        Assert.Equal(int.MinValue, reopened.GetInt("lowest"));
        Assert.Equal(0.8f, reopened.GetFloat("volume"));
        Assert.Equal("Ada", reopened.GetString("name"));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void Changes_reach_the_file_only_when_saved()
    {
        var store = Open();
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        store.SetInt("unsaved", 1);

        // Opened while the first store still holds newer values, so only the file can supply the
        // answer.
        var reopened = Open();

        Assert.Equal(1, reopened.GetInt("level"));
        Assert.False(reopened.HasKey("unsaved"));
    }

    public static TheoryData<string, float> Floats => new()
    {
        { "a tenth", 0.1f },
        { "a third", 1f / 3f },
        { "smallest subnormal", float.Epsilon },
        { "large", 1e30f },
        { "largest", float.MaxValue },
        { "most negative", float.MinValue },
        { "negative zero", BitConverter.Int32BitsToSingle(unchecked((int)0x8000_0000)) },
        { "infinity", float.PositiveInfinity },
        { "negative infinity", float.NegativeInfinity },
        { "not a number", float.NaN },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_read_back_bit_for_bit(string description, float value)
    {
        _ = description;
        var store = Open();
        store.SetFloat("f", value);

        // The default is a number that none of the cases use, so a value that failed to load
        // cannot pass for a correct one.
        var readBack = SaveAndRestart(store).GetFloat("f", 12345f);

        // Compares bits because float equality treats zero and negative zero as the same, which
        // would hide a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(readBack));
        Assert.Empty(sink.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("say \"hi\"")]
    [InlineData("two\nlines\r\nand a tab\t")]
    [InlineData("back\\slash and /slash")]
    [InlineData("naïve ÆØÅ 日本語 😀")]
    [InlineData("\u0000 control \u001f and line separator \u2028")]
    [InlineData("</script><!-- & -->")]
    public void Strings_and_keys_of_any_content_survive_a_restart(string text)
    {
        var store = Open();
        store.SetString("s", text);
        // The same text serves as a key too, so the first case also covers an empty key.
        store.SetString(text, "under an odd key");

        var reopened = SaveAndRestart(store);

        // The default tells a stored empty string apart from a missing one.
        Assert.Equal(text, reopened.GetString("s", "missing"));
        Assert.Equal("under an odd key", reopened.GetString(text, "missing"));
    }

    [Fact]
    public void A_key_holds_one_type_and_other_types_read_as_the_default()
    {
        var store = Open();
        // The int is not converted for the other getters: reading 5 as a float gives the default
        // 2.5, not 5.
        store.SetInt("k", 5);

        Assert.Equal(5, store.GetInt("k"));
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        Assert.Equal("fallback", store.GetString("k", "fallback"));

        // Setting another type replaces the entry, so the old int must not come back after the
        // restart.
        store.SetString("k", "now a string");
        var reopened = SaveAndRestart(store);

        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Equal(0f, reopened.GetFloat("k"));
        Assert.Equal("now a string", reopened.GetString("k"));
        Assert.True(reopened.HasKey("k"));
    }

    [Fact]
    public void Missing_keys_read_as_the_default()
    {
        var store = Open();

        Assert.False(store.HasKey("nothing"));
        Assert.Equal(0, store.GetInt("nothing"));
        Assert.Equal(7, store.GetInt("nothing", 7));
        Assert.Equal(0f, store.GetFloat("nothing"));
        Assert.Equal("", store.GetString("nothing"));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_restart()
    {
        var store = Open();
        store.SetInt("keep", 1);
        store.SetInt("drop", 2);
        store.Save();

        // The result says whether something was removed, so a second delete of the same key
        // returns false.
        Assert.True(store.DeleteKey("drop"));
        Assert.False(store.DeleteKey("drop"));
        var reopened = SaveAndRestart(store);

        Assert.True(reopened.HasKey("keep"));
        Assert.False(reopened.HasKey("drop"));
    }

    [Fact]
    public void DeleteAll_then_Save_leaves_an_empty_store_on_disk()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.Save();

        store.DeleteAll();
        var reopened = SaveAndRestart(store);

        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
        // Saving an empty store still leaves a valid file behind, which opens without any log
        // entry.
        Assert.Equal(["prefs.json"], FilesInFolder());
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void Save_creates_missing_folders()
    {
        // Neither profiles nor p1 exists yet, so Save has to create more than one level.
        var nested = Path.Combine(folder.Path, "profiles", "p1", "prefs.json");
        var store = new PreferenceStore(nested, log);
        store.SetInt("a", 1);

        store.Save();

        Assert.Equal(1, new PreferenceStore(nested, log).GetInt("a"));
    }

    public static TheoryData<string, Action<PreferenceStore>> NullKeyCalls => new()
    {
        { "SetInt", s => s.SetInt(null!, 1) },
        { "SetFloat", s => s.SetFloat(null!, 1f) },
        { "SetString", s => s.SetString(null!, "x") },
        { "GetInt", s => s.GetInt(null!) },
        { "GetFloat", s => s.GetFloat(null!) },
        { "GetString", s => s.GetString(null!) },
        { "HasKey", s => s.HasKey(null!) },
        { "DeleteKey", s => s.DeleteKey(null!) },
        { "null string value", s => s.SetString("k", null!) },
    };

    [Theory]
    [MemberData(nameof(NullKeyCalls))]
    public void Null_keys_and_values_are_refused(string call, Action<PreferenceStore> act)
    {
        _ = call;
        // Assert.Throws wants this exact exception type, so a plain ArgumentException would fail.
        Assert.Throws<ArgumentNullException>(() => act(Open()));
    }

    // Test data is serialised as UTF-8 on its way to the runner, which cannot carry these code units,
    // so each '#' in the pattern is replaced by the next one here.
    [Theory]
    [InlineData("lone high # surrogate", 0xD800)]
    [InlineData("lone low # surrogate", 0xDC00)]
    [InlineData("swapped pair ##", 0xDC00, 0xD800)]
    [InlineData("ends on a high surrogate #", 0xD83D)]
    public void Text_that_would_not_read_back_the_same_is_refused(string pattern, params int[] codeUnits)
    {
        var parts = pattern.Split('#');
        // One mark more than the units' count of gaps is never needed: splitting on n marks gives
        // n + 1 parts, and unit i goes before part i + 1. The swapped pair splits into its words
        // and two empty parts, so the low unit lands directly before the high one.
        var text = parts[0] + string.Concat(codeUnits.Select((unit, i) => (char)unit + parts[i + 1]));
        var store = Open();
        store.SetString("k", "before");

        Assert.Throws<ArgumentException>(() => store.SetString("k", text));
        Assert.Throws<ArgumentException>(() => store.SetInt(text, 1));

        // A refused call must leave the store as it was. HasKey accepts the broken text and simply
        // finds nothing.
        Assert.Equal("before", store.GetString("k"));
        Assert.False(store.HasKey(text));
    }

    [Theory]
    [InlineData("empty file", "")]
    [InlineData("garbage", "this is not json")]
    [InlineData("cut off mid-write", "{\"version\":1,\"entries\":{\"a\":{\"t\":\"int\",\"v\":")]
    [InlineData("not an object", "[1,2,3]")]
    [InlineData("no entries", "{\"version\":1}")]
    [InlineData("no version", "{\"entries\":{}}")]
    [InlineData("a newer version", "{\"version\":2,\"entries\":{}}")]
    [InlineData("entry not an object", "{\"version\":1,\"entries\":{\"a\":3}}")]
    [InlineData("unknown type", "{\"version\":1,\"entries\":{\"a\":{\"t\":\"bool\",\"v\":true}}}")]
    [InlineData("int with a fraction", "{\"version\":1,\"entries\":{\"a\":{\"t\":\"int\",\"v\":1.5}}}")]
    [InlineData("int too large", "{\"version\":1,\"entries\":{\"a\":{\"t\":\"int\",\"v\":4294967296}}}")]
    [InlineData("float as other text", "{\"version\":1,\"entries\":{\"a\":{\"t\":\"float\",\"v\":\"0.5\"}}}")]
    [InlineData("string as a number", "{\"version\":1,\"entries\":{\"a\":{\"t\":\"string\",\"v\":3}}}")]
    [InlineData("no value", "{\"version\":1,\"entries\":{\"a\":{\"t\":\"int\"}}}")]
    [InlineData("key twice", "{\"version\":1,\"entries\":{\"a\":{\"t\":\"int\",\"v\":1},\"a\":{\"t\":\"int\",\"v\":2}}}")]
    [InlineData("broken escape", "{\"version\":1,\"entries\":{\"a\":{\"t\":\"string\",\"v\":\"\\ud800\"}}}")]
    [InlineData("broken escape in a key", "{\"version\":1,\"entries\":{\"\\ud800\":{\"t\":\"int\",\"v\":1}}}")]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty(string description, string content)
    {
        _ = description;
        File.WriteAllText(path, content);

        var store = Open();

        Assert.False(store.HasKey("a"));
        // Exactly one error, naming both the file and where it went, so a user can find the old
        // data.
        var error = Assert.Single(sink.Messages(LogLevel.Error));
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.Contains("prefs.json.corrupt-1", error, StringComparison.Ordinal);
        // The file was renamed rather than copied, so the original name is free for the next save.
        Assert.Equal(["prefs.json.corrupt-1"], FilesInFolder());
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-1"));

        // The store stays usable after the failure, and saving must leave the file that was set
        // aside untouched.
        store.SetInt("fresh", 1);
        Assert.Equal(1, SaveAndRestart(store).GetInt("fresh"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-1"));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllText(path, "first bad file");
        // Opening is what moves the bad file away, so the path is free for the second one. The
        // next open finds corrupt-1 taken and uses corrupt-2.
        _ = Open();
        File.WriteAllText(path, "second bad file");
        _ = Open();

        Assert.Equal(["prefs.json.corrupt-1", "prefs.json.corrupt-2"], FilesInFolder());
        Assert.Equal("first bad file", File.ReadAllText(path + ".corrupt-1"));
        Assert.Equal("second bad file", File.ReadAllText(path + ".corrupt-2"));
    }

    [Fact]
    public void A_leftover_temp_file_from_an_interrupted_save_is_ignored_and_removed()
    {
        var store = Open();
        store.SetInt("level", 4);
        store.Save();
        // Half an entry, as if the process had stopped while writing. The real file is still
        // whole, so this earns a warning and not an error.
        File.WriteAllText(PreferenceStore.TempPathFor(path), "{\"version\":1,\"entries\":{\"level\":{\"t\":\"in");

        var reopened = Open();

        Assert.Equal(4, reopened.GetInt("level"));
        Assert.Equal(["prefs.json"], FilesInFolder());
        Assert.Empty(sink.Messages(LogLevel.Error));
        Assert.Single(sink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_save_that_dies_before_the_rename_leaves_the_previous_file_whole()
    {
        var first = Open();
        first.SetInt("level", 1);
        first.Save();
        var committed = File.ReadAllBytes(path);

        // The hook throws on the first save only, so the same store can save successfully further
        // down.
        var crashOnce = true;
        var store = new PreferenceStore(path, log)
        {
            BeforeReplace = () =>
            {
                if (crashOnce)
                {
                    crashOnce = false;
                    throw new IOException("simulated crash");
                }
            },
        };
        store.SetInt("level", 2);

        Assert.Throws<IOException>(store.Save);

        Assert.Equal(committed, File.ReadAllBytes(path));
        // Checked before another store is opened, since opening removes leftovers too. The failed
        // Save must therefore have deleted its own temp file.
        Assert.Equal(["prefs.json"], FilesInFolder());
        Assert.Equal(1, Open().GetInt("level"));

        // Nothing in memory was lost: saving again writes the new value.
        Assert.Equal(2, store.GetInt("level"));
        store.Save();
        Assert.Equal(2, Open().GetInt("level"));
    }

    [Fact]
    public void Something_that_cannot_be_read_nor_moved_aside_is_never_saved_over()
    {
        // A folder where the file should be: reading it fails and a file move cannot take it.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "keep me");

        var store = Open();
        // The store still works in memory, but Save must throw rather than replace what it could
        // not read. The value is still there afterwards.
        store.SetInt("a", 1);

        Assert.Single(sink.Messages(LogLevel.Error));
        var e = Assert.Throws<IOException>(store.Save);
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(path, "inside.txt")));
        Assert.Equal(1, store.GetInt("a"));
    }

    /// <summary>
    /// The reader is more lenient than the writer needs: it accepts a byte order mark, extra
    /// whitespace, unknown fields and a float with an exponent. Infinity may be written as a name,
    /// although ordinary numbers in quotes are refused.
    /// </summary>
    [Theory]
    [InlineData("byte order mark", "\uFEFF{\"version\":1,\"entries\":{\"a\":{\"t\":\"int\",\"v\":7}}}")]
    [InlineData("exponent and extra fields", "{ \"version\": 1, \"note\": \"by hand\",\n \"entries\": { \"a\": { \"t\": \"float\", \"v\": 7e0, \"x\": 0 } } }")]
    [InlineData("named float", "{\"version\":1,\"entries\":{\"a\":{\"t\":\"float\",\"v\":\"-Infinity\"},\"b\":{\"t\":\"int\",\"v\":7}}}")]
    public void Reads_files_edited_by_hand(string description, string content)
    {
        _ = description;
        File.WriteAllText(path, content);

        var store = Open();

        Assert.True(store.HasKey("a"));
        // No log entry and no renamed file shows that the content was taken as valid, not set
        // aside.
        Assert.Empty(sink.Entries);
        Assert.Equal(["prefs.json"], FilesInFolder());
    }
}

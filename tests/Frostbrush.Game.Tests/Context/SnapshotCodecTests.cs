/*
 * Tests the codec that packs a whole player record into CBOR and then Base64 text. Good records
 * must come back unchanged, and unreadable text must produce false, a problem message and a
 * default record, never an exception. Records come from RecordSamples and are compared through its
 * JSON description. Inputs the encoder would not produce are written with CborWriter, by hand as
 * bytes, or by damaging a valid snapshot at random.
 */
using System.Formats.Cbor;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Context;

public class SnapshotCodecTests
{
    /// <summary>
    /// What a failed decode must hand back; the failure tests compare against this text to show
    /// that nothing half-read leaks out.
    /// </summary>
    private static readonly string DefaultRecord = RecordSamples.Describe(new AllData());

    [Fact]
    public void Every_field_survives_a_write_and_a_read()
    {
        var record = RecordSamples.Full();
        var text = SnapshotCodec.Encode(record);

        Assert.True(SnapshotCodec.TryDecode(text, out var read, out var problem), problem);
        Assert.Equal(RecordSamples.Describe(record), RecordSamples.Describe(read));
        // The literal checks from here on do not depend on Describe, which would hide a field that
        // it left out of both sides.
        Assert.Equal([0, 1, 2, 3, 0, 1], read.SkinsData.ownedIds);
        Assert.Equal(["a1", "b2", "c3", "d4"], read.PFData.pendingRequests.Select(r => r.requestId));
        Assert.True(read.PFData.nameChangedLocally);
        Assert.Null(read.SaveData.lastDaily);
        // Standard Base64 on a single line: no line breaks and no URL-safe characters.
        Assert.Matches("^[A-Za-z0-9+/]+=*$", text);
    }

    [Fact]
    public void Random_records_round_trip_exactly()
    {
        // The fixed seed makes a failing record appear again on the next run.
        var rng = new Random(20261223);
        for (var i = 0; i < 300; i++)
        {
            var record = RecordSamples.Random(rng);
            Assert.True(SnapshotCodec.TryDecode(SnapshotCodec.Encode(record), out var read, out var problem), problem);
            Assert.Equal(RecordSamples.Describe(record), RecordSamples.Describe(read));
        }
    }

    [Fact]
    public void A_name_with_a_broken_character_is_still_saved()
    {
        var record = new AllData();
        // A high surrogate without its partner has no UTF-8 form. The encoder must replace it with
        // U+FFFD, so one bad character does not cost the player the whole save.
        record.PFData.displayName = "Ada\uD800";

        Assert.True(SnapshotCodec.TryDecode(SnapshotCodec.Encode(record), out var read, out _));
        Assert.Equal("Ada\uFFFD", read.PFData.displayName);
    }

    [Fact]
    public void Unknown_fields_are_skipped_and_missing_ones_keep_their_defaults()
    {
        var w = new CborWriter();
        Object(w, "AllData", () =>
        {
            w.WriteTextString("PFData");
            Object(w, "PData", () =>
            {
                w.WriteTextString("coins");
                w.WriteInt32(777);
                // The unknown value is an array holding a text and an empty map, so skipping it
                // means consuming nested content, not just one item. The second unknown field, one
                // level up, shows that the reader ended up in the right place.
                w.WriteTextString("favouriteColour");
                w.WriteStartArray(2);
                w.WriteTextString("teal");
                w.WriteStartMap(0);
                w.WriteEndMap();
                w.WriteEndArray();
            });
            w.WriteTextString("addedLater");
            w.WriteDouble(1.5);
        });

        Assert.True(SnapshotCodec.TryDecode(Convert.ToBase64String(w.Encode()), out var read, out var problem), problem);
        Assert.Equal(777, read.PFData.coins);
        // Gems and energy were never written, so 100 and 5 are the defaults of a new record.
        Assert.Equal(100, read.PFData.gems);
        Assert.Equal(5, read.SaveData.energy);
    }

    public static TheoryData<string, string> Unreadable()
    {
        // The truncated and trailing-bytes rows start from these valid bytes, so the damage is the
        // only reason for them to fail. The built rows likewise break one rule each: 1L << 40, for
        // instance, is a proper CBOR integer but does not fit the int field.
        var valid = SnapshotCodec.EncodeBytes(RecordSamples.Full());
        var data = new TheoryData<string, string>
        {
            { "empty", "" },
            { "not Base64", "this is not base64!" },
            { "too long", new string('A', SnapshotCodec.MaxTextLength + 4) },
            { "truncated", Convert.ToBase64String(valid[..(valid.Length / 2)]) },
            { "trailing bytes", Convert.ToBase64String([.. valid, 0x00]) },
            { "wrong root", Build(w => Object(w, "SaveFile", () => { w.WriteTextString("rev"); w.WriteInt32(3); })) },
            { "root not a map", Build(w => w.WriteTextString("AllData")) },
            { "two roots in one map", Build(w => { w.WriteStartMap(2); w.WriteTextString("AllData"); w.WriteStartMap(0); w.WriteEndMap(); w.WriteTextString("x"); w.WriteInt32(1); w.WriteEndMap(); }) },
            { "text where a number goes", Build(w => Object(w, "AllData", () => { w.WriteTextString("PFData"); Object(w, "PData", () => { w.WriteTextString("coins"); w.WriteTextString("many"); }); })) },
            { "number too large", Build(w => Object(w, "AllData", () => { w.WriteTextString("PFData"); Object(w, "PData", () => { w.WriteTextString("coins"); w.WriteInt64(1L << 40); }); })) },
            { "integer where a fraction goes", Build(w => Object(w, "AllData", () => { w.WriteTextString("SaveData"); Object(w, "SaveFile", () => { w.WriteTextString("frTime"); w.WriteInt32(3); }); })) },
            { "part of another class", Build(w => Object(w, "AllData", () => { w.WriteTextString("SkinsData"); Object(w, "OwnedStickersData", () => { }); })) },
            { "nested too deep", Build(w => Object(w, "AllData", () => { w.WriteTextString("extra"); Nest(w, 100); })) },
            { "an unexpected tag", Build(w => Object(w, "AllData", () => { w.WriteTextString("extra"); w.WriteTag(CborTag.DateTimeString); w.WriteTextString("2026"); })) },
            { "a list that claims two billion items", Convert.ToBase64String(AbsurdList()) },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_snapshot_that_cannot_be_decoded_is_reported_and_yields_nothing(string why, string text)
    {
        Assert.False(SnapshotCodec.TryDecode(text, out var read, out var problem), why);
        Assert.NotEmpty(problem);
        // Some rows fail only after reading has gone well into the record, yet the result must
        // still equal a new one.
        Assert.Equal(DefaultRecord, RecordSamples.Describe(read));
    }

    [Fact]
    public void Random_and_damaged_snapshots_never_escape_the_decoder()
    {
        // The test has no expected verdict per round, since a flipped bit may leave a readable
        // snapshot. It fails if an exception escapes or if a refusal comes without a message or
        // with a changed record.
        var rng = new Random(4242);
        var valid = SnapshotCodec.EncodeBytes(RecordSamples.Full(40));
        for (var i = 0; i < 4000; i++)
        {
            var bytes = Damage(valid, rng);
            // Rounds 0, 50, 100 and so on, 80 of the 4000, use random text to exercise the Base64
            // step; the others are valid Base64 around damaged bytes.
            var text = i % 50 == 0 ? RandomText(rng) : Convert.ToBase64String(bytes);
            var ok = SnapshotCodec.TryDecode(text, out var read, out var problem);
            if (!ok)
            {
                Assert.NotEmpty(problem);
                Assert.Equal(DefaultRecord, RecordSamples.Describe(read));
            }
        }
    }

    private static byte[] Damage(byte[] valid, Random rng)
    {
        // The caller passes the same array every round, so it is copied to keep damage from piling
        // up.
        var bytes = (byte[])valid.Clone();
        switch (rng.Next(5))
        {
            case 0:
                // Flips one to four bits. Two flips can hit the same bit and cancel out, which
                // leaves the snapshot valid.
                for (var k = rng.Next(1, 5); k > 0; k--)
                {
                    bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                }

                return bytes;
            case 1:
                // The cut is always shorter than the input and may be empty.
                return bytes[..rng.Next(bytes.Length)];
            case 2:
                bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                return bytes;
            case 3:
                // Inserts one to eight bytes in front of an existing byte, which shifts everything
                // after it.
                var at = rng.Next(bytes.Length);
                var junk = new byte[rng.Next(1, 9)];
                rng.NextBytes(junk);
                return [.. bytes[..at], .. junk, .. bytes[at..]];
            default:
                // Pure noise of 0 to 63 bytes, unrelated to the valid snapshot.
                var noise = new byte[rng.Next(0, 64)];
                rng.NextBytes(noise);
                return noise;
        }
    }

    /// <summary>
    /// Up to 39 printable ASCII characters, codes 32 to 126, many of which are outside the Base64
    /// alphabet.
    /// </summary>
    private static string RandomText(Random rng) =>
        new([.. Enumerable.Range(0, rng.Next(0, 40)).Select(_ => (char)rng.Next(32, 127))]);

    /// <summary>
    /// Encode throws unless exactly one complete root value was written, so the callback must close
    /// whatever it opens.
    /// </summary>
    private static string Build(Action<CborWriter> write)
    {
        var w = new CborWriter();
        write(w);
        return Convert.ToBase64String(w.Encode());
    }

    /// <summary>
    /// Writes an object as the codec expects it: a map with one entry, keyed by the class name,
    /// whose value is the map of fields. The inner map is opened without a count, so the callback
    /// may write any number of pairs.
    /// </summary>
    private static void Object(CborWriter w, string className, Action fields)
    {
        w.WriteStartMap(1);
        w.WriteTextString(className);
        w.WriteStartMap(null);
        fields();
        w.WriteEndMap();
        w.WriteEndMap();
    }

    /// <summary>
    /// Wraps a 0 in depth arrays of one item each. The writer checks its structure, so there must
    /// be as many ends as starts.
    /// </summary>
    private static void Nest(CborWriter w, int depth)
    {
        for (var i = 0; i < depth; i++)
        {
            w.WriteStartArray(1);
        }

        w.WriteInt32(0);
        for (var i = 0; i < depth; i++)
        {
            w.WriteEndArray();
        }
    }

    // { "AllData": { "SkinsData": { "OwnedSkinsData": { "ownedIds": array of 2^31 − 1 items, none following } } } }
    private static byte[] AbsurdList()
    {
        // Built byte by byte because CborWriter refuses to close an array that has fewer items
        // than it declared.
        var bytes = new List<byte>();
        void Map1() => bytes.Add(0xA1);
        void Key(string s)
        {
            // The length fits into the header byte only up to 23 characters. The longest key here,
            // OwnedSkinsData, has 14 and gives 0x6E.
            bytes.Add((byte)(0x60 + s.Length));
            bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(s));
        }

        Map1();
        Key("AllData");
        Map1();
        Key("SkinsData");
        Map1();
        Key("OwnedSkinsData");
        Map1();
        Key("ownedIds");
        // 0x9A announces an array with a four-byte count, here 0x7FFFFFFF or 2,147,483,647, and
        // the final 0x01 is the only item present. A decoder that reserved memory from the count
        // would ask for about 8 GB of ints before noticing that the data ends.
        bytes.AddRange([0x9A, 0x7F, 0xFF, 0xFF, 0xFF, 0x01]);
        return [.. bytes];
    }
}

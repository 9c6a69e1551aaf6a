/*
 * Checks how the player's display name is chosen, sent and reconciled with the backend. SetNewName
 * stores a name, marks it as changed locally and sends it; the answer, which arrives in a later
 * Frame, clears the mark, brings in a generated name after a refusal, or leaves things as they are
 * after a timeout. CheckName does the comparison at sign-in. SentNames shows what actually went
 * out.
 */
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Services.SignIn;

namespace Frostbrush.Game.Tests.Backend;

public class DisplayNameTests : PlayerDataFixture
{
    private List<string> SentNames =>
        [.. Backend.CallsOf(nameof(ScriptedBackend.SetDisplayName)).Select(c => (string)c.Argument!)];

    [Fact]
    public void Generated_names_are_Player_and_seven_digits()
    {
        // The names are random, so many are drawn to make a wrong length or range likely to show.
        for (var i = 0; i < 2000; i++)
        {
            var name = World.PlayFabData.GenerateName();
            Assert.Equal(13, name.Length);
            Assert.True(PlayFabData.IsGeneratedName(name));
            // "Player" is six letters, so the digits start at index 6 and the whole name is 6 + 7
            // = 13 long.
            Assert.InRange(int.Parse(name[6..], System.Globalization.CultureInfo.InvariantCulture), 1000000, 9999998);
        }

        Assert.False(PlayFabData.IsGeneratedName("Ada"));
    }

    [Fact]
    public void An_empty_chosen_name_ends_as_a_generated_name_that_was_sent()
    {
        World.PlayFabData.SetNewName("");
        Frame();

        var name = World.PlayFabData.GetName();
        Assert.True(PlayFabData.IsGeneratedName(name));
        // One entry only: the empty name itself was not sent.
        Assert.Equal([name!], SentNames);
        Assert.Contains("The player's display name is now: " + name, Sink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_confirmed_name_is_no_longer_marked_as_changed()
    {
        World.PlayFabData.SetNewName("Ada");
        Assert.True(Player.Data.PFData.nameChangedLocally);
        Frame();

        Assert.Equal("Ada", World.PlayFabData.GetName());
        Assert.False(Player.Data.PFData.nameChangedLocally);
    }

    [Fact]
    public void A_refused_name_is_replaced_by_a_generated_one()
    {
        // Only the next call fails, so the generated replacement can go through.
        Backend.FailNext(nameof(ScriptedBackend.SetDisplayName), ScriptedBackend.NameNotAllowed);
        World.PlayFabData.SetNewName("Rude");
        Frame();
        // The first frame delivers the refusal, which sends the replacement; this one delivers the
        // replacement's answer.
        Frame();

        Assert.True(PlayFabData.IsGeneratedName(World.PlayFabData.GetName()));
        Assert.Equal(["Rude", World.PlayFabData.GetName()!], SentNames);
    }

    [Fact]
    public void A_name_that_did_not_reach_the_backend_is_kept_for_the_next_sign_in()
    {
        Backend.FailNext(nameof(ScriptedBackend.SetDisplayName), ScriptedBackend.Timeout);
        World.PlayFabData.SetNewName("Ada");
        Frame();
        // One frame more than the answer needs, so that a replacement or a resend would show up in
        // SentNames.
        Frame();

        Assert.Equal("Ada", World.PlayFabData.GetName());
        Assert.True(Player.Data.PFData.nameChangedLocally);
        Assert.Equal(["Ada"], SentNames);
    }

    /// <summary>
    /// The backend's name wins unless the local one was changed here. An empty backend name also
    /// wins over "Bea" and is left empty; a name is generated only where both sides have none.
    /// </summary>
    public static TheoryData<string?, string, bool, bool, string, string[]> Reconciliations => new()
    {
        // backend name, local name, changed here, platform signed in → local name after, names sent
        { "Ada", "Ada", false, false, "Ada", [] },
        { "Ada", "Bea", false, false, "Ada", [] },
        { "", "Bea", false, false, "", [] },
        { "Ada", "Bea", true, false, "Bea", ["Bea"] },
        { "", "", false, true, "generated", ["generated"] }, // the platform account's name is never taken
        { null, "", false, false, "generated", ["generated"] },
    };

    [Theory]
    [MemberData(nameof(Reconciliations))]
    public void Sign_in_reconciles_the_name(string? cloud, string local, bool changedHere, bool platformSignedIn, string expected, string[] sent)
    {
        Player.platformSignIn = new SignedInPlatform(platformSignedIn);
        Player.Data.PFData.displayName = local;
        Player.Data.PFData.nameChangedLocally = changedHere;

        World.PlayFabData.CheckName(cloud);
        Frame();

        var name = World.PlayFabData.GetName()!;
        // Generated names are random, so they are reduced to one fixed word before the comparison.
        Assert.Equal(expected, PlayFabData.IsGeneratedName(name) ? "generated" : name);
        Assert.Equal(sent, SentNames.Select(n => PlayFabData.IsGeneratedName(n) ? "generated" : n));
    }

    /// <summary>
    /// Offers a user name while signed in, so a reconciliation that took the platform's name would
    /// give "Skater Sam" and fail its row.
    /// </summary>
    private sealed class SignedInPlatform(bool signedIn) : IPlatformSignIn
    {
        public bool IsAvailable => true;

        public bool IsSignedIn => signedIn;

        public string? UserName => signedIn ? "Skater Sam" : null;

        public void SignIn(Action<bool> onResult) => onResult(signedIn);

        public void RequestServerAuthCode(Action<string?> onResult) => onResult(null);
    }
}

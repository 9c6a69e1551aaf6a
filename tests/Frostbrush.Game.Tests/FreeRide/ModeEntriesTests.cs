/*
 * Checks when the line copy and free ride entries are locked, what a locked one does when clicked
 * or keyed, and that starting either mode costs no energy. Each test begins in the booted main
 * menu, sets up stars or the unlock preference, and only then opens the level pages and uses an
 * entry. The entries are found by object name, and the outcome is read from the active scene and
 * the manager's mode flags.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Tests.Scenes;

namespace Frostbrush.Game.Tests.FreeRide;

/// <summary>The line copy and free ride entries of the level pages, in the real menu.</summary>
public class ModeEntriesTests
{
    /// <summary>
    /// Must match the object names in the menu, as world.Find looks the entries up by them.
    /// </summary>
    private const string LineCopyEntry = "Line copy Entry";
    private const string FreeRideEntry = "Free ride Entry";

    private readonly World world = new();

    public ModeEntriesTests() => world.BootToMenu();

    public static TheoryData<string, Key> Entries => new() { { LineCopyEntry, Key.L }, { FreeRideEntry, Key.F } };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Without_a_star_on_level_5_an_entry_is_covered_and_its_click_or_key_only_says_what_opens_it(string name, Key key)
    {
        // Indices start at 0, so 3 is level 4, next to the level that counts.
        StarOn(3); // a star on another level opens nothing
        OpenLevelPages();
        var entry = world.Find(name)!;
        // The note is inactive until a locked entry is used, so the search has to include inactive
        // objects.
        var note = world.FindObjectOfType<LockedNote>(includeInactive: true)!;

        Assert.True(entry.Transform.Find("Lock")!.GameObject.ActiveSelf);
        Assert.False(entry.GetComponent<Button>()!.Interactable);

        // The button is not interactable, yet a click on the entry must still bring up the note.
        world.ClickOn(entry);
        Assert.Equal((true, "Get a star on level 5 first"), (note.GameObject.ActiveSelf, note.text!.Value));
        // The note has to hide by itself in this time; otherwise the key check below could pass on
        // the note left by the click.
        world.RunFrames(150);
        Assert.False(note.GameObject.ActiveSelf);

        world.Tap(key);
        world.RunFrames(5);
        Assert.True(note.GameObject.ActiveSelf);
        Assert.Equal(SceneIndices.MainMenu, world.Scenes.ActiveScene.BuildIndex);
        Assert.False(world.GameManager!.isPlayingFreeRide || world.GameManager!.isPlayingLineCopy);
    }

    /// <summary>
    /// Each row meets just one of the two conditions, so either must be enough alone.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_star_on_level_5_or_every_level_unlocked_opens_both_entries(bool starOnLevelFive, bool unlockAll)
    {
        if (starOnLevelFive)
        {
            // Index 4 is level 5.
            StarOn(4);
        }

        world.Prefs.SetInt(LevelManager.UnlockAllLevelsKey, unlockAll ? 1 : 0);
        OpenLevelPages();

        foreach (var name in new[] { LineCopyEntry, FreeRideEntry })
        {
            var entry = world.Find(name)!;
            Assert.False(entry.Transform.Find("Lock")!.GameObject.ActiveSelf);
            Assert.True(entry.GetComponent<Button>()!.Interactable);
        }
    }

    [Fact]
    public void The_free_ride_entry_shows_the_best_time_and_its_key_starts_the_mode_without_spending_energy()
    {
        StarOn(4);
        world.PlayFabData.SetFreeRideTime(95.25f);
        OpenLevelPages();
        // 95.25 s is shown as 1 minute and 35 whole seconds.
        Assert.Contains(world.Find(FreeRideEntry)!.GetComponentsInChildren<Text>(), t => t.Value == "best time: 01:35");
        var energy = world.PlayFabData.GetEnergy();

        // Only the key is tapped here; the line copy test below enters its mode by a click.
        world.Tap(Key.F);

        Assert.True(world.RunUntil(() => world.FindObjectOfType<FreeRideMode>() is { points.Length: > 0 }, 600));
        var gm = world.GameManager!;
        Assert.Equal((SceneIndices.Rink, true, false, false), (world.Scenes.ActiveScene.BuildIndex, gm.isPlayingFreeRide, gm.isPlayingLineCopy, gm.isPlayingCareer));
        Assert.Equal(energy, world.PlayFabData.GetEnergy());
        Assert.True(world.Find("Give Up Button") is { ActiveSelf: true });
    }

    [Fact]
    public void The_line_copy_entry_is_clicked_into_its_mode_without_spending_energy()
    {
        // Opens the entry through the unlock preference, with no star stored.
        world.Prefs.SetInt(LevelManager.UnlockAllLevelsKey, 1);
        OpenLevelPages();
        var energy = world.PlayFabData.GetEnergy();

        world.ClickOn(world.Find(LineCopyEntry)!);

        Assert.True(world.RunUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndices.Rink, 600));
        Assert.Equal((true, false), (world.GameManager!.isPlayingLineCopy, world.GameManager!.isPlayingFreeRide));
        Assert.Equal(energy, world.PlayFabData.GetEnergy());
    }

    /// <summary>Stores a three-star result on level <paramref name="index"/>: a short time on a drawn line, a high score elsewhere.</summary>
    private void StarOn(int index)
    {
        var level = world.LevelManager!.levels[index];
        // On a drawn line a lower time is better, but 0 would count as no result, so 1 is stored.
        world.PlayFabData.SetLevelScore(index, level.drawingLine ? 1 : 999_999);
        // Guards the set-up: if a level's thresholds put three stars out of reach of these values,
        // the test stops here and not at a misleading later check.
        Assert.Equal(3, world.LevelManager!.GetNumberOfStars(index));
    }

    private void OpenLevelPages()
    {
        // Needs the main menu to be showing, as the Play button is looked up there.
        world.ClickOn(world.Find("Play")!);
        world.RunFrames(2);
        Assert.True(world.Find("Game Modes") is { ActiveInHierarchy: true });
    }
}

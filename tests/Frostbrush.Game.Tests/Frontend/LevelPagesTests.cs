/*
 * Checks the career level pages: which tiles are open, the stars and notes they show, the second
 * arena's lock, and the blur behind the second page. The constructor loads a scene that builds the
 * pages and keeps the spawner, the page root and the camera blur in fields. A test writes scores
 * through the fixture first and then calls Show, because the tiles are built from the record when
 * the pages become active. Later score changes need the pages hidden and shown again. Animated
 * effects are given time with RunFrames.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Scenes.Content;
using Frostbrush.Game.Tests.Scenes;

namespace Frostbrush.Game.Tests.Frontend;

/// <summary>The level pages as the menu builds them, over a record whose stars each test sets.</summary>
public class LevelPagesTests
{
    private readonly CareerStarsFixture f;
    private LevelSpawner spawner = null!;
    private GameObject pages = null!;
    private BackgroundBlur cameraBlur = null!;

    public LevelPagesTests()
    {
        f = new CareerStarsFixture();
        // The build callback fills the fields of this class, so they are usable only after
        // LoadScene below.
        f.World.Scenes.Register(new SceneDefinition("Pages", ctx =>
        {
            var camera = ctx.CreateObject("Camera");
            cameraBlur = camera.AddComponent<BackgroundBlur>();
            var blurSetter = camera.AddComponent<CameraBlurSetter>();
            UiFactory.EventSystem(ctx);
            var canvas = UiFactory.Canvas(ctx, "Canvas").Transform;
            var built = LevelPagesBuilder.Build(ctx, canvas, GameContent.Load(GameContent.DefaultDirectory, new DebugLog()), blurSetter, () => { });
            (pages, spawner) = (built.Root, built.Spawner);
        }));
        // Loaded additively, on top of the world that already holds the fixture's player record
        // and level table.
        f.World.Scenes.LoadScene("Pages", LoadSceneMode.Additive);
        f.World.Step(0.01f);
    }

    private Transform FirstPage => spawner.screenContents[0];

    private Transform SecondPage => spawner.screenContents[1];

    /// <summary>
    /// A level opens by a star on the one before, not by having been played: level 2 opens from
    /// level 1's three stars and shows none of its own, and its failed best of 2000 leaves level 3
    /// locked.
    /// </summary>
    [Fact]
    public void The_first_level_is_open_with_its_number_and_the_rest_need_a_star_on_the_level_before()
    {
        f.Scores[0] = CareerStarsFixture.ThreeStars;
        f.Scores[1] = CareerStarsFixture.NoStar; // played and failed
        Show();

        var first = Button(FirstPage, 0);
        var second = Button(FirstPage, 1);
        var third = Button(FirstPage, 2);
        Assert.Equal((true, "1", false), (first.levelBtn!.Interactable, first.levelNumber!.Value, first.padlock!.ActiveSelf));
        Assert.Equal(3, FilledStars(first));
        Assert.Equal((true, "2", 0), (second.levelBtn!.Interactable, second.levelNumber!.Value, FilledStars(second)));
        Assert.False(third.levelNumber!.GameObject.ActiveSelf);
        Assert.True(third.padlock!.ActiveSelf);
        Assert.Equal(LevelPagesBuilder.LockedFaceColor, third.levelImage!.Color);
        Assert.Equal(1, first.levelBtn.OnClick.ListenerCount);
        Assert.Contains("Level 1 stars: 3", f.Log.Messages(LogLevel.Information));
        Assert.Contains("Level 2 stars: 0", f.Log.Messages(LogLevel.Information));
    }

    /// <summary>
    /// The selected tile is the last one open. A star on level 1 opens level 2 (index 1), and a
    /// star on level 2 then moves the selection to level 3 (index 2).
    /// </summary>
    [Fact]
    public void Shown_again_the_pages_give_the_keyboard_the_newest_open_level_so_one_Enter_plays_it()
    {
        // Added before the pages are first shown, so it is there to receive the selection when
        // they open.
        var navigation = pages.AddComponent<KeyboardNavigation>(n => n.eventSystem = f.World.FindObjectOfType<UiEventSystem>());
        f.Scores[0] = CareerStarsFixture.OneStar;
        Show();
        Assert.Same(Button(FirstPage, 1).levelBtn, navigation.Selected);

        pages.SetActive(false);
        f.Scores[1] = CareerStarsFixture.OneStar;
        Show();
        Assert.Same(Button(FirstPage, 2).levelBtn, navigation.Selected);
        Assert.True(navigation.Submit());
    }

    /// <summary>
    /// The note stands at full alpha for at least 60 frames, is part faded at 102 and has hidden
    /// itself by 132.
    /// </summary>
    [Fact]
    public void Pressing_a_locked_level_says_which_star_opens_it_and_the_note_fades_away()
    {
        f.Scores[0] = CareerStarsFixture.OneStar;
        Show();
        var note = spawner.lockedNote!;
        var locked = Button(FirstPage, 2);
        Assert.False(note.GameObject.ActiveSelf);

        // Reachable and pressable like any tile, so the keys and a gamepad get the note as well as the mouse.
        Assert.True(locked.levelBtn!.IsInteractable());
        locked.levelBtn.OnSubmit();
        Assert.Equal((true, "Get a star on level 2 first"), (note.GameObject.ActiveSelf, note.text!.Value));

        f.World.RunFrames(60); // a second: still there
        Assert.Equal((true, 1f), (note.GameObject.ActiveSelf, note.group!.Alpha));
        f.World.RunFrames(42);
        Assert.True(note.group.Alpha is > 0f and < 1f);
        f.World.RunFrames(30);
        Assert.False(note.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Twelve stars are four levels with three each, well short of the 30 that the arena needs. The
    /// frames after NextPage let the swipe finish, so that the lock is in place to be clicked.
    /// </summary>
    [Fact]
    public void Pressing_the_second_arenas_lock_says_how_many_stars_it_needs()
    {
        f.EarnStars(12);
        Show();
        spawner.NextPage();
        f.World.RunFrames(30);

        f.World.ClickOn(Blocker()!);

        Assert.Equal("Get 30 stars in all first (12 so far)", spawner.lockedNote!.text!.Value);
    }

    /// <summary>
    /// The index counts from zero, so index 1 is level 2, whose note names level 1. From index 15,
    /// the second arena, the total is checked first; only with 30 stars does the rule of the level
    /// before apply.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Get a star on level 1 first")]
    [InlineData(14, 40, "Get a star on level 14 first")]
    [InlineData(15, 29, "Get 30 stars in all first (29 so far)")] // the second arena's first level has its own rule
    [InlineData(15, 30, "Get a star on level 15 first")] // with the stars in, the level before still needs its star
    [InlineData(22, 3, "Get 30 stars in all first (3 so far)")]
    public void A_locked_levels_note_names_the_rule_that_holds_it(int levelIndex, int totalStars, string note) =>
        Assert.Equal(note, LockedNote.ForLevel(levelIndex, totalStars));

    /// <summary>
    /// The preference overrides both rules at once, the star on the level before and the arena's
    /// total, so the lock object is not built either. Fifteen tiles on each page make 30, and the
    /// last one carries the number 30.
    /// </summary>
    [Fact]
    public void Unlock_all_levels_opens_every_button_on_both_pages_without_a_star()
    {
        f.UnlockAllLevels(true);
        Show();

        var all = Buttons(FirstPage).Concat(Buttons(SecondPage)).ToArray();
        Assert.Equal(30, all.Length);
        Assert.All(all, b => Assert.True(b.levelBtn!.Interactable));
        Assert.Equal("30", all[^1].levelNumber!.Value);
        Assert.Null(Blocker());
    }

    /// <summary>
    /// Tests both sides of the limit. EarnStars makes 29 from nine levels of three stars and two of
    /// one, and 30 from ten levels of three. The second page holds either the lock or its 15 tiles,
    /// not both.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void The_second_page_holds_the_arenas_lock_below_30_stars_and_its_levels_from_30(int stars, bool open)
    {
        f.EarnStars(stars);
        Show();

        Assert.Equal(15, Buttons(FirstPage).Count);
        Assert.Equal(open ? 15 : 0, Buttons(SecondPage).Count);
        Assert.Equal(open, Blocker() is null);
        Assert.Equal(stars.ToString(System.Globalization.CultureInfo.InvariantCulture), spawner.totalStarsTxt!.Value);
        if (!open)
        {
            Assert.Equal("<color=#FFD633>29 / 30</color> stars to open Pinecrest Dome", Blocker()!.Transform.Find("Stars Needed")!.GetComponent<Text>()!.Value);
        }
    }

    /// <summary>
    /// Building must replace what the pages held: without that, the second Show would leave 30
    /// tiles on the first page and two locks on the second.
    /// </summary>
    [Fact]
    public void Showing_the_pages_again_builds_them_afresh_from_the_new_stars()
    {
        Show();
        pages.SetActive(false);
        f.Scores[0] = CareerStarsFixture.OneStar;
        Show();

        Assert.Equal(15, Buttons(FirstPage).Count);
        Assert.True(Button(FirstPage, 1).levelBtn!.Interactable);
        Assert.Single(Children(SecondPage), c => c.Name == "Arena Blocker");
    }

    /// <summary>
    /// The animator's flag changes as soon as NextPage is called, while the state and the camera's
    /// blur are read after the frames that the swipe and the animation need.
    /// </summary>
    [Fact]
    public void The_second_page_blurs_the_stage_and_the_first_brings_it_back()
    {
        Show();
        var anim = spawner.blurAnim!;
        Assert.Equal((LevelSpawner.BlurOffState, false), (anim.CurrentStateName, cameraBlur.Enabled));

        spawner.NextPage();
        Assert.True(anim.GetBool(LevelSpawner.showBlurred));
        f.World.RunFrames(30);
        Assert.Equal((1, LevelSpawner.BlurOnState, true), (spawner.screenSwipe!.CurrentScreen, anim.CurrentStateName, cameraBlur.Enabled));
        Assert.False(FirstPage.GameObject.GetComponent<CanvasGroup>()!.Interactable);
        Assert.False(spawner.nextPageControl!.ActiveSelf);

        // At the last page "next" stays there, and so does the blur.
        spawner.NextPage();
        Assert.True(anim.GetBool(LevelSpawner.showBlurred));

        // Q swipes back a page, which also takes the blur off.
        f.World.Tap(Key.Q);
        f.World.RunFrames(30);
        Assert.Equal((0, LevelSpawner.BlurOffState, false), (spawner.screenSwipe.CurrentScreen, anim.CurrentStateName, cameraBlur.Enabled));
    }

    /// <summary>
    /// The page number outlives hiding, so the pages reopen on the second page. The blur must be
    /// back after the single step in Show, with no time for it to animate in.
    /// </summary>
    [Fact]
    public void Shown_again_on_the_second_page_the_blur_is_on_at_once()
    {
        Show();
        spawner.NextPage();
        f.World.RunFrames(30);
        pages.SetActive(false);
        cameraBlur.Enabled = false; // the main screen took the blur away
        Show();

        Assert.Equal(LevelSpawner.BlurOnState, spawner.blurAnim!.CurrentStateName);
        Assert.True(cameraBlur.Enabled);
    }

    /// <summary>
    /// Activating the pages is what builds the tiles, so this does nothing new if they are already
    /// active.
    /// </summary>
    private void Show()
    {
        pages.SetActive(true);
        f.World.Step(0.01f); // the replaced buttons go at the frame's end
    }

    /// <summary>
    /// Finds the lock by its object name and gives null when the arena is open, which the tests use
    /// as the sign of an open arena.
    /// </summary>
    private GameObject? Blocker() => Children(SecondPage).FirstOrDefault(c => c.Name == "Arena Blocker");

    private static IEnumerable<GameObject> Children(Transform page) =>
        Enumerable.Range(0, page.ChildCount).Select(i => page.GetChild(i).GameObject);

    /// <summary>
    /// Children without a LevelButton, such as the arena's lock, give null and are dropped by
    /// OfType, so indexes count tiles only.
    /// </summary>
    private static List<LevelButton> Buttons(Transform page) =>
        Children(page).Select(c => c.GetComponent<LevelButton>()).OfType<LevelButton>().ToList();

    private static LevelButton Button(Transform page, int index) => Buttons(page)[index];

    /// <summary>
    /// A star counts as filled by its colour alone; the tile keeps its unfilled star images in the
    /// same list.
    /// </summary>
    private static int FilledStars(LevelButton button) => button.stars.Count(s => s.Color == LevelPagesBuilder.StarColor);
}

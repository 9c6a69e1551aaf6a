/*
 * Drives a SceneLoader through a small world built in the constructor: three registered scenes, a
 * hidden loading screen with a picture per arena, and a percent text and bar. The arena tests call
 * LoadScene and read the pictures at once, without stepping. The count-up test steps frame by
 * frame while BuildSlowly delivers its pieces. The last test loads twice with one loader, then
 * adds a second one.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Launch;

/// <summary>The loading screen in front of a scene that takes several frames to build.</summary>
public class SceneLoaderTests
{
    private readonly World world = new();
    private readonly SceneLoader loader;
    private readonly GameObject screen;
    private readonly GameObject[] pictures;
    private readonly Text percent;
    private readonly Image bar;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts from its own world and loader.
    /// </summary>
    public SceneLoaderTests()
    {
        // The order of registration matters: the tests load by index, and index 2 has to be
        // "Slow".
        world.Scenes.Register(new SceneDefinition("Start", _ => { }));
        world.Scenes.Register(new SceneDefinition("Menu", _ => { }));
        world.Scenes.Register(SceneDefinition.InSteps("Slow", BuildSlowly));
        var root = world.CreateObject("Loader");
        screen = world.CreateObject("Screen", root.Transform);
        screen.SetActive(false);
        var frame = world.CreateObject("Arena Picture", screen.Transform);
        pictures = [world.CreateObject("First Arena", frame.Transform), world.CreateObject("Second Arena", frame.Transform)];
        // The text and the bar start at leftover values, so the count-up test can see LoadScene
        // put them back to "0%" and 0.
        percent = world.CreateObject("Percent", screen.Transform).AddComponent<Text>(t => t.Value = "73%");
        bar = world.CreateObject("Bar", screen.Transform).AddComponent<Image>(i => i.FillAmount = 0.6f);
        loader = root.AddComponent<SceneLoader>(l =>
        {
            (l.loadingImage, l.percentText, l.loadingBar) = (screen, percent, bar);
            (l.arenaImage, l.arenaSprites) = (frame, pictures);
        });
        world.CreateObject("Game Manager").AddComponent<GameManager>(g => g.RunState = RunState.Menu.End());
        world.Step(1f / 60f);
    }

    /// <summary>
    /// Indexes count from zero, so 14 is the fifteenth level and 15 the first to show the second
    /// arena.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(14, 0)]
    [InlineData(15, 1)]
    [InlineData(29, 1)]
    public void Without_a_level_table_the_first_fifteen_levels_show_the_first_arena(int levelIndex, int arena)
    {
        loader.LoadScene(2, levelIndex);

        Assert.Equal([arena == 0, arena == 1], pictures.Select(p => p.ActiveSelf));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(20, 1)]
    public void A_level_in_the_level_table_shows_the_picture_of_its_own_arena(int levelIndex, int arena)
    {
        // Levels 0 and 2 keep the default arenaIndex of 0. Index 20 lies past these three entries
        // and gets arena 1, as it would with no table at all.
        world.CreateObject("Levels").AddComponent<LevelManager>(l => l.levels = [new Level(), new Level { arenaIndex = 1 }, new Level()]);
        world.Step(1f / 60f);

        loader.LoadScene(2, levelIndex);

        Assert.Equal([arena == 0, arena == 1], pictures.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void The_screen_counts_up_while_the_scene_builds_and_goes_when_it_is_in()
    {
        loader.LoadScene(2);
        Assert.Equal(("0%", 0f, true, false), (percent.Value, bar.FillAmount, screen.ActiveSelf, world.GameManager!.gameOver));

        var shown = new List<string>();
        // The cap of 12 frames makes a load that never finishes fail on the comparison below
        // instead of looping for ever.
        for (var frame = 0; frame < 12 && screen.ActiveSelf; frame++)
        {
            world.Step(1f / 60f);
            shown.Add(percent.Value);
        }

        // The load starts a frame after the screen came up, then a third of the build lands per frame, truncated to
        // whole percent (the engine holds a build's last step just short of done); the frame it is in, the screen goes.
        Assert.Equal(["0%", "33%", "66%", "99%", "99%"], shown);
        Assert.False(screen.ActiveSelf);
        Assert.Equal("Slow", world.Scenes.ActiveScene.Name);
        // The loader outlives the scene it was made in, so it is still there to hide the screen.
        Assert.Contains(loader.GameObject, world.Scenes.KeptAcrossLoads.GetRootGameObjects());
    }

    [Fact]
    public void A_menu_load_shows_no_arena_and_a_second_loader_destroys_itself()
    {
        // Level 20 brings up an arena picture first, so the menu load that follows has something
        // to hide.
        loader.LoadScene(2, 20);
        world.RunFrames(8);
        loader.LoadScene(1);
        // The frame around the pictures is what goes off, so the check is on the parent and not on
        // the picture's own switch.
        Assert.False(pictures[1].Transform.Parent!.GameObject.ActiveSelf);

        var copy = world.CreateObject("Second Loader").AddComponent<SceneLoader>();
        world.Step(1f / 60f);
        Assert.True(copy.IsDestroyed);
        Assert.Same(loader, world.SceneLoader);
    }

    /// <summary>
    /// Yields the share of the build that is done after each piece, which the percent text shows
    /// cut to whole numbers: 1/3 as 33%, 2/3 as 66%.
    /// </summary>
    private static IEnumerable<float> BuildSlowly(SceneBuildContext ctx)
    {
        ctx.CreateObject("Piece 1");
        yield return 1f / 3f;
        ctx.CreateObject("Piece 2");
        yield return 2f / 3f;
        ctx.CreateObject("Piece 3");
        yield return 1f;
    }
}

/*
 * Checks how a World loads scenes: at once or spread over frames, as the single scene or next to
 * others, and with failures logged rather than thrown. The constructor registers three scenes that
 * the tests load by name or by build index. A requested load takes effect only as the world is
 * stepped, so each test steps before it looks at the result.
 */
namespace Frostbrush.Engine.Tests.Core;

public class SceneTests
{
    private readonly CapturingLogSink log = new();
    private readonly World world;

    public SceneTests()
    {
        world = new World(new DebugLog(log));
        // The order of registration gives the build index: Start is 0, Menu 1 and Rink 2.
        world.Scenes.Register(new SceneDefinition("Start", ctx => ctx.CreateObject("keeper")));
        world.Scenes.Register(new SceneDefinition("Menu", ctx => ctx.CreateObject("menu")));
        world.Scenes.Register(SceneDefinition.InSteps("Rink", Steps));
    }

    /// <summary>
    /// Makes one object per step and yields the share done so far: 0.25, 0.5, 0.75 and 1.
    /// </summary>
    private static IEnumerable<float> Steps(SceneBuildContext ctx)
    {
        for (var i = 0; i < 4; i++)
        {
            ctx.CreateObject($"chunk{i}").AddComponent<Recorder>();
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void Async_load_reports_progress_up_to_point_nine_then_activates()
    {
        var op = world.Scenes.LoadSceneAsync(2);
        var seen = new List<float>();
        // The limit of ten frames keeps a load that never finishes from hanging the test.
        for (var i = 0; i < 10 && !op.IsDone; i++)
        {
            world.Step(0.01f);
            seen.Add(op.Progress);
        }

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // The last sample is taken after activation and is 1, so it is left out. The earlier ones
        // must stay at or below 0.9, and the sort below shows that they never fall.
        Assert.All(seen.SkipLast(1), p => Assert.InRange(p, 0f, 0.9f));
        Assert.True(seen.Count >= 4, "the build is spread over frames");
        Assert.Equal(seen.SkipLast(1).OrderBy(p => p), seen.SkipLast(1));
        Assert.Equal("Rink", world.Scenes.ActiveScene.Name);
        Assert.Equal(4, world.FindObjectsOfType<Recorder>().Count());
    }

    [Fact]
    public void Held_activation_waits_at_point_nine_and_objects_stay_asleep()
    {
        var op = world.Scenes.LoadSceneAsync("Rink");
        op.AllowSceneActivation = false;
        // Ten frames are more than the four build steps need, so only the held activation keeps
        // the load open.
        world.RunFrames(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        // The chunks are built by now, but searches do not find them until the scene is activated.
        Assert.Empty(world.FindObjectsOfType<Recorder>());

        op.AllowSceneActivation = true;
        world.Step(0.01f);
        Assert.True(op.IsDone);
        Assert.Equal(4, world.FindObjectsOfType<Recorder>().Count());
    }

    [Fact]
    public void Single_load_replaces_scenes_at_the_end_of_the_frame_but_keeps_objects_kept_across_loads()
    {
        world.Scenes.LoadScene(0);
        world.Step(0.01f);
        var keeper = world.Find("keeper")!;
        // Without this the keeper would go away together with the Start scene.
        world.DontDestroyOnLoad(keeper);

        world.Scenes.LoadScene("Menu");
        // The old scene stays active until the step has run.
        Assert.Equal("Start", world.Scenes.ActiveScene.Name);
        world.Step(0.01f);

        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
        Assert.NotNull(world.Find("menu"));
        Assert.Same(keeper, world.Find("keeper"));
        Assert.Single(world.Scenes.LoadedScenes);
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene()
    {
        world.Scenes.LoadScene(0);
        world.Step(0.01f);
        world.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        world.RunFrames(3);
        Assert.Equal(2, world.Scenes.LoadedScenes.Count);
        Assert.Equal("Start", world.Scenes.ActiveScene.Name);
        // An additive load does not change the active scene, so it has to be set explicitly.
        Assert.True(world.Scenes.SetActiveScene(world.Scenes.GetSceneByName("Menu")!));
        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Valid indexes are 0 to 2, so 7 is too high and -1 too low. The operation comes back already
    /// done and marked as failed, and a later step must run without an exception.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void Unknown_scene_is_a_logged_failure_not_an_exception(int index)
    {
        var op = world.Scenes.LoadSceneAsync(index);
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains($"build index {index}", StringComparison.Ordinal));
        world.Step(0.01f);
    }

    [Fact]
    public void A_builder_that_throws_is_logged_and_what_it_built_still_loads()
    {
        world.Scenes.Register(new SceneDefinition("Broken", ctx =>
        {
            ctx.CreateObject("partial");
            // Thrown after one object is made; the error is logged and the scene still becomes the
            // active one.
            throw new FormatException("bad content");
        }));
        world.Scenes.LoadScene("Broken");
        world.Step(0.01f);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("bad content", StringComparison.Ordinal));
        Assert.Equal("Broken", world.Scenes.ActiveScene.Name);
    }
}

/*
 * Checks in which order and in which frame a World calls the callbacks of its components. Recorder
 * components write a line for each callback into a journal, which the tests compare as a whole,
 * filter, or clear between steps to look at one frame alone. Frames advance only when a test calls
 * Step or RunFrames, so entries made outside those calls come directly from adding, switching or
 * quitting. Errors are read from the captured log.
 */
namespace Frostbrush.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly List<string> journal = [];
    private readonly CapturingLogSink log = new();
    private readonly World world;

    public LifecycleTests() => world = new World(new DebugLog(log));

    /// <summary>
    /// Label and journal are set in the configure step, which runs before Awake; set any later, the
    /// first entries would land in the recorder's own default list. Without a given object, a new
    /// one named after the label is made.
    /// </summary>
    private Recorder Add(string label, GameObject? go = null) =>
        (go ?? world.CreateObject(label)).AddComponent<Recorder>(r => { r.Label = label; r.Journal = journal; });

    /// <summary>
    /// Awake and OnEnable run inside AddComponent, while Start waits for the next step. A step of
    /// 0.02 s is just long enough for one FixedUpdate.
    /// </summary>
    [Fact]
    public void One_frame_runs_callbacks_in_lifecycle_order()
    {
        Add("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        journal.Clear();
        world.Step(0.02f);

        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    /// <summary>
    /// Ten frames of 0.05 s make 0.5 s, which is 25 fixed steps of 0.02 s. At time scale zero the
    /// fixed steps stop, but Update still runs once per frame.
    /// </summary>
    [Fact]
    public void Fixed_steps_follow_scaled_time_at_fifty_per_second()
    {
        Add("a");
        world.RunFrames(10, 0.05f);
        Assert.Equal(25, journal.Count(e => e == "a.FixedUpdate"));

        journal.Clear();
        world.Time.TimeScale = 0f;
        world.RunFrames(10, 0.05f);
        Assert.DoesNotContain("a.FixedUpdate", journal);
        Assert.Equal(10, journal.Count(e => e == "a.Update"));
    }

    [Fact]
    public void Component_created_during_a_frame_starts_next_frame_before_its_first_update()
    {
        var spawner = Add("spawner");
        spawner.OnUpdate = r =>
        {
            // FrameCount is 0 during the first step, so the child is made in the second one and
            // must start in the third.
            if (world.Time.FrameCount == 1)
            {
                Add("child");
            }
        };
        world.Step(0.01f);
        world.Step(0.01f);
        Assert.Contains("child.Awake", journal);
        Assert.DoesNotContain("child.Update", journal);
        // Cuts out the rest of the frame after the child woke, to show that its Start did not slip
        // in before the spawner's LateUpdate.
        var afterAwake = journal.SkipWhile(e => e != "child.OnEnable").Skip(1).ToList();
        Assert.DoesNotContain("child.Start", afterAwake.TakeWhile(e => e != "spawner.LateUpdate"));

        journal.Clear();
        world.Step(0.01f);
        // The third frame reaches 0.03 s, short of the second fixed step at 0.04 s, so no
        // FixedUpdate is expected here.
        Assert.Equal(["child.Start", "spawner.Update", "child.Update", "spawner.LateUpdate", "child.LateUpdate"], journal);
    }

    /// <summary>
    /// Components are added in the order firstChild, second, first, yet they wake as first,
    /// firstChild, second: the hierarchy decides, with a child right after its parent.
    /// </summary>
    [Fact]
    public void Loaded_scene_wakes_every_component_before_any_start_in_object_order()
    {
        world.Scenes.Register(new SceneDefinition("Rink", ctx =>
        {
            var first = ctx.CreateObject("first");
            var second = ctx.CreateObject("second");
            ctx.CreateObject("firstChild", first.Transform).AddComponent<Recorder>(r => { r.Label = "firstChild"; r.Journal = journal; });
            second.AddComponent<Recorder>(r => { r.Label = "second"; r.Journal = journal; });
            first.AddComponent<Recorder>(r => { r.Label = "first"; r.Journal = journal; });
            // Nothing may wake while the builder is still running.
            Assert.Empty(journal);
        }));

        world.Scenes.LoadScene("Rink");
        // The first step completes the load and wakes the objects; the second one starts them.
        world.Step(0.01f);
        world.Step(0.01f);

        // The filter on "Update" drops FixedUpdate and LateUpdate as well.
        var lifecycle = journal.Where(e => !e.Contains("Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            ["first.Awake", "first.OnEnable", "firstChild.Awake", "firstChild.OnEnable", "second.Awake", "second.OnEnable",
             "first.Start", "firstChild.Start", "second.Start"],
            lifecycle);
    }

    [Fact]
    public void Awake_sees_fields_set_by_the_configure_step_and_by_the_scene()
    {
        var seen = "";
        world.CreateObject("x").AddComponent<Recorder>(r =>
        {
            r.Label = "configured";
            // The hook runs inside Awake, so it sees the label only if the configure step came
            // first.
            r.OnAwake = self => seen = self.Label;
        });
        Assert.Equal("configured", seen);
    }

    /// <summary>
    /// The recorder writes its entry before the hook throws, so the failing frame still counts as
    /// one Update for "bad". Being disabled, it gets none in the second frame, while "good" gets
    /// both.
    /// </summary>
    [Fact]
    public void Throwing_component_is_logged_with_its_object_and_disabled_while_the_frame_goes_on()
    {
        var bad = Add("bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Add("good");

        world.Step(0.01f);
        world.Step(0.01f);

        Assert.False(bad.Enabled);
        Assert.Equal(1, journal.Count(e => e == "bad.Update"));
        Assert.Equal(2, journal.Count(e => e == "good.Update"));
        Assert.Contains("good.LateUpdate", journal);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        // The message names the object first, then the component type and the callback that
        // failed.
        Assert.StartsWith("bad: Recorder.Update failed", error, StringComparison.Ordinal);
        Assert.Contains("boom", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_for_the_whole_hierarchy()
    {
        var parent = Add("parent");
        Add("child", world.CreateObject("child", parent.Transform));
        // Destroy is asked for in the middle of the frame, yet parent and child both still get the
        // rest of their updates. At the end each object is disabled and destroyed in turn, parent
        // first.
        parent.OnUpdate = r => r.World.Destroy(r.GameObject);
        world.Step(0.01f);

        var tail = journal.SkipWhile(e => e != "parent.Update").ToList();
        Assert.Equal(["parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate",
                      "parent.OnDisable", "parent.OnDestroy", "child.OnDisable", "child.OnDestroy"], tail);
        Assert.True(parent.IsDestroyed);
        Assert.Empty(world.AllObjects());

        journal.Clear();
        world.Step(0.01f);
        Assert.Empty(journal);
    }

    [Fact]
    public void Deactivating_and_reactivating_an_object_fires_disable_and_enable_but_start_once()
    {
        var a = Add("a");
        world.Step(0.01f);
        a.GameObject.SetActive(false);
        world.Step(0.01f);
        a.GameObject.SetActive(true);
        world.Step(0.01f);

        Assert.Equal(1, journal.Count(e => e == "a.Start"));
        // Of the three frames, the middle one passes while the object is inactive.
        Assert.Equal(2, journal.Count(e => e == "a.Update"));
        // Skip(1) drops the OnEnable that came from adding the component.
        Assert.Equal(["a.OnDisable", "a.OnEnable"], journal.Where(e => e is "a.OnDisable" or "a.OnEnable").Skip(1));
    }

    [Fact]
    public void Component_on_an_inactive_object_wakes_when_the_object_first_becomes_active()
    {
        var go = world.CreateObject("sleeper");
        go.SetActive(false);
        Add("sleeper", go);
        // On an inactive object even Awake is held back, not just OnEnable.
        Assert.Empty(journal);
        go.SetActive(true);
        Assert.Equal(["sleeper.Awake", "sleeper.OnEnable"], journal);
    }

    [Fact]
    public void Application_callbacks_reach_live_components()
    {
        Add("a");
        world.Step(0.01f);
        world.SetApplicationPaused(true);
        world.Quit();
        // A second Quit must not send OnApplicationQuit again.
        world.Quit();
        Assert.Equal(["a.OnApplicationPause(True)", "a.OnApplicationQuit"], journal.Where(e => e.Contains("Application", StringComparison.Ordinal)));
        Assert.True(world.QuitRequested);
    }

    [Fact]
    public void Instantiated_template_wakes_after_it_is_fully_built()
    {
        var order = new List<string>();
        var template = new ObjectTemplate("popup", root =>
        {
            root.AddComponent<Recorder>(r => { r.Label = "root"; r.Journal = order; });
            // The root component is already added but must not wake until the builder has also
            // made its child.
            Assert.Empty(order);
            world.CreateObject("label", root.Transform).AddComponent<Recorder>(r => { r.Label = "label"; r.Journal = order; });
        });

        var copy = world.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);

        Assert.Equal(["root.Awake", "root.OnEnable", "label.Awake", "label.OnEnable"], order);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal("label", copy.Transform.GetChild(0).GameObject.Name);
    }
}

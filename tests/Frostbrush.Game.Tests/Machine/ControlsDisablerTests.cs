/*
 * Checks that the stored "controls" preference decides which scheme layout is visible and takes
 * touches. The constructor builds one child with a CanvasGroup per scheme and hands the disabler a
 * controller that counts refreshes. The preference is applied when the world first steps, and
 * afterwards only an explicit RefreshControls is used to apply a new one.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Tests.Machine;

public class ControlsDisablerTests
{
    private readonly World world = new();
    private readonly Transform controls;
    private readonly CountingController controller = new();
    private readonly ControlsDisabler disabler;

    public ControlsDisablerTests()
    {
        controls = world.CreateObject("controls").Transform;
        // A child's position is its scheme number, so the order of creation matters.
        for (var i = 0; i < ControlSchemes.Count; i++)
        {
            world.CreateObject($"Scheme {i}", controls).AddComponent<CanvasGroup>();
        }

        disabler = world.CreateObject("Controls Disabler").AddComponent<ControlsDisabler>(d =>
        {
            d.controls = controls;
            d.carController = controller;
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void Only_the_chosen_schemes_layout_shows_and_takes_touches(int scheme)
    {
        world.Prefs.SetInt("controls", scheme);
        world.Step(1f / 60f);

        var shown = Enumerable.Range(0, ControlSchemes.Count).Select(i => i == scheme);
        Assert.Equal(shown.Select(s => s ? 1f : 0f), Groups().Select(g => g.Alpha));
        Assert.Equal(shown, Groups().Select(g => g.BlocksRaycasts));
        // The driver must be told exactly once during startup.
        Assert.Equal(1, controller.Refreshes);
    }

    [Fact]
    public void Without_a_stored_choice_the_first_scheme_shows()
    {
        world.Step(1f / 60f);

        Assert.Equal([1f, 0f, 0f, 0f, 0f], Groups().Select(g => g.Alpha));
    }

    [Fact]
    public void A_new_choice_shows_at_once_and_the_driver_reads_it_again()
    {
        world.Step(1f / 60f);
        world.Prefs.SetInt("controls", 2);
        // No step follows, so the new layout has to show within this call. The count of 2 below is
        // the startup refresh plus this one.
        disabler.RefreshControls();

        Assert.Equal([0f, 0f, 1f, 0f, 0f], Groups().Select(g => g.Alpha));
        Assert.Equal(2, controller.Refreshes);
    }

    [Fact]
    public void A_scheme_with_no_layout_hides_them_all_and_a_scene_without_a_driver_still_works()
    {
        // Scheme 9 is past the last of the five layouts, so none matches. The driver is removed
        // before the first step so that startup itself runs without one.
        world.Prefs.SetInt("controls", 9);
        disabler.carController = null;
        world.Step(1f / 60f);

        Assert.All(Groups(), g => Assert.False(g.BlocksRaycasts));
    }

    /// <summary>
    /// Looks the groups up anew on each enumeration, in child order, so the results line up with
    /// scheme numbers.
    /// </summary>
    private IEnumerable<CanvasGroup> Groups() =>
        Enumerable.Range(0, controls.ChildCount).Select(i => controls.GetChild(i).GameObject.GetComponent<CanvasGroup>()!);

    private sealed class CountingController : IControlOptionRefresh
    {
        public int Refreshes { get; private set; }

        public void RefreshControlOption() => Refreshes++;
    }
}

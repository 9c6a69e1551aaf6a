/*
 * Tests the panel for choosing a control scheme against a small hand-built scene. The constructor
 * wires the chooser to two objects to hide, a blur and a swipe view with one page per scheme; the
 * tests then open or close the panel, or store the page shown.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Tests.Machine;

public class ChooseControlsPanelTests
{
    private readonly World world = new();
    private readonly GameObject hud;
    private readonly GameObject button;
    private readonly Blur blur;
    private readonly PagedSwipeView swipe;
    private readonly ChooseControlsPanel chooser;

    public ChooseControlsPanelTests()
    {
        hud = world.CreateObject("Touch Controls");
        button = world.CreateObject("Controls Button");
        blur = world.CreateObject("Camera").AddComponent<Blur>(b => b.Enabled = false);
        var swipeObject = world.CreateObject("Schemes");
        swipeObject.AddComponent<RectTransform>();
        for (var i = 0; i < ControlSchemes.Count; i++)
        {
            world.CreateObject($"Scheme {i}", swipeObject.Transform);
        }

        swipe = swipeObject.AddComponent<PagedSwipeView>();
        chooser = world.CreateObject("Chooser").AddComponent<ChooseControlsPanel>(c =>
        {
            c.objectsToDisable = [hud, button];
            c.swipe = swipe;
            c.camBlur = blur;
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enabling_the_panel_hides_what_it_covers_and_blurs_the_background(bool enable)
    {
        // Goes to the opposite state first, so the call under test has to make a real change in
        // both cases.
        chooser.EnablePanel(!enable);
        chooser.EnablePanel(enable);

        Assert.Equal(!enable, hud.ActiveSelf);
        Assert.Equal(!enable, button.ActiveSelf);
        Assert.Equal(enable, blur.Enabled);
    }

    [Fact]
    public void Without_a_blur_the_panel_still_opens()
    {
        chooser.camBlur = null;
        chooser.EnablePanel(true);

        Assert.False(hud.ActiveSelf);
    }

    [Fact]
    public void Setting_the_controls_stores_the_page_shown()
    {
        // Without animation the page is current at once, so no frames need to run before it is
        // stored.
        swipe.GoToScreen(3, animate: false);
        chooser.SetControls();

        // The default of -1 tells a choice that was never stored from any real page.
        Assert.Equal(3, world.Prefs.GetInt("controls", -1));
    }

    /// <summary>
    /// Has no behaviour of its own, since the tests look only at Enabled.
    /// </summary>
    private sealed class Blur : Behaviour;
}

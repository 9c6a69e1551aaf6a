/*
 * Checks the skip on a LineCopyFixture, where LineSkipButton brings up the mode's revive panel and
 * Revive accepts the offer. Accepting swaps the current line without raising the completed count,
 * while letting the offer run out ends the run. Frames must be run between steps, since the
 * button's visibility is read after the component has updated.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Tests.LineCopy;

/// <summary>The one skip a run: the revive offer brought up by hand, a new line taken in place of the one abandoned.</summary>
public class LineSkipTests
{
    [Fact]
    public void The_skip_offers_a_new_line_that_does_not_count_once_a_run_and_its_button_goes_after_use()
    {
        var run = new LineCopyFixture(lineCount: 4);
        var button = run.World.CreateObject("Skip Button");
        var skip = run.World.CreateObject("Skip").AddComponent<LineSkipButton>(s =>
        {
            s.lineCopy = run.Mode;
            s.button = button;
        });
        run.Frame();
        Assert.True(button.ActiveSelf);

        run.FollowCurrentLine();
        Assert.Equal(1, run.Mode.CurrentLevelsCompleted);
        var abandoned = run.Mode.CurrentLine;

        run.World.Input.SetKey(Key.N, true);
        run.Frame();
        run.World.Input.SetKey(Key.N, false);
        Assert.True(run.RevivePanel.ActiveSelf);
        Assert.False(button.ActiveSelf, "no second offer while one is up");

        run.Mode.Revive();
        run.Frame();
        Assert.NotEqual(abandoned, run.Mode.CurrentLine);
        Assert.Equal(1, run.Mode.CurrentLevelsCompleted);
        Assert.False(button.ActiveSelf, "the skip is used for this run");

        // Calls the skip directly, past the hidden button: a second offer must be refused by the
        // component itself.
        skip.Skip();
        Assert.False(run.RevivePanel.ActiveSelf);
    }

    [Fact]
    public void A_skip_left_to_its_countdown_ends_the_run_with_the_lines_done()
    {
        var run = new LineCopyFixture();
        var skip = run.World.CreateObject("Skip").AddComponent<LineSkipButton>(s => s.lineCopy = run.Mode);
        run.FollowCurrentLine();
        skip.Skip();
        // Stops at the results or after 100 frames, so an offer that never expires fails the
        // asserts below instead of hanging the test.
        for (var i = 0; i < 100 && !run.ResultsObject.ActiveSelf; i++)
        {
            run.Frame();
        }

        Assert.True(run.Mode.HasEnded);
        Assert.Equal("1", run.Results.scoreNumber!.Value);
        Assert.False(skip.IsOffered);
    }
}

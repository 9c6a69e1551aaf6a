/*
 * Checks two pieces of career level text: the hint pop-up of CareerPanel and the star requirements
 * of ScoreNeededInfo. Both read the current level through a GameManager and a LevelManager, so
 * these are added to the world before the component under test. The pop-up tests go through Build,
 * which also wires a small two-state animator. Text and visibility are set as soon as the
 * component is added, whereas a change of animator state is read only after stepping frames.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Tests.Rink;

public class CareerPanelTests
{
    private static (World World, CareerPanel Panel, Animator Anim, Text Info, GameObject Go1) Build(Level level, bool career, int? tutorialStage = null)
    {
        var world = new World();
        // Without a stage no player data object is created at all, so the null case also covers a
        // world that has no player record.
        if (tutorialStage is { } stage)
        {
            world.CreateObject("player data").AddComponent<PlayFabData>(p => p.Data.SaveData.tutStage = stage);
        }

        world.CreateObject("gm").AddComponent<GameManager>(g => g.RunState = career ? RunState.Menu.StartCareer(0) : RunState.Menu);
        world.CreateObject("lm").AddComponent<LevelManager>(l => l.levels = [level]);
        var popUp = world.CreateObject("Info");
        // Two states joined by a transition each way, both driven by ShowingFlag: false leads to
        // HideState and true back to PopUpState. The panel only has to set the flag for the
        // animator to follow.
        var controller = new AnimatorController()
            .AddState(new AnimatorState(CareerPanel.PopUpState, new AnimationClip(CareerPanel.PopUpState, 0.3f)))
            .AddState(new AnimatorState(CareerPanel.HideState, new AnimationClip(CareerPanel.HideState, 0.3f)))
            .AddTransition(new AnimatorTransition(CareerPanel.PopUpState, CareerPanel.HideState, false, AnimatorCondition.Flag(CareerPanel.ShowingFlag, false)))
            .AddTransition(new AnimatorTransition(CareerPanel.HideState, CareerPanel.PopUpState, false, AnimatorCondition.Flag(CareerPanel.ShowingFlag, true)));
        var anim = popUp.AddComponent<Animator>(a => a.Controller = controller);
        var info = popUp.AddComponent<Text>();
        var go1 = world.CreateObject("go1");
        var go2 = world.CreateObject("go2");
        var panel = popUp.AddComponent<CareerPanel>(p =>
        {
            p.anim = anim;
            p.infoTxt = info;
            p.go1 = go1;
            p.go2 = go2;
        });
        return (world, panel, anim, info, go1);
    }

    /// <summary>
    /// Only TutorialStages.FirstLevel replaces the level's own text with FirstTutorialText. Having
    /// no player record, or a later stage such as 5, falls back to the level's hint.
    /// </summary>
    [Theory]
    [InlineData(null, "the level's hint")]
    [InlineData(TutorialStages.FirstLevel, CareerPanel.FirstTutorialText)]
    [InlineData(5, "the level's hint")]
    public void The_pop_up_shows_the_first_tutorial_hint_only_at_tutorial_stage_one(int? stage, string expected)
    {
        var (_, _, anim, info, go1) = Build(new Level { tutorialPanelText = "the level's hint" }, career: true, stage);
        Assert.Equal(expected, info.Value);
        Assert.True(go1.ActiveSelf);
        Assert.Equal(CareerPanel.PopUpState, anim.CurrentStateName);
        Assert.True(anim.GetBool(CareerPanel.ShowingFlag));
    }

    [Fact]
    public void Outside_a_career_level_the_career_only_objects_are_hidden()
    {
        var (_, _, _, _, go1) = Build(new Level(), career: false);
        Assert.False(go1.ActiveSelf);
    }

    /// <summary>
    /// Two things are tracked apart: the animator flag says whether the pop-up is open, and
    /// isShowing keeps the player's choice. HidePanel changes only the first.
    /// </summary>
    [Fact]
    public void Hiding_closes_the_pop_up_but_keeps_the_choice_and_the_info_button_toggles_it()
    {
        var (world, panel, anim, _, _) = Build(new Level(), career: true);
        panel.HidePanel();
        // The animator moves to its new state while frames are stepped, so the state name is read
        // after them.
        world.RunFrames(2);
        Assert.Equal(CareerPanel.HideState, anim.CurrentStateName);
        Assert.True(panel.isShowing);

        // isShowing was still true, so the first press turns it off although the pop-up is already
        // closed; it takes the second press to open it again.
        panel.SwitchInfoPanel();
        Assert.False(panel.isShowing);
        panel.SwitchInfoPanel();
        world.RunFrames(2);
        Assert.True(panel.isShowing);
        Assert.Equal(CareerPanel.PopUpState, anim.CurrentStateName);
    }

    [Fact]
    public void The_info_button_does_nothing_while_the_line_alert_shows()
    {
        var (world, panel, _, _, _) = Build(new Level(), career: true);
        // The panel starts with isShowing true. A press would normally flip it to false, so
        // finding it still true shows that the alert blocked the toggle.
        panel.careerMode = world.CreateObject("career").AddComponent<CareerMode>(c => c.isShowingLineAlert = true);
        panel.SwitchInfoPanel();
        Assert.True(panel.isShowing);
    }
}

public class ScoreNeededInfoTests
{
    /// <summary>
    /// The same three star fields are read in two ways. With drawingLine they are seconds shown as
    /// minutes and seconds, so 90 becomes 01:30; otherwise they are scores, printed without
    /// grouping.
    /// </summary>
    [Theory]
    [InlineData(true, 90, 60, 45, "time needed: 01:30", "time needed: 01:00", "time needed: 00:45")]
    [InlineData(false, 3000, 3500, 4200, "score needed: 3000", "score needed: 3500", "score needed: 4200")]
    public void Each_star_line_says_what_it_needs(bool drawingLine, int one, int two, int three, string first, string second, string third)
    {
        var world = new World();
        world.CreateObject("gm").AddComponent<GameManager>(g => g.RunState = RunState.Menu.StartCareer(0));
        world.CreateObject("lm").AddComponent<LevelManager>(l => l.levels =
            [new Level { drawingLine = drawingLine, oneStarScore = one, twoStarScore = two, threeStarScore = three }]);
        var labels = new[] { world.CreateObject("1").AddComponent<Text>(), world.CreateObject("2").AddComponent<Text>(), world.CreateObject("3").AddComponent<Text>() };
        // The order of the labels matters: the first takes the one-star value and the last the
        // three-star value.
        world.CreateObject("needs").AddComponent<ScoreNeededInfo>(s => s.starTexts = labels);
        Assert.Equal([first, second, third], labels.Select(l => l.Value));
    }
}

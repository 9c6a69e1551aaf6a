/*
 * Tests the run state as a value that moves through mode, level and phase, then the older flag
 * properties of the game manager that read from it. A table lists start state, transition and
 * expected state, and one theory applies each row. Transitions return a new state and leave the
 * one they are called on unchanged, so the shared samples can serve many rows.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Context;

public class RunStateTests
{
    private static readonly RunState CareerPlaying = new(RunMode.Career, 4, RunPhase.Playing);
    private static readonly RunState CareerOver = new(RunMode.Career, 4, RunPhase.Over);

    /// <summary>
    /// Each row holds a reason, the start state, the transition's name and the expected result. The
    /// rows for leaving and forgetting belong together: leaving an ended run clears the mode but
    /// keeps Over, and only forgetting the end turns that into NotStarted. A run still in play
    /// passes through ForgetEnd unchanged.
    /// </summary>
    public static TheoryData<string, RunState, string, RunState> Transitions => new()
    {
        { "a level starts from the menu", RunState.Menu, "career 4", CareerPlaying },
        { "retry or next from the results starts a fresh run", CareerOver, "career 5", new(RunMode.Career, 5, RunPhase.Playing) },
        { "an endless mode keeps the last career level", new(RunMode.None, 4, RunPhase.NotStarted), "start free ride", new(RunMode.FreeRide, 4, RunPhase.Playing) },
        { "a new mode replaces the old one", CareerPlaying, "start line copy", new(RunMode.LineCopy, 4, RunPhase.Playing) },
        { "the end keeps mode and level", CareerPlaying, "end", CareerOver },
        { "a second end changes nothing", CareerOver, "end", CareerOver },
        { "leaving a run under way", CareerPlaying, "leave", new(RunMode.None, 4, RunPhase.NotStarted) },
        { "leaving an ended run keeps it ended until a load", CareerOver, "leave", new(RunMode.None, 4, RunPhase.Over) },
        { "a load forgets the end", new(RunMode.None, 4, RunPhase.Over), "forget end", new(RunMode.None, 4, RunPhase.NotStarted) },
        { "a load mid-run (the restart) keeps it under way", CareerPlaying, "forget end", CareerPlaying },
        { "a mode's rink reloaded from its results begins again", new(RunMode.LineCopy, 4, RunPhase.NotStarted), "begin", new(RunMode.LineCopy, 4, RunPhase.Playing) },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Transitions_move_the_run_as_the_game_does(string why, RunState from, string transition, RunState expected)
    {
        // The names in the table are plain text matched here, so a new transition needs an arm as
        // well as a row. An unknown name throws, so a typing mistake cannot pass unnoticed.
        var to = transition switch
        {
            "career 4" => from.StartCareer(4),
            "career 5" => from.StartCareer(5),
            "start free ride" => from.Start(RunMode.FreeRide),
            "start line copy" => from.Start(RunMode.LineCopy),
            "end" => from.End(),
            "leave" => from.Leave(),
            "forget end" => from.ForgetEnd(),
            "begin" => from.Begin(),
            _ => throw new ArgumentOutOfRangeException(nameof(transition), transition, null),
        };
        // A plain equality assert would not show the row's reason, so the message is built by
        // hand.
        Assert.True(expected == to, $"{why}: expected {expected}, got {to}");
    }

    [Fact]
    public void A_run_cannot_start_or_begin_without_a_mode()
    {
        // Starting with no mode is a bad argument, while beginning from the menu is a call made in
        // the wrong state, hence two exception types.
        Assert.Throws<ArgumentOutOfRangeException>(() => RunState.Menu.Start(RunMode.None));
        Assert.Throws<InvalidOperationException>(() => RunState.Menu.Begin());
    }

    /// <summary>
    /// Phase and mode flags are independent: only Playing sets InGame and only Over sets Over,
    /// while the mode flag holds in any phase. An ended line copy at level 2 therefore gives Over
    /// and LineCopy without InGame.
    /// </summary>
    public static TheoryData<RunState, (int Level, bool InGame, bool Over, bool Career, bool LineCopy, bool FreeRide)> Flags => new()
    {
        { RunState.Menu, (0, false, false, false, false, false) },
        { CareerPlaying, (4, true, false, true, false, false) },
        { new(RunMode.LineCopy, 2, RunPhase.Over), (2, false, true, false, true, false) },
        { new(RunMode.FreeRide, 7, RunPhase.NotStarted), (7, false, false, false, false, true) },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void The_old_flag_names_read_the_run_state(RunState state, (int, bool, bool, bool, bool, bool) expected)
    {
        var gm = new World().CreateObject("gm").AddComponent<GameManager>(g => g.RunState = state);
        // The tuple must keep the order used in Flags; four of its five booleans could swap places
        // without a compile error.
        Assert.Equal(expected, (gm.currentLevelIndex, gm.isInGame, gm.gameOver, gm.isPlayingCareer, gm.isPlayingLineCopy, gm.isPlayingFreeRide));
    }
}

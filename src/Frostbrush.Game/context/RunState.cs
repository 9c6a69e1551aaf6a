namespace Frostbrush.Game.Context;

/// <summary>Which rink mode the run plays; <see cref="None"/> in the menus.</summary>
public enum RunMode
{
    None,
    Career,
    LineCopy,
    FreeRide,
}

/// <summary>Where the run stands: chosen but not under way, being played, or over with its results up.</summary>
public enum RunPhase
{
    NotStarted,
    Playing,
    Over,
}

/// <summary>
/// The run as one value: its mode, the career level index (kept while other modes play, as the arena of the last
/// career level they show), and its phase. Only the transitions below move it, so two modes can never be played at
/// once and a run is over or under way, never both.
/// </summary>
public readonly record struct RunState(RunMode Mode, int LevelIndex, RunPhase Phase)
{
    /// <summary>The menus at start: no mode, the first level, nothing under way.</summary>
    public static RunState Menu => default;

    /// <summary>A career level is started: it is played from its first frame.</summary>
    public RunState StartCareer(int levelIndex) => new(RunMode.Career, levelIndex, RunPhase.Playing);

    /// <summary>A mode is started from the menu; the career level index stays where it was.</summary>
    public RunState Start(RunMode mode) => mode == RunMode.None
        ? throw new ArgumentOutOfRangeException(nameof(mode), "A run needs a mode to start.")
        : this with { Mode = mode, Phase = RunPhase.Playing };

    /// <summary>The chosen mode's rink is up and its run begins (again, when it was started from its own results).</summary>
    public RunState Begin() => Mode == RunMode.None
        ? throw new InvalidOperationException("No mode is chosen, so no run can begin.")
        : this with { Phase = RunPhase.Playing };

    /// <summary>The run is over: the machine stops and the results show; the mode stays until the player leaves it.</summary>
    public RunState End() => this with { Phase = RunPhase.Over };

    /// <summary>The player leaves the mode (to the menu or a new start); an ended run stays ended until a scene loads.</summary>
    public RunState Leave() => this with { Mode = RunMode.None, Phase = Phase == RunPhase.Over ? RunPhase.Over : RunPhase.NotStarted };

    /// <summary>A scene starts loading: the end of the last run is forgotten; a run under way stays under way.</summary>
    public RunState ForgetEnd() => Phase == RunPhase.Over ? this with { Phase = RunPhase.NotStarted } : this;
}

namespace Frostbrush.Engine;

/// <summary>One state of an animator: it plays a clip, once or in a loop.</summary>
public sealed class AnimatorState(string name, AnimationClip clip, bool loop = false)
{
    public string Name { get; } = name;

    public AnimationClip Clip { get; } = clip;

    public bool Loop { get; } = loop;
}

/// <summary>What a transition waits for: a flag with a value, or a trigger.</summary>
public readonly record struct AnimatorCondition(string Parameter, bool? FlagValue)
{
    public static AnimatorCondition Flag(string name, bool value) => new(name, value);

    public static AnimatorCondition Trigger(string name) => new(name, null);
}

/// <summary>
/// A move from one state (or from any state, when <see cref="From"/> is null) to another, taken as soon as all
/// conditions hold and, with <see cref="ExitAtEnd"/>, once the current clip has played to its end.
/// </summary>
public sealed class AnimatorTransition(string? from, string to, bool exitAtEnd, params AnimatorCondition[] conditions)
{
    public string? From { get; } = from;

    public string To { get; } = to;

    public bool ExitAtEnd { get; } = exitAtEnd;

    public IReadOnlyList<AnimatorCondition> Conditions { get; } = conditions;
}

/// <summary>States and transitions shared by every animator that uses them. The first state is the entry state.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> transitions = [];

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>The clips of the states, in the order the states were added.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => states.Select(s => s.Clip).Distinct().ToArray();

    public AnimatorController AddState(AnimatorState state)
    {
        states.Add(state);
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        transitions.Add(transition);
        return this;
    }

    /// <summary>The state of this name, or null. A plain loop: pooled pop-ups restart their state on every show.</summary>
    public AnimatorState? Find(string name)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].Name == name)
            {
                return states[i];
            }
        }

        return null;
    }
}

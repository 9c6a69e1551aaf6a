namespace Frostbrush.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>: advances the current state's clip once per frame
/// (after the timed routines, by scaled time unless <see cref="UnscaledTime"/>), takes transitions whose
/// flags and triggers hold, and poses the object through the clip.
/// </summary>
public sealed class Animator : Behaviour, IFrameAnimated
{
    private readonly Dictionary<string, bool> flags = [];
    private readonly HashSet<string> triggers = [];
    private readonly Dictionary<AnimationClip, Action<float>> bound = [];
    private AnimatorController? controller;
    private AnimatorState? current;
    private float seconds;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            current = value?.States.FirstOrDefault();
            seconds = 0f;
        }
    }

    /// <summary>Animate by unscaled time, so the animation plays also while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    public string? CurrentStateName => current?.Name;

    /// <summary>Time in the current state as a share of its clip (1 = played once).</summary>
    public float NormalizedTime => current is null ? 0f : seconds / current.Clip.Length;

    public IReadOnlyList<AnimationClip> AnimationClips => controller?.AnimationClips ?? [];

    /// <summary>
    /// Jumps to a state at a share of its clip (0 = start, 1 = end) and poses the object at once. A looping state
    /// takes shares past 1 as further rounds (1.25 is a quarter into the second round).
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = controller?.Find(stateName);
        if (state is null)
        {
            World.Log.LogWarning($"{Name}: animator has no state '{stateName}'.");
            return;
        }

        current = state;
        var share = state.Loop && normalizedTime > 1f ? normalizedTime % 1f : Math.Clamp(normalizedTime, 0f, 1f);
        seconds = share * state.Clip.Length;
        Pose();
    }

    public void SetBool(string name, bool value) => flags[name] = value;

    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    void IFrameAnimated.Animate(float deltaTime, float unscaledDeltaTime)
    {
        if (current is null)
        {
            return;
        }

        seconds += UnscaledTime ? unscaledDeltaTime : deltaTime;
        if (current.Loop && seconds > current.Clip.Length)
        {
            seconds %= current.Clip.Length;
        }

        TakeTransition();
        Pose();
    }

    private void TakeTransition()
    {
        if (controller is null || current is null)
        {
            return;
        }

        var transitions = controller.Transitions;
        for (var ti = 0; ti < transitions.Count; ti++)
        {
            var t = transitions[ti];
            if ((t.From is not null && t.From != current.Name) || t.To == current.Name && t.From is null)
            {
                continue;
            }

            if (t.ExitAtEnd && seconds < current.Clip.Length)
            {
                continue;
            }

            if (!AllHold(t.Conditions))
            {
                continue;
            }

            // A transition taken uses up its triggers. Indexed loops: this runs every frame and must not allocate.
            for (var i = 0; i < t.Conditions.Count; i++)
            {
                if (t.Conditions[i].FlagValue is null)
                {
                    triggers.Remove(t.Conditions[i].Parameter);
                }
            }

            if (controller.Find(t.To) is { } next)
            {
                current = next;
                seconds = 0f;
            }

            return;
        }
    }

    private bool AllHold(IReadOnlyList<AnimatorCondition> conditions)
    {
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var holds = c.FlagValue is { } v ? GetBool(c.Parameter) == v : triggers.Contains(c.Parameter);
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Pose()
    {
        if (current is null)
        {
            return;
        }

        var clip = current.Clip;
        var at = MathF.Min(seconds, clip.Length);
        if (clip.Sample is { } sample)
        {
            sample(GameObject, at);
        }
        else if (clip.Bind is { } bind)
        {
            if (!bound.TryGetValue(clip, out var pose))
            {
                pose = bind(GameObject);
                bound.Add(clip, pose);
            }

            pose(at);
        }
    }
}

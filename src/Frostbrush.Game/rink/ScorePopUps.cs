using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Rink;

/// <summary>
/// The score pop-ups of one template under one panel, made on first need and shown again and again: a pickup
/// only switches a hidden pop-up on, writes its caption and restarts its animation.
/// </summary>
internal sealed class ScorePopUps
{
    private readonly Stack<ScorePopUp> hidden = new();
    private ObjectTemplate? template;
    private Transform? parent;

    /// <summary>Makes hidden pop-ups until <paramref name="count"/> wait ready, so the busiest moment of a level builds none.</summary>
    public void Prepare(World world, ObjectTemplate from, Transform under, int count)
    {
        var made = new List<ScorePopUp>(count);
        for (var i = hidden.Count; i < count; i++)
        {
            made.Add(Show(world, from, under, ""));
        }

        foreach (var popUp in made)
        {
            Hide(popUp);
        }
    }

    /// <summary>Shows a pop-up of <paramref name="from"/> under <paramref name="under"/> reading <paramref name="caption"/>.</summary>
    public ScorePopUp Show(World world, ObjectTemplate from, Transform under, string caption)
    {
        if (from != template || under != parent)
        {
            // The scene switched template or panel: the old pop-ups no longer fit.
            while (hidden.TryPop(out var stale))
            {
                world.Destroy(stale.Object);
            }

            (template, parent) = (from, under);
        }

        var popUp = hidden.TryPop(out var spare) && !spare.Object.IsDestroyed ? spare : ScorePopUp.Create(world, from, under);
        popUp.Object.SetActive(true);
        if (popUp.Label is not null)
        {
            popUp.Label.Value = caption;
        }

        popUp.Restart();
        return popUp;
    }

    public void Hide(ScorePopUp popUp)
    {
        if (popUp.Object.IsDestroyed)
        {
            return;
        }

        popUp.Object.SetActive(false);
        if (popUp.Template == template)
        {
            hidden.Push(popUp);
        }
    }
}

/// <summary>One pop-up object with its label, its animation and how long a bonus waits on it.</summary>
internal sealed class ScorePopUp
{
    private ScorePopUp(GameObject go, ObjectTemplate template, Text? label, Animator? animator, WaitForSeconds wait, string? entryState)
    {
        Object = go;
        Template = template;
        Label = label;
        Animator = animator;
        Wait = wait;
        EntryState = entryState;
    }

    public GameObject Object { get; }

    public ObjectTemplate Template { get; }

    public Text? Label { get; }

    public Animator? Animator { get; }

    /// <summary>The length of the pop-up's first clip less a tenth of a second: the bonus lands just before it ends.</summary>
    public WaitForSeconds Wait { get; }

    private string? EntryState { get; }

    public static ScorePopUp Create(World world, ObjectTemplate template, Transform parent)
    {
        var go = world.Instantiate(template, parent);
        var label = go.GetComponentInChildren<Text>(includeInactive: true);
        var animator = go.GetComponentInChildren<Animator>(includeInactive: true);
        var seconds = CareerMode.DefaultBonusWait;
        string? entry = null;
        if (animator?.Controller is { States.Count: > 0 } controller)
        {
            seconds = animator.AnimationClips[0].Length - 0.1f;
            entry = controller.States[0].Name;
        }

        return new ScorePopUp(go, template, label, animator, new WaitForSeconds(seconds), entry);
    }

    /// <summary>Plays the pop-up's animation from its start.</summary>
    public void Restart()
    {
        if (Animator is not null && EntryState is not null)
        {
            Animator.Play(EntryState, 0f);
        }
    }
}

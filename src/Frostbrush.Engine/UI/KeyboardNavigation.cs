using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>
/// The focus owner of a screen: it moves the world's one selection (<see cref="UiEventSystem.Selected"/>) with the
/// Navigate action to the nearest control in that direction and presses it with Submit (see <see cref="UiActions"/>).
/// When a screen or panel shows, it selects the screen's <see cref="DefaultFocus"/>, so the first Submit presses
/// it; with the selection lost (its control hidden) it goes back to the default of a screen still up, or to the
/// first control in reading order. Tab and Shift+Tab step through the controls in reading order (rows top to
/// bottom, each left to right), round at the ends; a text field reached that way takes the keyboard at once.
/// Put it beside the screen's <see cref="UiEventSystem"/>; leave it out of screens where the arrows drive the game.
/// </summary>
/// <remarks>
/// Several may run in one world (a screen's and a panel's over it, each with its <see cref="root"/>): the one whose
/// root holds the selection answers the keys, so they never both act on one key.
/// </remarks>
public sealed class KeyboardNavigation : Behaviour
{
    private readonly List<(Selectable Control, Rect Area)> candidates = [];
    private readonly List<(Selectable Control, Rect Area)> readingOrder = [];

    // Made once: a comparer built in the sort would be a new one for every row on every Tab.
    private static readonly IComparer<(Selectable Control, Rect Area)> ByLeft = Comparer<(Selectable Control, Rect Area)>.Create((a, b) => a.Area.X.CompareTo(b.Area.X));

    /// <summary>The event system holding the selection; when not set, the world's current one.</summary>
    public UiEventSystem? eventSystem;

    /// <summary>When set, only controls below this object take part.</summary>
    public Transform? root;

    /// <summary>Whether W, A, S and D navigate too (screens where no text is typed and no letter is a shortcut).</summary>
    public bool useWasd;

    /// <summary>The selected control when it lies under <see cref="root"/>; null otherwise.</summary>
    public Selectable? Selected => Events?.SelectedControl is { IsDestroyed: false } control && IsUnderRoot(control) ? control : null;

    private UiEventSystem? Events => eventSystem is { IsDestroyed: false } own ? own : UiRegistry.Of(World).CurrentEventSystem;

    /// <summary>Moves the selection one step in a screen direction (y down); selects the default when none is.</summary>
    public void Move(Vector2 direction)
    {
        Collect();
        var selected = Selected;
        var current = candidates.FindIndex(c => c.Control == selected);
        if (current < 0)
        {
            Select(DefaultControl());
            return;
        }

        if (selected?.GetComponent<INavigateHandler>() is { } handler && handler.OnNavigate(direction))
        {
            return;
        }

        if (Nearest(candidates[current].Area, direction, selected) is { } best)
        {
            Select(best);
        }
    }

    /// <summary>
    /// Moves the selection to the next control in reading order (the previous one going back), round at the ends;
    /// a text field reached this way is focused, and a focused one left is unfocused.
    /// </summary>
    public void Step(bool back = false)
    {
        Collect();
        if (candidates.Count == 0)
        {
            return;
        }

        SortInReadingOrder();
        var selected = Selected;
        var current = readingOrder.FindIndex(c => c.Control == selected);
        var next = current < 0
            ? (back ? readingOrder.Count - 1 : 0)
            : (current + (back ? readingOrder.Count - 1 : 1)) % readingOrder.Count;
        var control = readingOrder[next].Control;
        if (control is InputField field)
        {
            field.Focus();
        }
        else
        {
            InputField.FocusedIn(World)?.Unfocus();
        }

        Select(control);
    }

    /// <summary>Presses the selected control; false when nothing usable is selected.</summary>
    public bool Submit() => Selected is { } control && control.IsInteractable() && Events is { } events && events.SubmitSelected();

    /// <summary>Makes <paramref name="control"/> the selection (null: none), as if the arrows had reached it.</summary>
    public void Select(Selectable? control) => Events?.SetSelected(control?.GameObject, highlight: true);

    protected override void Update()
    {
        if (Events is not { } events)
        {
            return;
        }

        if (events.SelectedControl is { } stale && (stale.IsDestroyed || !stale.IsInteractable()))
        {
            events.SetSelected(null);
        }

        var justTaken = ApplyShownDefault(events);

        // A field focused by a click or a listener becomes the selection, so Tab goes on from there.
        var focused = InputField.FocusedIn(World);
        if (focused is not null && focused != Selected && IsUnderRoot(focused))
        {
            Select(focused);
        }

        var input = World.Input;

        if (justTaken)
        {
            return;
        }

        // The keys are this screen's while the selection is in it. A screen naming no default still answers the
        // first key, with its first control: only then is the scene searched, never on a quiet frame.
        if (Selected is null)
        {
            var submit = UiActions.Submit(input);
            if (events.Selected is null && input.GetKeyDown(Key.Tab))
            {
                Step(back: input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
            }
            else if (events.Selected is null && (submit || UiActions.Navigate(input, useWasd) != Vector2.Zero) && focused is null)
            {
                Collect();
                Select(FirstInReadingOrder());
                if (submit)
                {
                    Submit();
                }
            }

            return;
        }

        if (input.GetKeyDown(Key.Tab))
        {
            Step(back: input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
            return;
        }

        // Typing goes to a focused text field: its spaces, arrows and Enter are not navigation.
        if (focused is not null)
        {
            return;
        }

        var direction = UiActions.Navigate(input, useWasd);
        if (direction != Vector2.Zero)
        {
            Move(direction);
        }
        else if (UiActions.Submit(input))
        {
            Submit();
        }
    }

    /// <summary>
    /// A screen just shown takes the selection (and the frame's keys: a results screen answers Enter at once); a
    /// lost selection goes back to a shown screen's default, answering keys from the next frame only, so the key
    /// that closed a panel does not also press a button of the screen under it. True in that second case.
    /// </summary>
    private bool ApplyShownDefault(UiEventSystem events)
    {
        var shown = UiRegistry.Of(World).DefaultFocuses;
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            var focus = shown[i];
            if (focus.IsPending && IsUnderRoot(focus) && focus.Choice() is { } choice)
            {
                focus.IsPending = false;
                Select(choice);
                return false;
            }
        }

        if (events.Selected is null && ShownDefault() is { } fallback)
        {
            Select(fallback);
            return true;
        }

        return false;
    }

    /// <summary>The default of the most recently shown screen under the root that has one usable.</summary>
    private Selectable? ShownDefault()
    {
        var shown = UiRegistry.Of(World).DefaultFocuses;
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            if (IsUnderRoot(shown[i]) && shown[i].Choice() is { } choice)
            {
                return choice;
            }
        }

        return null;
    }

    /// <summary>The shown default, else the first control in reading order (after <see cref="Collect"/>).</summary>
    private Selectable? DefaultControl() => ShownDefault() ?? FirstInReadingOrder();

    /// <summary>
    /// The control the eye expects in that direction: among those lying ahead and overlapping across the way of
    /// travel (the same row going sideways, the same column going up or down) the nearest; only when there is
    /// none, the best of the rest, where lying straight ahead outweighs being closer to the side.
    /// </summary>
    private Selectable? Nearest(Rect fromArea, Vector2 direction, Selectable? selected)
    {
        var from = fromArea.Center;
        Selectable? inLine = null;
        Selectable? aside = null;
        var inLineScore = float.MaxValue;
        var asideScore = float.MaxValue;
        foreach (var (control, area) in candidates)
        {
            var offset = area.Center - from;
            var along = Vector2.Dot(offset, direction);
            if (control == selected || along <= 0.5f)
            {
                continue;
            }

            var centres = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var gap = Gap(fromArea, area, direction);
            if (gap <= 0f)
            {
                var score = along + (0.01f * centres);
                if (score < inLineScore)
                {
                    (inLineScore, inLine) = (score, control);
                }
            }
            else
            {
                var score = along + (4f * (gap + (0.01f * centres)));
                if (score < asideScore)
                {
                    (asideScore, aside) = (score, control);
                }
            }
        }

        return inLine ?? aside;
    }

    /// <summary>How far apart two areas lie across the way of travel: 0 when they overlap on that axis.</summary>
    private static float Gap(Rect a, Rect b, Vector2 direction)
    {
        var vertical = MathF.Abs(direction.Y) >= MathF.Abs(direction.X);
        var (aMin, aMax, bMin, bMax) = vertical ? (a.X, a.Right, b.X, b.Right) : (a.Y, a.Bottom, b.Y, b.Bottom);
        return MathF.Max(0f, MathF.Max(aMin - bMax, bMin - aMax));
    }

    private Selectable? FirstInReadingOrder()
    {
        if (candidates.Count == 0)
        {
            return null;
        }

        var best = candidates[0];
        foreach (var candidate in candidates)
        {
            var (c, b) = (candidate.Area.Center, best.Area.Center);
            if (c.Y < b.Y - 1f || (MathF.Abs(c.Y - b.Y) <= 1f && c.X < b.X))
            {
                best = candidate;
            }
        }

        return best.Control;
    }

    // Rows first: a control whose centre lies within the height of a row's first control joins that row, so a
    // small button beside a tall one reads as beside it; each row then reads left to right.
    private void SortInReadingOrder()
    {
        readingOrder.Clear();
        readingOrder.AddRange(candidates);
        readingOrder.Sort((a, b) => a.Area.Center.Y.CompareTo(b.Area.Center.Y));
        for (var start = 0; start < readingOrder.Count;)
        {
            var row = readingOrder[start].Area;
            var end = start + 1;
            while (end < readingOrder.Count && readingOrder[end].Area.Center.Y <= row.Bottom)
            {
                end++;
            }

            readingOrder.Sort(start, end - start, ByLeft);
            start = end;
        }
    }

    private bool IsUnderRoot(Component component)
    {
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            if (root is null || t == root)
            {
                return true;
            }
        }

        return false;
    }

    private void Collect()
    {
        candidates.Clear();
        var screen = World.Screen.Size;
        foreach (var control in World.FindObjectsOfType<Selectable>())
        {
            if (control.IsInteractable() && control.Navigable && IsUnderRoot(control) && control.GetComponent<RectTransform>() is { } rect)
            {
                candidates.Add((control, rect.GetScreenRect(screen)));
            }
        }
    }
}

using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>
/// Lets a screen be used without a pointer: the arrow keys (a gamepad's d-pad arrives as arrows) move the
/// selection to the nearest control in that direction, Enter or Space presses it. Tab and Shift+Tab step through
/// the controls in reading order (rows top to bottom, each left to right), round at the ends; a text field
/// reached that way takes the keyboard at once, so Tab goes from field to field while typing. Put it beside the
/// screen's <see cref="UiEventSystem"/>; leave it out of screens where the arrows drive the game.
/// </summary>
public sealed class KeyboardNavigation : Behaviour
{
    private readonly List<(Selectable Control, Rect Area)> candidates = [];
    private readonly List<(Selectable Control, Rect Area)> readingOrder = [];

    // Made once: a comparer built in the sort would be a new one for every row on every Tab.
    private static readonly IComparer<(Selectable Control, Rect Area)> ByLeft = Comparer<(Selectable Control, Rect Area)>.Create((a, b) => a.Area.X.CompareTo(b.Area.X));
    private Selectable? selected;

    public UiEventSystem? eventSystem;

    /// <summary>When set, only controls below this object take part.</summary>
    public Transform? root;

    /// <summary>The control chosen with the keyboard, or null before the first arrow key.</summary>
    public Selectable? Selected => selected;

    /// <summary>Moves the selection one step in a screen direction (y down); selects the first control when none is.</summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (candidates.Count == 0)
        {
            Select(null);
            return;
        }

        var current = candidates.FindIndex(c => c.Control == selected);
        if (current < 0)
        {
            Select(FirstInReadingOrder());
            return;
        }

        var fromArea = candidates[current].Area;
        var from = fromArea.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var (control, area) in candidates)
        {
            var offset = area.Center - from;
            var along = Vector2.Dot(offset, direction);
            if (control == selected || along <= 0.5f)
            {
                continue;
            }

            // Prefer what lies straight ahead over what is merely closer to the side. Ahead means overlapping
            // across the way of travel, so a row of small buttons under a wide one is reached going down; among
            // those ahead, the nearer centre breaks the tie.
            var centres = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var across = Gap(fromArea, area, direction) + (0.01f * centres);
            var score = along + (4f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }

        if (best is not null)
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
    public bool Submit()
    {
        if (selected is not { } control || !control.IsInteractable() || eventSystem is null)
        {
            return false;
        }

        eventSystem.SetSelected(control.GameObject);
        return eventSystem.SubmitSelected();
    }

    protected override void Update()
    {
        if (selected is { } current && (current.IsDestroyed || !current.IsInteractable()))
        {
            Select(null);
        }

        // A field focused by a click or a listener becomes the selection, so Tab goes on from there.
        var focused = InputField.FocusedIn(World);
        if (focused is not null && focused != selected && IsUnderRoot(focused))
        {
            Select(focused);
        }

        var input = World.Input;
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

        if (input.GetKeyDown(Key.UpArrow))
        {
            Move(-Vector2.UnitY);
        }
        else if (input.GetKeyDown(Key.DownArrow))
        {
            Move(Vector2.UnitY);
        }
        else if (input.GetKeyDown(Key.LeftArrow))
        {
            Move(-Vector2.UnitX);
        }
        else if (input.GetKeyDown(Key.RightArrow))
        {
            Move(Vector2.UnitX);
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            if (selected is null)
            {
                Move(Vector2.Zero);
            }
            else
            {
                Submit();
            }
        }
    }

    protected override void OnDisable() => Select(null);

    /// <summary>Makes <paramref name="control"/> the keyboard's selection (null: none), as if the arrows had reached it.</summary>
    public void Select(Selectable? control)
    {
        if (selected is not null)
        {
            selected.IsNavigationSelected = false;
        }

        selected = control;
        if (control is not null)
        {
            control.IsNavigationSelected = true;
            eventSystem?.SetSelected(control.GameObject);
        }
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

    private bool IsUnderRoot(Selectable control)
    {
        for (var t = control.Transform; t is not null; t = t.Parent)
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
            if (control.IsInteractable() && IsUnderRoot(control) && control.GetComponent<RectTransform>() is { } rect)
            {
                candidates.Add((control, rect.GetScreenRect(screen)));
            }
        }
    }
}

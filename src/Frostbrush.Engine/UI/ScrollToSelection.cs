namespace Frostbrush.Engine.UI;

/// <summary>
/// Keeps the keyboard's choice in sight: when <see cref="KeyboardNavigation"/> chooses a control in the
/// <see cref="ScrollRect"/> on the same object that lies partly outside the view, the list moves just far enough
/// to show it, with a small margin. It acts only when the choice changes, so the wheel and drags still scroll freely.
/// </summary>
public sealed class ScrollToSelection : Behaviour
{
    private KeyboardNavigation? navigation;
    private Selectable? followed;

    /// <summary>Reference pixels left between the control and the view's edge.</summary>
    public float Margin { get; set; } = 16f;

    protected override void OnEnable() => followed = null;

    // After every update, so the navigation has moved for this frame's keys.
    protected override void LateUpdate()
    {
        navigation ??= World.FindObjectOfType<KeyboardNavigation>();
        var selected = navigation?.Selected;
        if (selected == followed)
        {
            return;
        }

        followed = selected;
        if (selected is null || GetComponent<ScrollRect>() is not { Content: { } content } view || !IsBelow(selected.Transform, content.Transform))
        {
            return;
        }

        var screen = World.Screen.Size;
        var viewRect = GetComponent<RectTransform>()!.GetScreenRect(screen);
        var contentRect = content.GetScreenRect(screen);
        if (selected.GetComponent<RectTransform>() is not { } controlTransform || content.SizeDelta.Y <= 0f || contentRect.Height <= 0f)
        {
            return;
        }

        var control = controlTransform.GetScreenRect(screen);
        var pixelsPerUnit = contentRect.Height / content.SizeDelta.Y;
        var margin = Margin * pixelsPerUnit;
        if (control.Y - margin < viewRect.Y)
        {
            view.ScrollTo(view.ScrollOffset - ((viewRect.Y - control.Y + margin) / pixelsPerUnit));
        }
        else if (control.Bottom + margin > viewRect.Bottom)
        {
            view.ScrollTo(view.ScrollOffset + ((control.Bottom + margin - viewRect.Bottom) / pixelsPerUnit));
        }
    }

    private static bool IsBelow(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}

using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Scenes;

/// <summary>Small helpers for building screens: placed rectangles, panels, labels and buttons.</summary>
internal static class UiFactory
{
    public static readonly Color PanelColor = new(0.06f, 0.1f, 0.18f, 0.78f);
    public static readonly Color AccentColor = new(0.36f, 0.78f, 1f);
    public static readonly Color ButtonColor = new(0.22f, 0.6f, 1f);
    public static readonly Color DialogColor = new(0.08f, 0.14f, 0.25f, 0.99f);
    public static readonly Color Dimmer = new(0f, 0f, 0f, 0.62f);

    // Buttons sit a little dimmed so that hovering or choosing one with the keyboard visibly lights it up.
    internal static readonly StateColors ButtonStates = new(
        new Color(0.78f, 0.78f, 0.78f),
        Color.White,
        new Color(0.6f, 0.6f, 0.6f),
        new Color(0.5f, 0.5f, 0.5f, 0.6f));

    /// <summary>An object under <paramref name="parent"/> placed at an anchor (0..1 of the parent, y down).</summary>
    public static GameObject Place(SceneBuildContext ctx, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = ctx.CreateObject(name, parent);
        go.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = pivot;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return go;
    }

    /// <summary>An object that fills its parent, inset on every side.</summary>
    public static GameObject Fill(SceneBuildContext ctx, string name, Transform parent, float inset = 0f)
    {
        var go = ctx.CreateObject(name, parent);
        go.AddComponent<RectTransform>(r => r.Stretch(inset));
        return go;
    }

    public static Image Panel(GameObject go, Color color, float cornerRadius = 14f) =>
        go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = cornerRadius;
        });

    /// <summary>A picture that lets clicks through to what lies under it: icons, drawings, decoration.</summary>
    public static Image Picture(GameObject go, string? sprite, Color color, float cornerRadius = 0f) =>
        go.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.CornerRadius = cornerRadius;
            i.RaycastTarget = false;
        });

    /// <summary>A gauge's filling that lets clicks through: cut down to its fill amount along <paramref name="method"/>.</summary>
    public static Image FillBar(GameObject go, Color color, float cornerRadius, FillMethod method = FillMethod.Horizontal) =>
        go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = cornerRadius;
            i.FillMethod = method;
            i.RaycastTarget = false;
        });

    public static Text Label(GameObject go, string value, float size, TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null, bool bold = false) =>
        go.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Alignment = alignment;
            t.Color = color ?? Color.White;
            t.Bold = bold;
        });

    /// <summary>A labelled rounded button that calls <paramref name="onClick"/>; <see cref="ButtonColor"/> unless <paramref name="color"/> is given.</summary>
    public static Button Button(SceneBuildContext ctx, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Action onClick, float captionSize = 24f, Color? color = null)
    {
        var go = Place(ctx, name, parent, anchor, new Vector2(0.5f, 0.5f), position, size);
        var background = Panel(go, color ?? ButtonColor, 12f);
        Label(Fill(ctx, "Caption", go.Transform), caption, captionSize, bold: true);
        var button = go.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.Colors = ButtonStates;
        });
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A hidden panel over the whole screen, dimming what is behind, with a box in the middle (titled when
    /// <paramref name="title"/> is given); returns the panel and the box.
    /// </summary>
    public static (GameObject Panel, Transform Box) Dialog(SceneBuildContext ctx, Transform parent, string name, Vector2 size, string? title = null)
    {
        var panel = Fill(ctx, name, parent);
        panel.SetActive(false);
        // The dimmer takes the clicks, so nothing behind is pressed through it.
        Panel(panel, Dimmer, 0f);
        var box = Place(ctx, "Box", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Panel(box, DialogColor, 20f);
        if (title is not null)
        {
            Label(Place(ctx, "Title", box.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(size.X - 60f, 48f)),
                title, 34f, bold: true);
        }

        return (panel, box.Transform);
    }

    /// <summary>
    /// Makes <paramref name="viewport"/> a clipped vertical list: a child <paramref name="contentName"/> stacks its
    /// rows <paramref name="spacing"/> apart and scrolls under it. The viewport needs its own background to take the wheel.
    /// </summary>
    public static ScrollRect ScrollList(SceneBuildContext ctx, GameObject viewport, string contentName, float spacing, bool arrowKeys = false)
    {
        ArgumentNullException.ThrowIfNull(viewport);
        viewport.AddComponent<RectMask>();
        var content = ctx.CreateObject(contentName, viewport.Transform);
        var contentRect = content.AddComponent<RectTransform>(r => r.SizeDelta = Vector2.Zero);
        content.AddComponent<VerticalStack>(s => s.Spacing = spacing);
        return viewport.AddComponent<ScrollRect>(s =>
        {
            s.Content = contentRect;
            s.ArrowKeys = arrowKeys;
        });
    }

    /// <summary>A canvas drawn above those of lower <paramref name="sortingOrder"/>; under <paramref name="parent"/> to live with it.</summary>
    public static Canvas Canvas(SceneBuildContext ctx, string name, int sortingOrder = 0, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var go = ctx.CreateObject(name, parent);
        return go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
    }

    public static UiEventSystem EventSystem(SceneBuildContext ctx, string name = "Event System") =>
        ctx.CreateObject(name).AddComponent<UiEventSystem>(e => e.Input = ctx.World.Input);
}

using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Machine;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The settings screen, hidden: a card with the sound and music switches, the control scheme with arrows to step
/// through the schemes, and a Back button. Used over the rink's pause screen; the menu can place it the same way.
/// </summary>
public static class SettingsScreenBuilder
{
    public const string ScreenName = "Settings Screen";

    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.06f);

    // The scheme's name sits bare until the keys choose it; then it lights up like a button.
    private static readonly StateColors SchemeStates = new(
        new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 0.6f), new Color(1f, 1f, 1f, 0.45f), new Color(1f, 1f, 1f, 0f));

    public sealed record Screen(GameObject Root, SettingsMenu Menu, Button BackButton);

    /// <param name="onBack">What the Back button does besides hiding the screen (show the screen under it).</param>
    /// <param name="controlsDisabler">The scene's on-screen controls, shown anew when the scheme changes; null where there are none.</param>
    public static Screen Build(SceneBuildContext ctx, Transform parent, Action onBack, ControlsDisabler? controlsDisabler = null)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(onBack);
        var root = Fill(ctx, ScreenName, parent);
        var card = Place(ctx, "Card", root.Transform, Centre, Centre, Vector2.Zero, new Vector2(640f, 470f));
        Panel(card, DialogColor, 20f);
        Label(Place(ctx, "Title", card.Transform, Top, Top, new Vector2(0f, 22f), new Vector2(560f, 52f)), "Settings", 38f, bold: true, color: AccentColor);
        var menu = root.AddComponent<SettingsMenu>(m =>
        {
            m.schemeNames = [.. ChooseControlsPanelBuilder.Captions.Select(c => c.Title)];
            m.controlsDisabler = controlsDisabler;
        });

        var soundRow = Row(ctx, card.Transform, "Sound", 100f);
        menu.soundToggle = Switch(ctx, soundRow, "Sound Switch", menu.ToggleSound);
        var musicRow = Row(ctx, card.Transform, "Music", 186f);
        menu.musicToggle = Switch(ctx, musicRow, "Music Switch", menu.ToggleMusic);

        var controlsRow = Row(ctx, card.Transform, "Controls", 272f);
        // One stop for the keys, stepped with Left and Right; the arrow buttons are the pointer's.
        var scheme = Place(ctx, "Scheme", controlsRow, new Vector2(1f, 0.5f), Centre, new Vector2(-194f, 0f), new Vector2(200f, 52f));
        var schemeBack = Panel(scheme, ButtonColor, 12f);
        menu.dropdown = Label(Fill(ctx, "Caption", scheme.Transform), "", 22f, bold: true);
        scheme.AddComponent<Stepper>(s =>
        {
            s.TargetGraphic = schemeBack;
            s.Colors = SchemeStates;
            s.OnStep = menu.StepControls;
        });
        foreach (var (name, x, step) in new[] { ("Previous Scheme", -322f, -1), ("Next Scheme", -66f, 1) })
        {
            Button(ctx, name, controlsRow, new Vector2(1f, 0.5f), new Vector2(x, 0f), new Vector2(52f, 52f), step < 0 ? "←" : "→", () => menu.StepControls(step), 28f)
                .Navigable = false;
        }

        var back = Button(ctx, "Back Button", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(260f, 64f), "Back", () =>
        {
            root.SetActive(false);
            onBack();
        });
        root.AddComponent<DefaultFocus>(f => f.Controls = [back]);
        root.SetActive(false);
        return new Screen(root, menu, back);
    }

    private static Transform Row(SceneBuildContext ctx, Transform card, string caption, float y)
    {
        var row = Place(ctx, caption + " Row", card, Top, Top, new Vector2(0f, y), new Vector2(560f, 72f));
        Panel(row, RowColor, 12f);
        Label(Place(ctx, "Caption", row.Transform, TopLeft, TopLeft, new Vector2(24f, 0f), new Vector2(200f, 72f)), caption, 28f, TextAlignment.MiddleLeft, bold: true);
        return row.Transform;
    }

    /// <summary>An on/off button at the row's right end; returns its caption.</summary>
    private static Text Switch(SceneBuildContext ctx, Transform row, string name, Action onClick)
    {
        var button = Button(ctx, name, row, new Vector2(1f, 0.5f), new Vector2(-96f, 0f), new Vector2(150f, 52f), "on", onClick, 24f);
        return button.GetComponentInChildren<Text>(includeInactive: true)!;
    }
}

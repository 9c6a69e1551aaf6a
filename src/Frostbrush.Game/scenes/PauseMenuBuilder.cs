using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Rink;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The rink's pause button, on the HUD, and the pause screen (resume, restart, settings, menu) with the settings
/// sub-screen, on a canvas over the HUD. The pause screen hides the HUD's read-outs and controls while it is up.
/// </summary>
internal static class PauseMenuBuilder
{
    /// <summary>Over the HUD and its results panel.</summary>
    public const int SortingOrder = 20;

    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.35f);

    public static PauseMenu Build(SceneBuildContext ctx, HudBuilder hud, UiEventSystem events)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(events);
        // The results screen is a child of the HUD's canvas; everything else on that canvas, the pause button
        // included, hides while paused.
        var results = hud.LevelComplete.GameObject;
        var hudCanvas = results.Transform.Parent ?? results.Transform;
        var canvas = Canvas(ctx, "Pause", SortingOrder);
        var pause = canvas.GameObject.AddComponent<PauseMenu>();

        // On the HUD beside the score, so a panel that dims the rink dims the pause button with the rest.
        var pauseButton = Button(ctx, "Pause Button", hudCanvas, TopLeft, new Vector2(298f, 62f), new Vector2(64f, 64f), "II", pause.Pause, 28f);
        pauseButton.Transform.SetSiblingIndex(hud.ScorePanel.GetSiblingIndex() + 1);

        var screen = Fill(ctx, "Pause Screen", canvas.Transform);
        Panel(screen, Shade, 0f);
        var main = Fill(ctx, "Pause Main", screen.Transform);
        var card = Place(ctx, "Card", main.Transform, Centre, Centre, Vector2.Zero, new Vector2(520f, 520f));
        Panel(card, DialogColor, 22f);
        Label(Place(ctx, "Title", card.Transform, Top, Top, new Vector2(0f, 24f), new Vector2(460f, 60f)), "Paused", 44f, bold: true, color: AccentColor);
        pause.resumeButton = Button(ctx, "Resume Button", card.Transform, Top, new Vector2(0f, 140f), new Vector2(380f, 70f), "Resume", pause.Resume, 28f);
        var restart = Button(ctx, "Restart Button", card.Transform, Top, new Vector2(0f, 226f), new Vector2(380f, 70f), "Restart", () =>
        {
            // Resume first: with energy it plays on and the restart loads a running rink; without, the game
            // stays paused under the energy panel the restart brings up.
            pause.ResumeCheckEnergy();
            hud.LevelComplete.ResetFromMenu();
        }, 28f);

        var settings = SettingsScreenBuilder.Build(ctx, screen.Transform, () =>
        {
            main.SetActive(true);
            pause.GoToSettings(false);
        }, hud.ControlsDisabler);
        Button(ctx, "Settings Button", card.Transform, Top, new Vector2(0f, 312f), new Vector2(380f, 70f), "Settings", () =>
        {
            main.SetActive(false);
            settings.Root.SetActive(true);
            pause.GoToSettings(true);
        }, 28f);
        var menu = Button(ctx, "Menu Button", card.Transform, Top, new Vector2(0f, 398f), new Vector2(380f, 70f), "Menu", pause.LoadMenu, 28f);
        Label(Place(ctx, "Keys", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(500f, 28f)),
            "<color=\"yellow\">Esc</color> resume  ·  <color=\"yellow\">Arrows</color> choose  ·  <color=\"yellow\">Enter</color> select", 18f, color: new Color(1f, 1f, 1f, 0.8f));
        screen.SetActive(false);

        var navigation = canvas.GameObject.AddComponent<KeyboardNavigation>(n =>
        {
            n.eventSystem = events;
            n.root = screen.Transform;
            n.Enabled = false;
        });

        pause.pauseMenuUI = screen;
        pause.pauseBtn = pauseButton.GameObject;
        pause.menuTxt = menu.GetComponentInChildren<Text>(includeInactive: true);
        pause.restartTxt = restart.GetComponentInChildren<Text>(includeInactive: true);
        pause.results = hud.LevelComplete;
        pause.goBackFromSettingsButton = settings.BackButton;
        pause.navigation = navigation;
        pause.controlsChooser = hudCanvas.GameObject.GetComponentInChildren<Machine.ChooseControlsPanel>(includeInactive: true);
        pause.goToDisable = [hudCanvas.GameObject.AddComponent<CanvasGroup>()];
        results.AddComponent<CanvasGroup>(g => g.IgnoreParentGroups = true);
        canvas.GameObject.AddComponent<PauseButtonVisibility>(v => v.pauseBtn = pauseButton.GameObject);
        return pause;
    }
}

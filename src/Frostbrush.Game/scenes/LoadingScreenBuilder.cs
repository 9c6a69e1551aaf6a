/*
 * Builds the loading screen and two failure dialogs in code and hands their references to the
 * LoadingManager passed in. Build makes one canvas under the owner, adds an opaque screen with a
 * progress bar and percentage, then calls FailurePanel once per dialog. All three panels start
 * inactive, and the bar and percentage start at zero; nothing here shows or advances them. Button
 * clicks lead back into the same LoadingManager, so it must exist before Build runs.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The loading screen and the two failure panels, on a canvas drawn above every screen of the game. The canvas
/// hangs under the player data, so it lives as long as the player data does and the retry panel can come up over
/// the menu or a rink when an upload fails there.
/// </summary>
public static class LoadingScreenBuilder
{
    /// <summary>Above the menu, the rink's HUD and their panels.</summary>
    public const int SortingOrder = 100;

    /// <summary>
    /// Fully opaque, so nothing behind the loading screen shows through; ShadeColor below only
    /// darkens what lies behind a failure dialog.
    /// </summary>
    private static readonly Color ScreenColor = new(0.04f, 0.07f, 0.13f, 1f);
    private static readonly Color BarBackColor = new(1f, 1f, 1f, 0.12f);
    private static readonly Color ShadeColor = new(0f, 0f, 0f, 0.55f);

    /// <summary>Builds the canvas under <paramref name="owner"/> and wires its parts into <paramref name="loading"/>.</summary>
    public static void Build(SceneBuildContext ctx, Transform owner, LoadingManager loading)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(loading);
        var canvasObject = Canvas(ctx, "Loading Canvas", SortingOrder, owner).GameObject;
        var canvas = canvasObject.Transform;

        var screen = Fill(ctx, "Loading Panel", canvas);
        Panel(screen, ScreenColor, 0f);
        Label(Place(ctx, "Title", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(900f, 100f)),
            "FROSTBRUSH", 80f, bold: true, color: AccentColor);
        var barBack = Place(ctx, "Loading Bar Back", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(640f, 28f));
        Panel(barBack, BarBackColor, 14f);
        // The 4-pixel inset leaves a fill 20 high inside the 28-high back (28 - 2 × 4), so its
        // corner radius of 10 gives rounded ends like the back's 14.
        var fill = Fill(ctx, "Loading Bar", barBack.Transform, 4f);
        var bar = fill.AddComponent<Image>(i =>
        {
            i.Color = AccentColor;
            i.CornerRadius = 10f;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
        });
        var percent = Label(Place(ctx, "Percent", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(300f, 40f)),
            "0%", 28f);
        screen.SetActive(false);

        loading.loadingPanel = screen;
        loading.loadingBar = bar;
        loading.percentText = percent;
        loading.retryAndOfflinePanel = FailurePanel(ctx, canvas, "Retry or Offline Panel", "Signing in failed",
            "The game server did not answer. Try again, or play offline on this device's record.",
            ("Retry", loading.Retry), ("Play offline", loading.PlayOffline));
        // The "Later" action reads retryPanel when clicked, not now: the field is only assigned
        // once FailurePanel has returned. It just hides the panel and starts no new attempt.
        loading.retryPanel = FailurePanel(ctx, canvas, "Retry Panel", "Connection lost",
            "Your progress could not be saved to the game server. It is kept on this device.",
            ("Retry", loading.Retry), ("Later", () => loading.retryPanel?.SetActive(false)));
    }

    /// <summary>
    /// Returns the full-canvas shade, with the box and its contents as children, so switching that
    /// one object shows or hides the whole dialog.
    /// </summary>
    private static GameObject FailurePanel(SceneBuildContext ctx, Transform canvas, string name, string title, string message, params (string Caption, Action OnClick)[] buttons)
    {
        var shade = Fill(ctx, name, canvas);
        Panel(shade, ShadeColor, 0f);
        var box = Place(ctx, "Box", shade.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 300f));
        Panel(box, PanelColor with { A = 0.96f }, 18f);
        Label(Place(ctx, "Title", box.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(560f, 50f)),
            title, 36f, bold: true);
        Label(Place(ctx, "Message", box.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(540f, 90f)),
            message, 22f, color: new Color(1f, 1f, 1f, 0.85f));
        for (var i = 0; i < buttons.Length; i++)
        {
            // Centres the row about the box's middle: two buttons get x = -120 and 120, leaving 30
            // between their 210-wide faces. Dividing by 2f keeps the half step. Three buttons
            // would span 690, more than the box's 620.
            var x = (i - ((buttons.Length - 1) / 2f)) * 240f;
            Button(ctx, buttons[i].Caption, box.Transform, new Vector2(0.5f, 1f), new Vector2(x, -56f), new Vector2(210f, 64f), buttons[i].Caption, buttons[i].OnClick);
        }

        shade.SetActive(false);
        return shade;
    }
}

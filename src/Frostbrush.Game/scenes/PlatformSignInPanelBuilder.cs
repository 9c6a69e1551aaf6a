/*
 * Builds the account panel and wires it to its PlatformSignInPanel component. Build lays out a
 * dimmer over the canvas, a box, its texts and two inputs made by Field. The component comes after
 * the inputs and texts it is given, and before the buttons, whose clicks are its methods. The
 * finished panel is returned inactive, so the caller has to keep the reference and activate it.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Frontend;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The small panel where the player signs in to a platform account; built hidden, shown by the menu's account
/// button. An opaque box over a dimmer that takes the clicks, so the menu behind shows dimmed and cannot be pressed.
/// </summary>
public static class PlatformSignInPanelBuilder
{
    /// <summary>
    /// Replaces just the alpha of the shared dialog colour, so a change to DialogColor's hue
    /// carries over while the box stays opaque.
    /// </summary>
    private static readonly Color BoxColor = DialogColor with { A = 1f };
    private static readonly Color FieldColor = new(0.22f, 0.32f, 0.5f);
    private static readonly Color HintColor = new(1f, 1f, 1f, 0.4f);

    // A field sits darker until the pointer or the keyboard is on it.
    private static readonly StateColors FieldStates = new(
        new Color(0.6f, 0.6f, 0.6f),
        Color.White,
        new Color(0.9f, 0.9f, 0.9f),
        new Color(0.5f, 0.5f, 0.5f, 0.6f));

    public static GameObject Build(SceneBuildContext ctx, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var panel = Fill(ctx, "Platform Sign-in Panel", canvas);
        Panel(panel, Dimmer, 0f);
        var box = Place(ctx, "Box", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 470f));
        Panel(box, BoxColor, 18f);
        var inside = box.Transform;
        Label(Place(ctx, "Title", inside, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(500f, 50f)), "Account", 36f, bold: true);
        var status = Label(Place(ctx, "Status", inside, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(540f, 60f)), "", 21f,
            color: new Color(1f, 1f, 1f, 0.85f));

        // Takes the band from 150 to 220 below the box's top edge, which the name field (160 to
        // 220) also uses. It therefore starts disabled; showing both at once would draw one over
        // the other.
        var privacy = Label(Place(ctx, "Privacy", inside, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(540f, 70f)), "", 21f,
            color: new Color(1f, 1f, 1f, 0.7f));
        privacy.Enabled = false;
        // With rich text off, any markup in this text appears as plain characters instead of being
        // interpreted.
        privacy.RichText = false;
        var name = Field(ctx, inside, "Name Field", 160f, "Account name", password: false, PlatformSignInPanel.NameLimit);
        var password = Field(ctx, inside, "Password Field", 240f, "Password", password: true, PlatformSignInPanel.PasswordLimit);

        var component = panel.AddComponent<PlatformSignInPanel>(p => (p.nameField, p.passwordField, p.statusText, p.privacyText) = (name, password, status, privacy));
        // Sign in and Sign out take turns in one place: only the one that fits the state shows.
        component.signInButton = Button(ctx, "Sign in", inside, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(260f, 64f), "Sign in", component.SignIn);
        component.signOutButton = Button(ctx, "Sign out", inside, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(260f, 64f), "Sign out", component.SignOut);
        component.closeButton = Button(ctx, "Close", inside, new Vector2(1f, 0f), new Vector2(-36f, 36f), new Vector2(48f, 48f), "×", component.Close, 30f);
        component.focus = panel.AddComponent<OverlayFocus>();
        // Submitting the name moves the focus on to the password, and submitting the password does
        // what the Sign in button does.
        name.OnSubmitted.AddListener(password.Focus);
        password.OnSubmitted.AddListener(component.SignIn);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes one input: a background panel with a text and a placeholder over it. The y is measured
    /// from the box's top edge to the field's, so fields at 160 and 240, each 60 high, leave a gap
    /// of 20.
    /// </summary>
    private static InputField Field(SceneBuildContext ctx, Transform parent, string name, float y, string hint, bool password, int limit)
    {
        var go = Place(ctx, name, parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(460f, 60f));
        var background = Panel(go, FieldColor, 10f);
        var text = Label(Fill(ctx, "Text", go.Transform, 16f), "", 26f, TextAlignment.MiddleLeft);
        // Keeps a long entry on one line; wrapped lines would not fit the field's height.
        text.Wrap = false;
        // Same inset, size and alignment as the text, so the hint stands where the typed
        // characters will begin.
        var placeholder = Label(Fill(ctx, "Placeholder", go.Transform, 16f), hint, 26f, TextAlignment.MiddleLeft, HintColor);
        return go.AddComponent<InputField>(f =>
        {
            f.TargetGraphic = background;
            f.Colors = FieldStates;
            f.TextComponent = text;
            f.Placeholder = placeholder;
            f.IsPassword = password;
            f.CharacterLimit = limit;
        });
    }
}

/*
 * Checks the panel where a player signs in to a platform account: the controls it shows, where the
 * keyboard goes, and what reaches the backend. The constructor builds a small scene with a menu
 * button under the panel, selects that button and then opens the panel, so each test starts with
 * the panel open and signed out. Sign-in finishes over several frames, so tests call SignIn and
 * run frames before they read the outcome. The platform and the backend are scripted, and their
 * recorded calls are compared.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Backend;

namespace Frostbrush.Game.Tests.Frontend;

public class PlatformSignInPanelTests : SignInFixture
{
    private readonly PlatformSignInPanel panel;
    private readonly KeyboardNavigation navigation;
    private readonly Button behind;

    public PlatformSignInPanelTests()
        : base(platformAvailable: true)
    {
        // Keeps the platform from signing in by itself, so the panel opens in its signed-out
        // state.
        Platform.WillSignIn = false;
        World.Scenes.Register(new SceneDefinition("Account", ctx =>
        {
            var canvas = ctx.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // A menu button under the panel, as the Account button is.
            var menuButton = ctx.CreateObject("Menu Button", canvas.Transform);
            menuButton.AddComponent<RectTransform>(r => r.SizeDelta = new System.Numerics.Vector2(200f, 60f));
            menuButton.AddComponent<Image>();
            menuButton.AddComponent<Button>();
            PlatformSignInPanelBuilder.Build(ctx, canvas.Transform);
            var events = ctx.CreateObject("Events").AddComponent<UiEventSystem>(e => e.Input = ctx.World.Input);
            events.GameObject.AddComponent<KeyboardNavigation>(n => n.eventSystem = events);
        }));
        World.Scenes.LoadScene("Account", LoadSceneMode.Additive);
        Frames(12);
        // The panel is built inactive, so the lookup has to include inactive objects.
        panel = World.FindObjectOfType<PlatformSignInPanel>(includeInactive: true)!;
        navigation = World.FindObjectOfType<KeyboardNavigation>()!;
        behind = World.FindObjectsOfType<Button>().Single(b => b.Name == "Menu Button");
        // Selected before the panel opens, so a test can check that closing the panel gives the
        // selection back to it.
        navigation.Select(behind);
        panel.GameObject.SetActive(true);
        Frame();
    }

    /// <summary>
    /// Names of the visible controls among the fields and the two sign buttons, in a fixed order.
    /// The close button is not part of the list.
    /// </summary>
    private string[] Shown =>
        [.. new Selectable?[] { panel.nameField, panel.passwordField, panel.signInButton, panel.signOutButton }
            .Where(c => c!.GameObject.ActiveSelf).Select(c => c!.Name)];

    /// <summary>
    /// Exactly one link call with the platform's code is expected. The generated display name is
    /// sent to the backend once and stays what other players see, while the account name appears
    /// only in the status line.
    /// </summary>
    [Fact]
    public void Signing_in_from_the_panel_links_the_platform_account_keeps_the_display_name_and_forgets_the_password()
    {
        var displayName = World.PlayFabData.GetName();
        Assert.True(PlayFabData.IsGeneratedName(displayName));
        Assert.Equal("skater", panel.nameField!.Value);
        Assert.StartsWith("Not signed in", panel.statusText!.Value, StringComparison.Ordinal);
        Assert.Equal(["Name Field", "Password Field", "Sign in"], Shown);

        panel.passwordField!.Value = FakePlatformSignIn.RightPassword;
        panel.SignIn();
        // Read before any frame runs: the field is emptied by SignIn itself, not when the answer
        // arrives.
        Assert.Equal("", panel.passwordField.Value);
        Frames(8);

        Assert.Equal(["code-1"], Backend.CallsOf(nameof(ScriptedBackend.LinkPlatformAccount)).Select(c => c.Argument));
        Assert.Equal("Signed in as skater", panel.statusText.Value);
        Assert.Equal(["Sign out"], Shown);
        // The field and button used for signing in are now hidden, so the selection has to move to
        // a control that is still there.
        Assert.Same(panel.closeButton, navigation.Selected);
        Assert.Equal(displayName, World.PlayFabData.GetName());
        Assert.Equal([displayName], Backend.CallsOf(nameof(ScriptedBackend.SetDisplayName)).Select(c => c.Argument));
        Assert.Equal($"Only you see this name. Other players see you as {displayName}.", panel.privacyText!.Value);
        // Looks through the log entries of all levels, since the password must not end up in any
        // message.
        Assert.DoesNotContain(Sink.Entries, e => e.Message.Contains(FakePlatformSignIn.RightPassword, StringComparison.Ordinal));

        panel.SignOut();
        Assert.StartsWith("Not signed in", panel.statusText.Value, StringComparison.Ordinal);
        Assert.Equal(["Name Field", "Password Field", "Sign in"], Shown);
        Assert.False(panel.privacyText.Enabled);
        Assert.Same(panel.passwordField, navigation.Selected);
    }

    /// <summary>
    /// Four presses from the password field make one full round and end where they began. The menu
    /// button underneath is not among the stops, and a text field that Tab reaches takes typing at
    /// once.
    /// </summary>
    [Fact]
    public void The_keyboard_starts_on_the_password_and_Tab_goes_round_the_panel_only()
    {
        Assert.Same(panel.passwordField, navigation.Selected);

        var order = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Tap(Key.Tab);
            order.Add(navigation.Selected!.Name + (InputField.FocusedIn(World) is not null ? " (typing)" : ""));
        }

        Assert.Equal(["Sign in", "Close", "Name Field (typing)", "Password Field (typing)"], order);
        // Shift is held across the whole tap, which turns the direction round: from the password
        // back to the name.
        World.Input.SetKey(Key.LeftShift, true);
        Tap(Key.Tab);
        World.Input.SetKey(Key.LeftShift, false);
        Assert.True(panel.nameField!.IsFocused);

        panel.GameObject.SetActive(false);
        Frame();
        Assert.Same(behind, navigation.Selected);
    }

    /// <summary>
    /// The first case is turned down by the platform, the second by the panel because the name is
    /// empty. In both the sign-in button must be usable again afterwards, so the player can retry.
    /// </summary>
    [Theory]
    [InlineData("skater", "wrong", "Wrong name or password.")]
    [InlineData("", "anything", "Enter your account's name and password.")]
    public void A_refused_or_incomplete_sign_in_shows_why_and_links_nothing(string name, string password, string status)
    {
        panel.nameField!.Value = name;
        panel.passwordField!.Value = password;

        panel.SignIn();
        Frames(8);

        Assert.Equal(status, panel.statusText!.Value);
        Assert.Empty(Backend.CallsOf(nameof(ScriptedBackend.LinkPlatformAccount)));
        Assert.True(panel.signInButton!.IsInteractable());
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that tapping the same key again
    /// counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        World.Input.SetKey(key, true);
        Frame();
        World.Input.SetKey(key, false);
        Frame();
    }
}

using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Backend;

namespace Frostbrush.Game.Tests.Frontend;

public class PlatformSignInPanelTests : SignInFixture
{
    private readonly PlatformSignInPanel panel;

    public PlatformSignInPanelTests()
        : base(platformAvailable: true)
    {
        Platform.WillSignIn = false;
        World.Scenes.Register(new SceneDefinition("Account", ctx =>
        {
            var canvas = ctx.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            PlatformSignInPanelBuilder.Build(ctx, canvas.Transform);
        }));
        World.Scenes.LoadScene("Account", LoadSceneMode.Additive);
        Frames(12);
        panel = World.FindObjectOfType<PlatformSignInPanel>(includeInactive: true)!;
        panel.GameObject.SetActive(true);
        Frame();
    }

    [Fact]
    public void Signing_in_from_the_panel_links_the_platform_account_and_forgets_the_password()
    {
        Assert.Equal("skater", panel.nameField!.Value);
        Assert.StartsWith("Not signed in", panel.statusText!.Value, StringComparison.Ordinal);

        panel.passwordField!.Value = FakePlatformSignIn.RightPassword;
        panel.SignIn();
        Assert.Equal("", panel.passwordField.Value);
        Frames(8);

        Assert.Equal(["code-1"], Backend.CallsOf(nameof(ScriptedBackend.LinkPlatformAccount)).Select(c => c.Argument));
        Assert.Equal("Signed in as skater", panel.statusText.Value);
        Assert.False(panel.signInButton!.Interactable);
        Assert.DoesNotContain(Sink.Entries, e => e.Message.Contains(FakePlatformSignIn.RightPassword, StringComparison.Ordinal));

        panel.SignOut();
        Assert.StartsWith("Not signed in", panel.statusText.Value, StringComparison.Ordinal);
        Assert.True(panel.signInButton.Interactable);
    }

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
    }
}

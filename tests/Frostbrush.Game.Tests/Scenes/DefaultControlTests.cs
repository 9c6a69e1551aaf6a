/*
 * Checks that the menu can be used without a mouse: each screen tested must come up with a control
 * selected, and Enter or the pad's South button must press it. The tests open screens by click,
 * key or pad, let frames run, and then compare the selected control's name through Selected. All
 * input takes effect only as the world steps, so focus is read after the frames that follow a
 * press.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Tests.Scenes;

/// <summary>Every menu screen shows with its default control selected, so the first Enter presses it.</summary>
public class DefaultControlTests
{
    private readonly World world = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts on the main screen of its
    /// own world.
    /// </summary>
    public DefaultControlTests() => world.BootToMenu();

    /// <summary>
    /// Null when there is no event system or nothing is selected, so a comparison with a name fails
    /// cleanly instead of throwing.
    /// </summary>
    private string? Selected => world.FindObjectOfType<UiEventSystem>()?.SelectedControl?.Name;

    [Fact]
    public void The_first_Enter_on_the_main_menu_presses_Play()
    {
        Assert.Equal("Play", Selected);
        world.Tap(Key.Enter);
        Assert.True(world.Find("Game Modes") is { ActiveInHierarchy: true });
        Assert.Null(world.Find("Main Screen"));
    }

    [Theory]
    [InlineData("Upgrades", "Back")]
    [InlineData("Store", "Back")]
    [InlineData("Leaderboards", "Back")]
    [InlineData("Statistics", "Back")]
    public void A_screen_opened_from_the_menu_starts_on_its_default_and_Enter_presses_it(string opener, string expected)
    {
        world.ClickOn(world.Find(opener)!);
        world.RunFrames(2);
        Assert.Null(world.Find("Main Screen"));
        Assert.Equal(expected, Selected);

        world.Tap(Key.Enter);
        world.RunFrames(2);
        Assert.NotNull(world.Find("Main Screen"));
        Assert.Equal("Play", Selected);
    }

    [Fact]
    public void The_level_pages_start_on_the_newest_open_level_and_the_account_panel_on_close()
    {
        world.Tap(Key.Enter);
        // No stars are recorded in this fresh world, so the newest open level is the first. The
        // number on the button identifies it.
        Assert.Equal("1", world.FindObjectOfType<UiEventSystem>()!.SelectedControl!.GetComponent<Frostbrush.Game.Frontend.LevelButton>()?.levelNumber?.Value);
        // Back to the main screen first, since the Account button is clicked there.
        world.Tap(Key.Escape);

        world.ClickOn(world.Find("Account")!);
        world.RunFrames(2);
        Assert.Equal("Close", Selected);
    }

    [Fact]
    public void The_pad_alone_opens_a_screen_and_comes_back()
    {
        // Down from Play to the shops' row, right to the store, A opens it, B comes back.
        foreach (var button in new[] { GamepadButton.DpadDown, GamepadButton.DpadRight, GamepadButton.South })
        {
            Press(button);
        }

        Assert.True(world.Find("Store Screen") is { ActiveInHierarchy: true });
        Assert.Equal("Back", Selected);
        Press(GamepadButton.East);
        Assert.NotNull(world.Find("Main Screen"));
    }

    /// <summary>
    /// The release needs its own frame; otherwise a button would stay held while the next one in a
    /// sequence is pressed.
    /// </summary>
    private void Press(GamepadButton button)
    {
        world.Input.SetGamepadButton(button, true);
        world.Step(1f / 60f);
        world.Input.SetGamepadButton(button, false);
        world.Step(1f / 60f);
    }
}

/*
 * Boots the real game into a rink level and drives its touch controls, scheme chooser, pause menu
 * and sound mixer through simulated input. Boot stores an optional scheme under the "controls"
 * preference, starts the game and waits for career mode to have a level. The tests then send
 * touches, clicks, keys or gamepad buttons through the helpers, which step the world so the input
 * is processed. Results are read back from the control registry, the preference, the selected UI
 * control or the list of played sounds.
 */
using System.Collections.Immutable;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.Audio;
using Frostbrush.Engine.Controls;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Tests.Scenes;

/// <summary>The rink's touch controls, their chooser and its sound, in the real scene.</summary>
public class RinkControlsTests
{
    /// <summary>
    /// The row index is the scheme number kept under "controls". The theory flattens the rows and
    /// compares them with the whole registry, so a control repeated in two rows would be expected
    /// twice.
    /// </summary>
    private static readonly ImmutableArray<string[]> ControlsOfScheme =
    [
        [ControlSchemes.LeftArrows2, ControlSchemes.RightArrows2],
        [ControlSchemes.SteeringWheel1, ControlSchemes.RightArrows1],
        [ControlSchemes.SteeringWheel0, ControlSchemes.MoveJoystick0],
        [ControlSchemes.RightArrows3],
        [ControlSchemes.MoveJoystick4],
    ];

    /// <summary>
    /// With no scheme given the preference stays unset, which covers a first start. A given scheme
    /// is written before GameBoot.Start so that it is in place when the rink scene is built.
    /// </summary>
    private static World Boot(int? scheme = null)
    {
        var world = new World(randomSeed: 1);
        if (scheme is { } s)
        {
            world.Prefs.SetInt("controls", s);
        }

        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = 1 });
        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 20));
        world.RunFrames(2);
        return world;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_rink_offers_exactly_the_chosen_schemes_controls(int scheme)
    {
        var world = Boot(scheme);
        var registry = TouchControls.Of(world);

        var all = ControlsOfScheme.SelectMany(n => n).ToArray();
        Assert.Equal(all.Order(), registry.All.Select(c => c.ControlName).Order());
        // The registry lists every scheme's controls in All, but Find returns null for those not
        // in use. For scheme 3 only RightArrows3 may be found out of all the names.
        Assert.Equal(ControlsOfScheme[scheme].Order(), all.Where(n => registry.Find(n) is not null).Order());
        // Schemes 3 and 4 have no steering control on the left and expect one tilt hint; 0 to 2
        // expect none. IsShown filters the hints because one can be active yet fully transparent.
        var tiltHints = world.FindObjectsOfType<TiltIndicator>().Where(t => IsShown(t.GameObject)).Count();
        Assert.Equal(scheme >= 3 ? 1 : 0, tiltHints);
    }

    [Fact]
    public void A_finger_on_the_first_schemes_pads_reads_through_the_registry()
    {
        var world = Boot();
        var pad = (ArrowPad)TouchControls.Of(world).Find(ControlSchemes.LeftArrows2)!;
        var rect = pad.ScreenRect;

        // The touch lands 10 units inside the pad's right edge at mid-height, so the pad must read
        // full right, which is 1. The step lets the pad process the touch before the registry is
        // asked.
        world.Input.SetTouches([new Touch(1, new Vector2(rect.Right - 10f, rect.Center.Y), Vector2.Zero, TouchPhase.Began)]);
        world.Step(1f / 60f);

        Assert.Equal(1f, TouchControls.Of(world).Horizontal(ControlSchemes.LeftArrows2));
    }

    [Fact]
    public void The_chooser_opens_from_its_button_and_the_scheme_taken_shows_at_once()
    {
        var world = Boot();
        var chooser = world.FindObjectOfType<ChooseControlsPanel>()!;
        Click(world, "Controls Button");
        Assert.True(chooser.IsOpen);
        Assert.All(chooser.objectsToDisable, go => Assert.False(go.ActiveSelf));

        // An unset preference starts the chooser on screen 0, so two steps reach screen 2, the
        // scheme that brings in MoveJoystick0 and drops LeftArrows2.
        Click(world, "Next");
        Click(world, "Next");
        Assert.Equal(2, chooser.swipe!.CurrentScreen);
        Click(world, "Use Button");

        Assert.False(chooser.IsOpen);
        Assert.All(chooser.objectsToDisable, go => Assert.True(go.ActiveSelf));
        Assert.Equal(2, world.Prefs.GetInt("controls"));
        Assert.NotNull(TouchControls.Of(world).Find(ControlSchemes.MoveJoystick0));
        Assert.Null(TouchControls.Of(world).Find(ControlSchemes.LeftArrows2));
    }

    [Fact]
    public void On_a_keyboard_the_chooser_opens_on_the_scheme_in_use_and_escape_leaves_it_unchanged()
    {
        var world = Boot(scheme: 1);
        var chooser = world.FindObjectOfType<ChooseControlsPanel>()!;
        Press(world, Key.K);
        Assert.Equal(1, chooser.swipe!.CurrentScreen);

        // Moving through the screens is only a preview: screen 2 is showing, yet Escape must leave
        // the stored scheme at 1.
        Press(world, Key.RightArrow);
        Assert.Equal(2, chooser.swipe.CurrentScreen);
        Press(world, Key.Escape);

        Assert.False(chooser.IsOpen);
        Assert.Equal(1, world.Prefs.GetInt("controls"));

        // Reopening starts again from the stored 1, not from the abandoned screen 2, so a single
        // Left reaches scheme 0 and Enter stores it.
        Press(world, Key.K);
        Press(world, Key.LeftArrow);
        Press(world, Key.Enter);
        Assert.Equal(0, world.Prefs.GetInt("controls"));
        Assert.NotNull(TouchControls.Of(world).Find(ControlSchemes.LeftArrows2));
    }

    [Fact]
    public void The_pad_alone_works_the_chooser_its_A_takes_the_scheme_shown_and_B_closes_it()
    {
        var world = Boot(scheme: 1);
        var chooser = world.FindObjectOfType<ChooseControlsPanel>()!;
        Press(world, Key.K);
        // The Use button must hold the selection from the moment the chooser opens, otherwise
        // South further down would have nothing to press.
        Assert.Equal("Use Button", world.FindObjectOfType<UiEventSystem>()!.SelectedControl?.Name);

        Press(world, GamepadButton.DpadRight);
        Assert.Equal(2, chooser.swipe!.CurrentScreen);
        Press(world, GamepadButton.East);
        Assert.False(chooser.IsOpen);
        Assert.Equal(1, world.Prefs.GetInt("controls"));

        Press(world, Key.K);
        Press(world, GamepadButton.DpadLeft);
        Press(world, GamepadButton.South);
        Assert.False(chooser.IsOpen);
        Assert.Equal(0, world.Prefs.GetInt("controls"));
    }

    [Fact]
    public void The_pause_starts_on_resume_its_settings_on_back_and_the_schemes_step_with_left_and_right()
    {
        var world = Boot(scheme: 1);
        var events = world.FindObjectOfType<UiEventSystem>()!;
        Press(world, Key.Escape);
        Assert.Equal("Resume Button", events.SelectedControl?.Name);

        // Resume, Restart, Settings.
        Press(world, Key.DownArrow);
        Press(world, Key.DownArrow);
        Press(world, Key.Enter);
        Assert.Equal("Back Button", events.SelectedControl?.Name);

        // Up to the scheme: Left and Right step it and stay there, never jumping up to the music switch.
        Press(world, Key.UpArrow);
        Assert.Equal("Scheme", events.SelectedControl?.Name);
        // Stepping wraps at both ends: from 1, Left gives 0 and Left again gives Count - 1, then
        // Right returns to 0. Unlike the chooser, each step is stored without a confirming press.
        Press(world, Key.LeftArrow);
        Press(world, Key.LeftArrow);
        Assert.Equal("Scheme", events.SelectedControl?.Name);
        Assert.Equal(ControlSchemes.Count - 1, world.Prefs.GetInt("controls"));
        Press(world, Key.RightArrow);
        Assert.Equal(0, world.Prefs.GetInt("controls"));
        Press(world, Key.UpArrow);
        Assert.Equal("Music Switch", events.SelectedControl?.Name);
    }

    [Fact]
    public void The_rinks_cues_go_through_the_sound_mixer()
    {
        var world = Boot();
        var audio = AudioService.Of(world);
        // The mixer volume is in decibels, so -80 must come out as a gain of 0 and 0 as a gain of
        // 1. The first entry still reads 0 after the volume is raised, because the gain belongs to
        // the moment of playing.
        audio.SoundMixer.SetFloat("volume", -80f);

        world.SoundManagerScript?.PlaySound("coinCollectSound");
        audio.SoundMixer.SetFloat("volume", 0f);
        world.SoundManagerScript?.PlaySound("bodyHitSound");

        Assert.Equal([("coinCollectSound", 0f), ("bodyHitSound", 1f)], audio.Played.Select(p => (p.ClipName, p.Gain)));
        Assert.All(audio.Played, p => Assert.Equal("Sound", p.Mixer));
    }

    /// <summary>
    /// Walks from the object up through its parents, since a CanvasGroup with zero alpha on an
    /// ancestor hides everything under it while leaving it active. Objects that pass must still be
    /// active in the hierarchy.
    /// </summary>
    private static bool IsShown(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Alpha: 0f })
            {
                return false;
            }
        }

        return go.ActiveInHierarchy;
    }

    /// <summary>
    /// Clicks at the centre of the object's screen rectangle, so whatever lies on top at that point
    /// gets the click. Press and release each get their own step; set within one step, the press
    /// would be gone before the UI saw it.
    /// </summary>
    private static void Click(World world, string name)
    {
        var rect = world.Find(name)!.GetComponent<RectTransform>()!;
        var centre = rect.GetScreenRect(new Vector2(world.Screen.Width, world.Screen.Height)).Center;
        world.Input.SetPointerPosition(centre);
        world.Input.SetMouseButton(0, true);
        world.Step(1f / 60f);
        world.Input.SetMouseButton(0, false);
        world.Step(1f / 60f);
    }

    /// <summary>
    /// Down and up take one step each, so pressing the same button twice in a row counts as two
    /// presses.
    /// </summary>
    private static void Press(World world, GamepadButton button)
    {
        world.Input.SetGamepadButton(button, true);
        world.Step(1f / 60f);
        world.Input.SetGamepadButton(button, false);
        world.Step(1f / 60f);
    }

    private static void Press(World world, Key key)
    {
        world.Input.SetKey(key, true);
        world.Step(1f / 60f);
        world.Input.SetKey(key, false);
        world.Step(1f / 60f);
    }
}

/*
 * Checks that the stored preferences, the two audio mixers and the settings screen agree. The
 * first two tests only add a MainMenu and look at what its start-up stored and applied. The last
 * one boots the game, opens a level, and clicks through pause and settings, comparing preferences,
 * mixer volumes and shown texts after each change.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.Audio;
using Frostbrush.Engine.Controls;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Tests.Scenes;

namespace Frostbrush.Game.Tests.Launch;

/// <summary>The settings screen over the pause screen, and the menu's start-up defaults for sound and music.</summary>
public class SettingsTests
{
    private readonly World world = new(randomSeed: 4);

    private AudioService Audio => AudioService.Of(world);

    /// <summary>
    /// A null leaves that key unstored. The switches are applied only when both are stored: with
    /// sound at 0 and no music key, both are stored as 1 and neither mixer moves from its -10.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1, 1, -10f, -10f)]
    [InlineData(0, 1, 0, 1, AudioMixer.SilentDecibels, 0f)]
    [InlineData(1, 0, 1, 0, 0f, AudioMixer.SilentDecibels)]
    [InlineData(0, null, 1, 1, -10f, -10f)]
    public void The_menu_start_applies_the_stored_switches_or_stores_them_on(int? sound, int? music, int soundAfter, int musicAfter, float soundDb, float musicDb)
    {
        if (sound is { } s)
        {
            world.Prefs.SetInt("sound", s);
        }

        if (music is { } m)
        {
            world.Prefs.SetInt("music", m);
        }

        // This level is neither silent nor full, so a mixer still at -10 was not touched by the
        // start-up.
        Audio.SoundMixer.SetFloat("volume", -10f);
        Audio.MusicMixer.SetFloat("volume", -10f);

        world.CreateObject("Main Menu").AddComponent<MainMenu>();

        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal((soundAfter, musicAfter, 0), (world.Prefs.GetInt("sound"), world.Prefs.GetInt("music"), world.Prefs.GetInt("unlockAllLevels", -1)));
        Assert.Equal((soundDb, musicDb), (Audio.SoundMixer.VolumeDecibels, Audio.MusicMixer.VolumeDecibels));
    }

    [Fact]
    public void The_menu_start_keeps_an_unlock_all_levels_choice()
    {
        world.Prefs.SetInt("unlockAllLevels", 1);
        world.CreateObject("Main Menu").AddComponent<MainMenu>();
        Assert.Equal(1, world.Prefs.GetInt("unlockAllLevels"));
    }

    [Fact]
    public void The_settings_over_the_pause_screen_switch_the_mixers_and_the_scheme_and_read_them_again_when_shown()
    {
        // Scheme 4 is shown as "Tilt and joystick"; one click on Next Scheme wraps round to 0,
        // "Arrows".
        world.Prefs.SetInt("controls", 4);
        world.BootToMenu();
        world.GameManager!.LoadLevel(0);
        Assert.True(world.RunUntil(() => world.Find("Pause Button") is not null, 60));
        world.Tap(Key.Escape);
        world.ClickOn(world.Find("Settings Button")!);
        var settings = world.FindObjectOfType<SettingsMenu>()!;
        Assert.Equal(("on", "on", "Tilt and joystick"), (settings.soundToggle!.Value, settings.musicToggle!.Value, settings.dropdown!.Value));

        world.ClickOn(world.Find("Sound Switch")!);
        world.ClickOn(world.Find("Next Scheme")!);

        Assert.Equal((0, 1, 0), (world.Prefs.GetInt("sound"), world.Prefs.GetInt("music"), world.Prefs.GetInt("controls")));
        Assert.Equal((AudioMixer.SilentDecibels, 0f), (Audio.SoundMixer.VolumeDecibels, Audio.MusicMixer.VolumeDecibels));
        Assert.Equal(("off", "Arrows"), (settings.soundToggle.Value, settings.dropdown.Value));

        world.ClickOn(world.Find("Back Button")!);
        // Changed while the settings are closed, so the switch can only read "off" if the screen
        // fetches the preference again on opening.
        world.Prefs.SetInt("music", 0);
        world.ClickOn(world.Find("Settings Button")!);
        Assert.Equal("off", settings.musicToggle.Value);

        world.ClickOn(world.Find("Sound Switch")!);
        Assert.Equal((1, 0f), (world.Prefs.GetInt("sound"), Audio.SoundMixer.VolumeDecibels));

        // Back on the ice, the new scheme's controls are the ones on screen.
        world.Tap(Key.Escape);
        // It takes two taps to get back, because the settings lie over the pause screen.
        world.Tap(Key.Escape);
        // The old scheme's joystick must be gone as well, not merely joined by the new arrows.
        Assert.NotNull(TouchControls.Of(world).Find(ControlSchemes.LeftArrows2));
        Assert.Null(TouchControls.Of(world).Find(ControlSchemes.MoveJoystick4));
    }
}

using Frostbrush.Engine;
using Frostbrush.Engine.Audio;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// The settings screen: sound and music on or off (applied to their mixers at once) and the driving control
/// scheme. Each time it is shown it reads the stored choices again.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    /// <summary>The sound effects' mixer; the world's own when the scene leaves it unset.</summary>
    public AudioMixer? audioMixerSound;

    /// <summary>The music's mixer; the world's own when the scene leaves it unset.</summary>
    public AudioMixer? audioMixerMusic;

    /// <summary>The sound switch's caption, "on" or "off".</summary>
    public Text? soundToggle;

    /// <summary>The music switch's caption, "on" or "off".</summary>
    public Text? musicToggle;

    /// <summary>The control scheme chosen, by name; the arrows beside it step through the schemes.</summary>
    public Text? dropdown;

    /// <summary>The schemes' names, in scheme order.</summary>
    public string[] schemeNames = [];

    /// <summary>Puts a newly chosen scheme's controls on screen at once, where the scene has them.</summary>
    public ControlsDisabler? controlsDisabler;

    public bool SoundOn { get; private set; }

    public bool MusicOn { get; private set; }

    public int ControlScheme { get; private set; }

    /// <summary>Sound effects on or off, stored and applied to the sound mixer.</summary>
    public void SetEnableSound(bool enable)
    {
        AudioPrefs.Set(World.Prefs, AudioPrefs.SoundKey, audioMixerSound, enable);
        SoundOn = enable;
        ShowSwitch(soundToggle, enable);
    }

    /// <summary>Music on or off, stored and applied to the music mixer.</summary>
    public void SetEnableMusic(bool enable)
    {
        AudioPrefs.Set(World.Prefs, AudioPrefs.MusicKey, audioMixerMusic, enable);
        MusicOn = enable;
        ShowSwitch(musicToggle, enable);
    }

    public void ToggleSound() => SetEnableSound(!SoundOn);

    public void ToggleMusic() => SetEnableMusic(!MusicOn);

    /// <summary>Stores the control scheme <paramref name="option"/>.</summary>
    public void SetControls(int option)
    {
        World.Prefs.SetInt(ControlSchemes.PreferenceKey, option);
        ShowScheme(option);
        controlsDisabler?.RefreshControls();
    }

    /// <summary>The next (+1) or previous (−1) scheme, wrapping round.</summary>
    public void StepControls(int step) => SetControls((((ControlScheme + step) % ControlSchemes.Count) + ControlSchemes.Count) % ControlSchemes.Count);

    protected override void Awake()
    {
        var audio = AudioService.Of(World);
        audioMixerSound ??= audio.SoundMixer;
        audioMixerMusic ??= audio.MusicMixer;
    }

    /// <summary>Runs each time the screen is shown: the switches and the scheme as stored.</summary>
    protected override void OnEnable()
    {
        SoundOn = World.Prefs.GetInt(AudioPrefs.SoundKey) != 0;
        MusicOn = World.Prefs.GetInt(AudioPrefs.MusicKey) != 0;
        ShowSwitch(soundToggle, SoundOn);
        ShowSwitch(musicToggle, MusicOn);
        ShowScheme(World.Prefs.HasKey(ControlSchemes.PreferenceKey) ? World.Prefs.GetInt(ControlSchemes.PreferenceKey) : 0);
    }

    private static void ShowSwitch(Text? caption, bool on)
    {
        if (caption is not null)
        {
            caption.Value = on ? "on" : "off";
        }
    }

    private void ShowScheme(int scheme)
    {
        ControlScheme = scheme;
        if (dropdown is not null)
        {
            dropdown.Value = scheme >= 0 && scheme < schemeNames.Length ? schemeNames[scheme] : "scheme " + scheme.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

/*
 * Checks that a failed opening of the sound device gives no output, leaves audio unavailable and
 * still records the clips played.
 */
using Frostbrush.Desktop.Audio;
using Frostbrush.Engine;
using Frostbrush.Engine.Audio;

namespace Frostbrush.Desktop.Tests;

public class AudioDeviceTests
{
    [Fact]
    public void Without_a_device_the_game_stays_silent_and_says_so_once()
    {
        var log = new CapturingLogSink();
        var world = new World(new DebugLog(log));

        // The injected opener always fails, so the result does not depend on the machine's
        // hardware.
        var output = RaylibAudioOutput.Open(world.Log, openDevice: () => false);
        var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.PlayOneShot(new AudioClip("beep", 8000, new float[80]));

        Assert.Null(output);
        Assert.False(AudioService.Of(world).Output.IsAvailable);
        Assert.Equal("beep", Assert.Single(AudioService.Of(world).Played).ClipName);
        // Comparing the whole list also shows that playing a clip afterwards logs nothing more.
        Assert.Equal(["Audio: no sound device could be opened; the game plays without sound."], log.Entries.Select(e => e.Message));
    }
}

/*
 * Plays cues through SoundManagerScript in a bare world and reads back what the world's
 * AudioService recorded in Played. The constructor makes one manager object with a source and the
 * script, and tests reach the script through the world as game code would. The last test adds a
 * ReversingBeeper, whose beeps arrive at the same service.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.Audio;
using Frostbrush.Game.Context;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Tests.Presentation;

public sealed class SoundManagerScriptTests
{
    private readonly World world = new();
    private readonly AudioService audio;
    private readonly GameObject manager;
    private readonly SoundManagerScript sounds;

    public SoundManagerScriptTests()
    {
        audio = AudioService.Of(world);
        manager = world.CreateObject("Sound Manager");
        // The source goes on before the script, which picks up its source and clips when it is
        // made.
        manager.AddComponent<AudioSource>();
        sounds = manager.AddComponent<SoundManagerScript>();
    }

    [Theory]
    [InlineData("coinCollectSound", "coinCollectSound")]
    [InlineData("obstacleHitSound", "obstacleHitSound")]
    [InlineData("cuvanieSound", "cuvanieSound")]
    [InlineData("puckCollectSound", "puckCollectSound")]
    [InlineData("bodyHitSound", "bodyHitSound")]
    [InlineData("PuckCollectSound", null)]
    [InlineData("puckCollectSound ", null)]
    [InlineData("", null)]
    public void A_cue_plays_only_for_its_exact_name(string asked, string? played)
    {
        world.SoundManagerScript?.PlaySound(asked);

        // A refused name must leave the record empty: wrong case, a trailing space and an empty
        // name are neither corrected nor thrown on.
        Assert.Equal(played is null ? [] : [played], audio.Played.Select(p => p.ClipName));
    }

    [Fact]
    public void The_clips_are_loaded_by_name_from_the_games_resources_when_it_is_made()
    {
        Assert.Same(audio.Clips.Load("coinCollectSound"), sounds.coinCollect);
        Assert.Same(audio.Clips.Load("bodyHitSound"), sounds.bodyHit);
        Assert.Same(manager.GetComponent<AudioSource>(), sounds.audioSrc);
        Assert.Same(sounds, world.SoundManagerScript);
    }

    [Fact]
    public void Two_cues_in_one_frame_both_sound()
    {
        world.RunFrames(2);
        world.SoundManagerScript?.PlaySound("coinCollectSound");
        world.SoundManagerScript?.PlaySound("obstacleHitSound");

        // Both entries carry frame 2, the frame reached above, and full gain, so the second cue
        // neither cuts off nor quietens the first.
        Assert.Equal([("coinCollectSound", 2), ("obstacleHitSound", 2)], audio.Played.Select(p => (p.ClipName, p.Frame)));
        Assert.All(audio.Played, p => Assert.Equal(1f, p.Gain));
    }

    [Fact]
    public void With_no_sound_manager_alive_a_cue_plays_nothing()
    {
        world.Destroy(manager);
        // The step lets the destruction take effect before the manager is looked up again.
        world.Step(1f / 60f);
        world.SoundManagerScript?.PlaySound("coinCollectSound");

        // One kept from before plays on a source that has gone: nothing either.
        sounds.PlaySound("coinCollectSound");

        Assert.Null(world.SoundManagerScript);
        Assert.Empty(audio.Played);
    }

    [Fact]
    public void The_reversing_beeper_beeps_at_once_then_every_interval_until_it_stops()
    {
        var beeper = world.CreateObject("Machine").AddComponent<ReversingBeeper>(b =>
        {
            b.reversing = true;
            b.interval = 0.5f;
        });
        // At 60 frames a second, 61 frames last just over one second, so beeps fall at 0, 0.5 and
        // 1 second. The second run, with reversing off, must add none to those three.
        world.RunFrames(61, 1f / 60f);
        beeper.reversing = false;
        world.RunFrames(60, 1f / 60f);

        Assert.Equal(3, audio.Played.Count(p => p.ClipName == "cuvanieSound"));
    }
}

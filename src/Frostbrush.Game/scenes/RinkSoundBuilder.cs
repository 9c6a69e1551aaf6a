using Frostbrush.Engine;
using Frostbrush.Engine.Audio;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Scenes;

/// <summary>The rink's sound: the cue player on one audio source routed through the effects mixer.</summary>
internal static class RinkSoundBuilder
{
    public static SoundManagerScript Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var go = ctx.CreateObject("Sound Manager");
        go.AddComponent<AudioSource>(s => s.Mixer = AudioService.Of(ctx.World).SoundMixer);
        return go.AddComponent<SoundManagerScript>();
    }
}

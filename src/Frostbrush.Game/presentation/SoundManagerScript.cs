using Frostbrush.Engine;
using Frostbrush.Engine.Audio;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// Plays the rink's sound cues by name for any gameplay code, as overlapping one-shots on the audio source of
/// its own object. One per gameplay scene, made before play starts; its clips and source are class-wide.
/// </summary>
public sealed class SoundManagerScript : Behaviour
{
    public static AudioClip? coinCollect;
    public static AudioClip? obstacleHit;
    public static AudioClip? cuvanie;
    public static AudioClip? puckCollect;
    public static AudioClip? bodyHit;
    public static AudioSource? audioSrc;

    /// <summary>
    /// Plays the cue with exactly this name (case counts) once, over any sound still playing. An unknown name,
    /// or no sound manager alive in the scene, plays nothing.
    /// </summary>
    public static void PlaySound(string clip)
    {
        if (audioSrc is not { IsDestroyed: false } source)
        {
            return;
        }

        switch (clip)
        {
            case SoundCueClips.CoinCollect:
                source.PlayOneShot(coinCollect);
                break;
            case SoundCueClips.ObstacleHit:
                source.PlayOneShot(obstacleHit);
                break;
            case SoundCueClips.Cuvanie:
                source.PlayOneShot(cuvanie);
                break;
            case SoundCueClips.PuckCollect:
                source.PlayOneShot(puckCollect);
                break;
            case SoundCueClips.BodyHit:
                source.PlayOneShot(bodyHit);
                break;
        }
    }

    /// <summary>Runs when the scene is built: loads the cues by name and takes this object's audio source.</summary>
    protected override void Awake()
    {
        var clips = AudioService.Of(World).Clips;
        SoundCueClips.AddMissing(clips);
        coinCollect = clips.Load(SoundCueClips.CoinCollect);
        obstacleHit = clips.Load(SoundCueClips.ObstacleHit);
        cuvanie = clips.Load(SoundCueClips.Cuvanie);
        puckCollect = clips.Load(SoundCueClips.PuckCollect);
        bodyHit = clips.Load(SoundCueClips.BodyHit);
        audioSrc = GetComponent<AudioSource>();
        if (audioSrc is null)
        {
            World.Log.LogWarning($"{Name}: the sound manager has no audio source on its object; cues stay silent.");
        }
    }

    // A scene that has gone leaves no source behind for the next one's callers to play on.
    protected override void OnDestroy()
    {
        if (audioSrc is not null && audioSrc.GameObject == GameObject)
        {
            audioSrc = null;
        }
    }
}

using Frostbrush.Engine;
using Frostbrush.Engine.Audio;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// Plays the rink's sound cues by name for any gameplay code, as overlapping one-shots on the audio source of
/// its own object. One per gameplay scene, made before play starts; the newest one is its world's, reached as
/// <c>World.SoundManagerScript</c>.
/// </summary>
public sealed class SoundManagerScript : Behaviour
{
    public AudioClip? coinCollect;
    public AudioClip? obstacleHit;
    public AudioClip? cuvanie;
    public AudioClip? puckCollect;
    public AudioClip? bodyHit;
    public AudioSource? audioSrc;

    /// <summary>
    /// Plays the cue with exactly this name (case counts) once, over any sound still playing. An unknown name,
    /// or a source that has gone, plays nothing; callers ask the world's (<c>World.SoundManagerScript?.PlaySound</c>),
    /// so no sound manager alive in the scene plays nothing either.
    /// </summary>
    public void PlaySound(string clip)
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
        WorldRegistration.TakeOverForScene(this);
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

    // A scene that has gone leaves no sound manager behind for the next one's callers to play on.
    protected override void OnDestroy() => WorldRegistration.Release(this);
}

namespace Frostbrush.Engine.Audio;

/// <summary>One sound the audio service started, as its record keeps it.</summary>
/// <param name="ClipName">The clip's name.</param>
/// <param name="Frame">The world's frame count when it started.</param>
/// <param name="Gain">The factor it played at: source volume, one-shot scale and mixer level together; 0 is silence.</param>
/// <param name="Mixer">The mixer it went through, or null for none.</param>
public readonly record struct PlayedSound(string ClipName, int Frame, float Gain, string? Mixer);

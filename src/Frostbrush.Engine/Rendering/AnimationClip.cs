namespace Frostbrush.Engine;

/// <summary>
/// A named animation of a fixed length. <see cref="Sample"/> poses the animated object for a time in seconds
/// from the clip's start (scale, alpha, position: whatever the clip animates).
/// </summary>
public sealed class AnimationClip(string name, float length, Action<GameObject, float>? sample = null)
{
    public string Name { get; } = name;

    public float Length { get; } = length > 0f ? length : throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts longer than 0 seconds.");

    public Action<GameObject, float>? Sample { get; } = sample;
}

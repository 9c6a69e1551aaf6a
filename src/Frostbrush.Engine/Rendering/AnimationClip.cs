namespace Frostbrush.Engine;

/// <summary>
/// A named animation of a fixed length. <see cref="Sample"/> poses the animated object for a time in seconds
/// from the clip's start (scale, alpha, position: whatever the clip animates). A clip that moves parts below the
/// object (the limbs of a figure) is made with a binder instead: the animator binds it once per object, so the
/// clip finds its parts once rather than every frame.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, Action<GameObject, float>? sample = null)
    {
        Name = name;
        Length = length > 0f ? length : throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts longer than 0 seconds.");
        Sample = sample;
    }

    /// <summary>
    /// A clip that binds to each animated object: <paramref name="bind"/> finds what the clip moves below the object
    /// and answers the pose for a time in seconds.
    /// </summary>
    public AnimationClip(string name, float length, Func<GameObject, Action<float>> bind)
        : this(name, length, sample: null) => Bind = bind ?? throw new ArgumentNullException(nameof(bind));

    public string Name { get; }

    public float Length { get; }

    public Action<GameObject, float>? Sample { get; }

    /// <summary>For clips that move parts of the object: makes the object's pose for a time in seconds.</summary>
    public Func<GameObject, Action<float>>? Bind { get; }
}

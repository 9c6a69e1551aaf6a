using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>A view of the world. The renderer draws through the enabled camera with the highest depth.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public float Depth { get; set; }

    public Color Background { get; set; } = new(0.1f, 0.12f, 0.16f);

    /// <summary>Point the camera looks at: along its forward axis, at unit distance.</summary>
    public Vector3 Target => Transform.Position + Transform.Forward;

    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);
}

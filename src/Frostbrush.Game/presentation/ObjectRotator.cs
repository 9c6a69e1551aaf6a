using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// Turns a model about the vertical by a one-finger drag. Let go, it drifts on for a moment, then settles into a
/// slow idle spin the way it was last turned. It can also swing round to show the sticker side.
/// </summary>
public sealed class ObjectRotator : Behaviour
{
    /// <summary>Degrees of turn per screen width dragged, before easing.</summary>
    public const float DragDegreesPerScreen = 30f;

    /// <summary>Seconds the model drifts after a drag before the idle spin takes over.</summary>
    public const float DriftSeconds = 1.5f;

    /// <summary>Degrees per second the idle spin works up to.</summary>
    public const float IdleSpinSpeed = 6f;

    /// <summary>The heading that turns the machine's sticker side to the viewer.</summary>
    public const float StickerHeading = 188f;

    public GameObject? objectToRotate;

    /// <summary>Degrees per second while turning to the sticker view.</summary>
    public float turningRate = 300f;

    public Quaternion _targetRotation = Quaternion.Identity;
    public bool IsDragging;
    public float rotationYAxis;
    public float velocityY;

    /// <summary>How quickly the drag's fling dies away, per second.</summary>
    public float smoothTime = 5f;

    /// <summary>Seconds of drift left after the last drag; the idle spin runs once it is below 0.</summary>
    public float rotationCooldown;

    /// <summary>Current idle spin speed, degrees per second.</summary>
    public float velocityRotate = IdleSpinSpeed;

    public bool showingSticker;

    private readonly PointerDrag pointer = new();

    /// <summary>A drag started; it counts only when exactly one finger is down. Picks up the model's heading as it stands.</summary>
    public void OnBeginDrag()
    {
        if (pointer.Count != 1)
        {
            return;
        }

        IsDragging = true;
        if (objectToRotate is not null)
        {
            rotationYAxis = objectToRotate.Transform.EulerAngles.Y;
        }
    }

    public void OnEndDrag() => IsDragging = false;

    /// <summary>Bound to the inventory's sticker control: swings the sticker side round to the viewer.</summary>
    public void ShowStickerPos()
    {
        showingSticker = true;
        if (objectToRotate is not null)
        {
            turningRate = MathF.Abs(objectToRotate.Transform.EulerAngles.Y - StickerHeading) * 2f;
        }

        _targetRotation = Transform.FromEuler(new Vector3(0f, StickerHeading, 0f));
    }

    /// <summary>Leaves the sticker view; dragging carries on from wherever the model now faces.</summary>
    public void HideStickerPos()
    {
        showingSticker = false;
        _targetRotation = Quaternion.Identity;
        if (objectToRotate is not null)
        {
            rotationYAxis = objectToRotate.Transform.EulerAngles.Y;
        }
    }

    /// <summary>
    /// <paramref name="from"/> turned towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>,
    /// reaching it exactly when it is that close.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        var angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        if (angle <= maxDegrees || angle < 1e-4f)
        {
            return to;
        }

        return Quaternion.Slerp(from, to, MathF.Max(0f, maxDegrees) / angle);
    }

    /// <summary>Every frame: reads the drag, then turns the model (sticker view, drag and drift, or idle spin).</summary>
    protected override void Update()
    {
        pointer.Read(World.Input);
        if (pointer.Began)
        {
            OnBeginDrag();
        }

        if (pointer.Ended)
        {
            OnEndDrag();
        }

        if (objectToRotate is null)
        {
            return;
        }

        var model = objectToRotate.Transform;
        var dt = World.Time.DeltaTime;
        if (showingSticker)
        {
            model.Rotation = RotateTowards(model.Rotation, _targetRotation, turningRate * dt);
            return;
        }

        if (!IsDragging)
        {
            if (rotationCooldown >= 0f)
            {
                rotationCooldown -= dt;
                SmoothRotate(model, dt);
                return;
            }

            // Idle spin, kept in the direction of the last drag.
            velocityRotate += (IdleSpinSpeed - velocityRotate) * Math.Clamp(dt, 0f, 1f);
            var step = velocityRotate * dt;
            model.Rotate(new Vector3(0f, velocityY > 0f ? -step : step, 0f));
            return;
        }

        if (pointer.Count == 1 && pointer.Moved)
        {
            rotationCooldown = DriftSeconds;
            velocityY += pointer.Delta.X / World.Screen.Width * DragDegreesPerScreen;
        }

        SmoothRotate(model, dt);
    }

    private void SmoothRotate(Transform model, float dt)
    {
        rotationYAxis -= velocityY;
        model.Rotation = Transform.FromEuler(new Vector3(0f, rotationYAxis, 0f));
        velocityY -= velocityY * Math.Clamp(dt * smoothTime, 0f, 1f);
        velocityRotate = 0f;
    }
}

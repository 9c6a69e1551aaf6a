using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// A menu camera circling a model: a one-finger drag flings it round, and it coasts to a stop. Pitch stays
/// between <see cref="yMinLimit"/> and <see cref="yMaxLimit"/>.
/// </summary>
public sealed class Orbit : Behaviour
{
    /// <summary>Degrees of turn per screen width dragged, before easing.</summary>
    public const float DragDegreesPerScreen = 30f;

    public Transform? target;
    public Transform? camTransform;
    public float distance = 2f;
    public float yMinLimit = -90f;
    public float yMaxLimit = 90f;

    /// <summary>How quickly a fling dies away, per second.</summary>
    public float smoothTime = 2f;

    /// <summary>Height of the camera above the orbited point (negative: below).</summary>
    public float yOffset = -0.31f;

    public bool IsDragging;
    public float rotationYAxis;
    public float rotationXAxis;
    public float velocityX;
    public float velocityY;

    private readonly PointerDrag pointer = new();

    /// <summary>A drag started; it counts only when exactly one finger is down.</summary>
    public void OnBeginDrag()
    {
        if (pointer.Count == 1)
        {
            IsDragging = true;
        }
    }

    public void OnEndDrag() => IsDragging = false;

    /// <summary>Pitch wrapped once into [-360, 360], then held between the limits.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }
        else if (angle > 360f)
        {
            angle -= 360f;
        }

        return Math.Clamp(angle, min, max);
    }

    /// <summary>Where the camera sits for a pitch and yaw: <paramref name="distance"/> behind the target along the view, raised by the offset.</summary>
    public static (Vector3 Position, Quaternion Rotation) Place(Vector3 target, float pitch, float yaw, float distance, float yOffset)
    {
        var rotation = Transform.FromEuler(new Vector3(pitch, yaw, 0f));
        var position = target + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        position.Y += yOffset;
        return (position, rotation);
    }

    /// <summary>Takes the starting angles from the camera as it stands (pitch as a signed angle, so a camera tilted up reads negative).</summary>
    protected override void Awake()
    {
        if (camTransform is null)
        {
            return;
        }

        var euler = camTransform.EulerAngles;
        rotationXAxis = euler.X > 180f ? euler.X - 360f : euler.X;
        rotationYAxis = euler.Y;
    }

    /// <summary>When switched on: any fling left over from before stops.</summary>
    protected override void OnEnable()
    {
        velocityX = 0f;
        velocityY = 0f;
    }

    /// <summary>After the other components: reads the drag, then turns and places the camera.</summary>
    protected override void LateUpdate()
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

        var dt = World.Time.DeltaTime;
        if (IsDragging && pointer.Count == 1 && pointer.Moved)
        {
            var width = World.Screen.Width;
            velocityX += pointer.Delta.X / width * DragDegreesPerScreen;
            velocityY += pointer.Delta.Y / width * DragDegreesPerScreen;
        }

        rotationYAxis += velocityX;
        rotationXAxis = ClampAngle(rotationXAxis - velocityY, yMinLimit, yMaxLimit);

        if (target is not null && camTransform is not null)
        {
            var (position, rotation) = Place(target.Position, rotationXAxis, rotationYAxis, distance, yOffset);
            camTransform.Rotation = rotation;
            camTransform.Position = position;
        }

        var decay = Math.Clamp(dt * smoothTime, 0f, 1f);
        velocityX -= velocityX * decay;
        velocityY -= velocityY * decay;
    }
}

using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>
/// Knocks a skater down when the machine drives into it: shows the ragdoll in the model's pose, pushes it the way
/// the machine was going, and reports the hit to the skater's spawner, which hides the model and brings the skater
/// back later. Sits on the skater's model, next to its trigger volume and its <see cref="AIWander"/>.
/// </summary>
public sealed class RagdollReplace : Behaviour
{
    /// <summary>The tag of the machine, the only thing that knocks a skater down.</summary>
    public const string MachineTag = "Player";

    /// <summary>Share of the machine's velocity the ragdoll is pushed with, and the least push it gets.</summary>
    public const float PushShare = 0.8f;

    public const float LeastPush = 3f;

    /// <summary>The animated model whose pose the ragdoll takes.</summary>
    public Transform? agentModel;

    /// <summary>The ragdoll's root: hidden until a hit.</summary>
    public Transform? replacement;

    private Transform[] ragdollJoints = [];
    private Transform[] currentJoints = [];

    /// <summary>Runs once before the first update: lists the joints of the ragdoll and of the model, in hierarchy order.</summary>
    protected override void Start()
    {
        ragdollJoints = replacement is null ? [] : [.. replacement.DepthFirst().Select(go => go.Transform)];
        currentJoints = [.. Transform.DepthFirst().Select(go => go.Transform)];

        // The ragdoll waits hidden; its buffers are made now, not in the middle of play at the first hit.
        replacement?.GetComponent<Ragdoll>()?.Prepare();
    }

    /// <summary>Runs inside the physics step when something enters the model's trigger; only the machine knocks it down.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.GameObject.Tag != MachineTag || replacement is null)
        {
            return;
        }

        // Still down from an earlier hit: switch it off first, so its fall and its delay start over.
        if (replacement.GameObject.ActiveSelf)
        {
            replacement.GameObject.SetActive(false);
        }

        replacement.GameObject.SetActive(true);
        if (agentModel is not null)
        {
            replacement.Position = agentModel.Position;
            replacement.Rotation = agentModel.Rotation;
        }

        CopyPose();
        replacement.GetComponent<Ragdoll>()?.Push(PushFrom(other));
        GetComponent<AIWander>()?.spawner?.OnTriggerObstacle(GameObject);
    }

    /// <summary>Each ragdoll joint takes the world pose of the first model joint of the same name; the rest keep theirs.</summary>
    private void CopyPose()
    {
        foreach (var joint in ragdollJoints)
        {
            var name = joint.GameObject.Name;
            foreach (var source in currentJoints)
            {
                if (string.Equals(source.GameObject.Name, name, StringComparison.Ordinal))
                {
                    joint.Position = source.Position;
                    joint.Rotation = source.Rotation;
                    break;
                }
            }
        }
    }

    /// <summary>The machine's velocity along the ice, with a little lift, and at least a nudge away from it.</summary>
    private Vector3 PushFrom(Collider machine)
    {
        var body = machine.AttachedRigidbody;
        var velocity = body?.Velocity ?? Vector3.Zero;
        var flat = new Vector3(velocity.X, 0f, velocity.Z) * PushShare;
        if (flat.LengthSquared() < LeastPush * LeastPush)
        {
            var away = Transform.Position - machine.Transform.Position;
            away.Y = 0f;
            flat = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) * LeastPush : Transform.Forward * -LeastPush;
        }

        return flat + new Vector3(0f, 1f, 0f);
    }
}

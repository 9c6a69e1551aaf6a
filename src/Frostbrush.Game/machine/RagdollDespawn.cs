using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>Hides a knocked-down skater's ragdoll a few seconds after it was shown.</summary>
public sealed class RagdollDespawn : Behaviour
{
    /// <summary>Seconds the ragdoll stays on the ice; counts down while it is shown.</summary>
    public float despawnDelay = 4f;

    private float sceneDelay;

    /// <summary>Runs once: remembers the delay the scene gave, to start from it each time the ragdoll is shown.</summary>
    protected override void Awake() => sceneDelay = despawnDelay;

    /// <summary>Runs each time the ragdoll is shown: the player gets to see the whole fall every time.</summary>
    protected override void OnEnable() => despawnDelay = sceneDelay;

    /// <summary>Every frame while shown: counts down, then hides the ragdoll.</summary>
    protected override void Update()
    {
        if (despawnDelay < 0f)
        {
            GameObject.SetActive(false);
            return;
        }

        despawnDelay -= World.Time.DeltaTime;
    }
}

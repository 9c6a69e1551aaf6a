using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>
/// The machine in the single-player modes: when it starts it turns the player's bought upgrades into the car
/// controller's driving values and the wheels' grip (upgrades bought later take effect in the next level); in a
/// career level it collects pucks and stars and hits cones and skaters that it drives into.
/// </summary>
public sealed class Glacero : Behaviour
{
    /// <summary>Upgrade ids: the index into the player record's upgrade levels.</summary>
    public const int AccelerationUpgrade = 0;
    public const int SpeedUpgrade = 1;
    public const int GripUpgrade = 2;
    public const int SteeringUpgrade = 3;

    /// <summary>Line copy plays every machine at the middle of each range, so upgrades give no edge there.</summary>
    public const float LineCopyShare = 0.5f;

    /// <summary>Tags of the rink objects the machine reacts to.</summary>
    public const string PuckTag = "Puck";
    public const string ObstacleTag = "Obstacle";
    public const string StarTag = "Star";
    public const string SkaterTag = "AI";

    public PuckSpawner? puckSpawner;
    public ObstacleSpawner? obstacleSpawner;
    public StarSpawner? starSpawner;
    public CarController? carController;
    public CareerMode? careerMode;
    public WheelCollider[] wheelColliders = [];

    // The machine has more than one collider (its body and the low volume that reaches the ice); an object touched
    // by several of them at once is still one contact, counted until the last of them lets go.
    private readonly List<(Collider Other, int Touches)> touching = new(16);

    /// <summary>Runs before the machine's first step.</summary>
    protected override void Start() => ApplyUpgrades();

    /// <summary>Runs inside the physics step when one of the machine's colliders starts touching a trigger of the rink.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (World.GameManager is not { isPlayingCareer: true } || !IsRinkObject(other.GameObject.Tag) || Touch(other) > 1)
        {
            return;
        }

        var tag = other.GameObject.Tag;
        if (tag == PuckTag)
        {
            puckSpawner?.OnTrigger(other);
            World.SoundManagerScript?.PlaySound(SoundCueClips.PuckCollect);
            World.PlayFabData.AddPuckCollected();
            if (careerMode is not null)
            {
                careerMode.pucksCollected += 1;
            }
        }

        if (tag == ObstacleTag)
        {
            obstacleSpawner?.OnTrigger(other);
            World.SoundManagerScript?.PlaySound(SoundCueClips.ObstacleHit);
        }

        if (tag == StarTag)
        {
            starSpawner?.OnTriggerBonus(other.GameObject);
            World.SoundManagerScript?.PlaySound(SoundCueClips.PuckCollect);
            StartClock();
            World.PlayFabData.AddStarCollected();
            if (careerMode is not null)
            {
                careerMode.starsCollected += 1;
            }
        }

        // The skater's own trigger knocks it down and takes the points; the machine only sounds the hit.
        if (tag == SkaterTag)
        {
            World.SoundManagerScript?.PlaySound(SoundCueClips.BodyHit);
            StartClock();
        }
    }

    /// <summary>Runs when a rink object's trigger stops touching one of the machine's colliders.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        for (var i = 0; i < touching.Count; i++)
        {
            if (touching[i].Other == other)
            {
                if (touching[i].Touches > 1)
                {
                    touching[i] = (other, touching[i].Touches - 1);
                }
                else
                {
                    touching.RemoveAt(i);
                }

                return;
            }
        }
    }

    protected override void OnDisable() => touching.Clear();

    private static bool IsRinkObject(string tag) => tag is PuckTag or ObstacleTag or StarTag or SkaterTag;

    /// <summary>Counts one more of the machine's colliders on <paramref name="other"/>; answers how many touch it now.</summary>
    private int Touch(Collider other)
    {
        for (var i = 0; i < touching.Count; i++)
        {
            if (touching[i].Other == other)
            {
                touching[i] = (other, touching[i].Touches + 1);
                return touching[i].Touches;
            }
        }

        touching.Add((other, 1));
        return 1;
    }

    /// <summary>A star or a skater starts the level clock, like the first throttle; a puck or a cone does not.</summary>
    private void StartClock()
    {
        if (careerMode is not null)
        {
            careerMode.countdownStarted = true;
        }
    }

    public void ApplyUpgrades()
    {
        var prices = World.UpgradesPrice;
        if (prices is null || prices.IsDestroyed)
        {
            return;
        }

        var lineCopy = World.GameManager is { isPlayingLineCopy: true };
        float Share(int upgrade) => lineCopy ? LineCopyShare : World.PlayFabData.GetUpgradeDivided(upgrade);

        Apply(MachineValues.From(prices, Share(AccelerationUpgrade), Share(SpeedUpgrade), Share(GripUpgrade), Share(SteeringUpgrade)));
    }

    /// <summary>Gives the wheels their grip, in array order, and the car controller its four driving values.</summary>
    public void Apply(MachineValues values)
    {
        foreach (var wheel in wheelColliders)
        {
            var curve = wheel.ForwardFriction;
            curve.Stiffness = values.Grip;
            wheel.ForwardFriction = curve;
        }

        if (carController is not null)
        {
            carController.FullTorqueOverAllWheels = values.Torque;
            carController.ReverseTorque = values.ReverseTorque;
            carController.TopSpeed = values.TopSpeed;
            carController.MaximumSteerAngle = values.SteerAngle;
        }
    }
}

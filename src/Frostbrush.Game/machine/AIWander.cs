using Frostbrush.Engine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>Walks a skater from one random place of the rink to the next.</summary>
public sealed class AIWander : Behaviour
{
    public CareerMode? careerMode;
    public AISpawner? spawner;

    /// <summary>Seconds between forced new destinations; drawn again around itself on every enable.</summary>
    public float wanderTimer = 5f;

    public void SetUp(CareerMode career, AISpawner spawn) => (careerMode, spawner) = (career, spawn);
}

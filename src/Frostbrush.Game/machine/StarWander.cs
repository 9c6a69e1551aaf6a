using Frostbrush.Engine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>Walks a bonus star from one random place of the rink to the next.</summary>
public sealed class StarWander : Behaviour
{
    public CareerMode? careerMode;
    public StarSpawner? spawner;

    /// <summary>Seconds between forced new destinations; drawn again around itself on every enable.</summary>
    public float wanderTimer = 5f;

    public void SetUp(CareerMode career, StarSpawner spawn) => (careerMode, spawner) = (career, spawn);
}

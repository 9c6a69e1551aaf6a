using Frostbrush.Engine;

namespace Frostbrush.Game.Rink;

/// <summary>Marks the results screen's tutorial parts in the scene; it does nothing itself.</summary>
public sealed class LevelCompleteTutorial : Behaviour
{
}

using Frostbrush.Engine;

namespace Frostbrush.Game.Rink;

/// <summary>On each line drawing of line copy: the seconds the player has to follow it from start to end.</summary>
public sealed class LineTime : Behaviour
{
    public float time = 45f;
}

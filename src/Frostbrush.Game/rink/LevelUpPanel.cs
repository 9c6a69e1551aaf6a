using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Rink;

/// <summary>The level-up card of the results screen; the scene fills its texts, the experience bar shows it.</summary>
public sealed class LevelUpPanel : Behaviour
{
    public GameObject? panel;
    public Text? rewardText;
}

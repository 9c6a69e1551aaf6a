using Frostbrush.Game.Context;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// A game-mode entry of the level pages: shows the player's best figure in the mode each time it is shown, and
/// lets its key press it. While locked only the lock's cover shows, and the key (like a press on the cover) says what
/// opens the mode.
/// </summary>
public sealed class GameModeCard : Behaviour
{
    public StartMode mode;
    public Button? button;
    public Key key;
    public Text? bestText;

    /// <summary>What the entry shows while open; hidden under the lock's cover while the mode is locked.</summary>
    public GameObject? content;

    public LockGameModePanel? lockPanel;

    /// <summary>The best figure in <paramref name="mode"/>: the most lines of a line copy run, the best free ride time.</summary>
    public static string BestFigure(PlayFabData data, StartMode mode)
    {
        if (mode == StartMode.LineCopy)
        {
            return "most lines: " + ((int)data.GetLinesScore()).ToString(CultureInfo.InvariantCulture);
        }

        var best = data.GetFreeRideTime();
        return "best time: " + StatsPanel.BestTimeText(best);
    }

    protected override void OnEnable()
    {
        content?.SetActive(lockPanel is not { IsLocked: true });
        if (bestText is not null && World.Services.Has<PlayFabData>())
        {
            bestText.Value = BestFigure(World.PlayFabData, mode);
        }
    }

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(key))
        {
            return;
        }

        if (lockPanel is { IsLocked: true })
        {
            lockPanel.SayWhatOpensIt();
        }
        else
        {
            button?.OnSubmit();
        }
    }
}

using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Rink;

/// <summary>
/// For plays without a score (a drawn line, free ride): the score panel goes and the percentage panel takes its
/// place on the screen.
/// </summary>
public static class PercentInScorePlace
{
    public static void Show(Transform? scorePanel, Transform? percentPanel)
    {
        scorePanel?.GameObject.SetActive(false);
        if (percentPanel is null)
        {
            return;
        }

        percentPanel.GameObject.SetActive(true);
        var target = scorePanel?.GetComponent<RectTransform>();
        var moved = percentPanel.GetComponent<RectTransform>();
        if (target is null || moved is null)
        {
            return;
        }

        moved.AnchorMin = target.AnchorMin;
        moved.AnchorMax = target.AnchorMax;
        moved.Pivot = target.Pivot;
        moved.AnchoredPosition = target.AnchoredPosition;
    }
}

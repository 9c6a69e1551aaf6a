using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>
/// Left and Right turn <see cref="View"/>'s pages while the control this sits on is selected, instead of moving
/// the selection (a chooser whose main button takes the page shown); Up and Down still move.
/// </summary>
public sealed class PageKeys : Behaviour, INavigateHandler
{
    public PagedSwipeView? View { get; set; }

    public bool OnNavigate(Vector2 direction)
    {
        if (View is null || direction.X == 0f || direction.Y != 0f)
        {
            return false;
        }

        if (direction.X < 0f)
        {
            View.PreviousScreen();
        }
        else
        {
            View.NextScreen();
        }

        return true;
    }
}

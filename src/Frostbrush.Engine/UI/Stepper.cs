using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>
/// A value stepped through with Left and Right while it is selected (a list of choices, a level): the focus
/// owner hands it those directions instead of moving on; Up and Down still move. The pointer uses the arrow
/// buttons beside it, which are left out of the keyboard's stops.
/// </summary>
public sealed class Stepper : Selectable, INavigateHandler
{
    /// <summary>Called with -1 (Left) or +1 (Right) on the main thread.</summary>
    public Action<int>? OnStep { get; set; }

    public bool OnNavigate(Vector2 direction)
    {
        if (direction.X == 0f || direction.Y != 0f || !IsInteractable())
        {
            return false;
        }

        try
        {
            OnStep?.Invoke(MathF.Sign(direction.X));
        }
        catch (Exception ex)
        {
            World.Log.LogError($"{Name}: a step listener failed: {ex.GetType().Name}: {ex.Message}");
        }

        return true;
    }
}

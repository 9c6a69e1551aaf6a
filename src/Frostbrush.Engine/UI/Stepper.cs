using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>
/// A value stepped through with Left and Right while it is selected (a list of choices, a level): the focus
/// owner hands it those directions instead of moving on; Up and Down still move. The pointer uses the arrow
/// buttons beside it, which are left out of the keyboard's stops.
/// </summary>
public sealed class Stepper : Selectable, INavigateHandler, ISubmitHandler
{
    /// <summary>Called with -1 (Left) or +1 (Right) on the main thread.</summary>
    public Action<int>? OnStep { get; set; }

    /// <summary>Called on Submit while it is selected (take the value shown), on the main thread; nothing when not set.</summary>
    public Action? OnPress { get; set; }

    public void OnSubmit()
    {
        if (IsInteractable())
        {
            Run(() => OnPress?.Invoke());
        }
    }

    public bool OnNavigate(Vector2 direction)
    {
        if (direction.X == 0f || direction.Y != 0f || !IsInteractable())
        {
            return false;
        }

        var step = MathF.Sign(direction.X);
        Run(() => OnStep?.Invoke(step));
        return true;
    }

    private void Run(Action listener)
    {
        try
        {
            listener();
        }
#pragma warning disable CA1031 // A failing listener is reported; the control keeps working.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            World.Log.LogError($"{Name}: a stepper listener failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}

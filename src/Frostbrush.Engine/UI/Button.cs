namespace Frostbrush.Engine.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when a pointer goes down on it and is let go over it again, or when
/// it is submitted while selected. A listener that throws is written to the world's log with the button's name;
/// the other listeners still run and the button keeps working.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public Button() => OnClick = new UiEvent(ReportListenerFailure);

    public UiEvent OnClick { get; }

    public virtual void OnPointerClick(PointerInfo pointer) => Press();

    public virtual void OnSubmit() => Press();

    private void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    private void ReportListenerFailure(Exception ex)
    {
        if (Owner is { } owner)
        {
            owner.World.Log.LogError($"{owner.Name}: a click listener failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}

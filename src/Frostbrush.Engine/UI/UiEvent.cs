using System.Runtime.ExceptionServices;

namespace Frostbrush.Engine.UI;

/// <summary>
/// A list of callbacks that a control calls, such as <see cref="Button.OnClick"/>. Listeners run in the order
/// they were added; one added or removed while the event runs takes effect from the next time.
/// </summary>
/// <remarks>
/// A listener that throws does not stop the others. With a failure handler (controls pass one that writes to
/// the world's log) the exceptions go there; without one, the first is thrown again once every listener has run.
/// </remarks>
public sealed class UiEvent
{
    private readonly Action<Exception>? onListenerFailed;
    private Action[] listeners = [];

    public UiEvent()
    {
    }

    public UiEvent(Action<Exception> onListenerFailed)
    {
        ArgumentNullException.ThrowIfNull(onListenerFailed);
        this.onListenerFailed = onListenerFailed;
    }

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    /// <summary>Removes the most recently added copy of the listener; nothing happens when it is not there.</summary>
    public void RemoveListener(Action listener)
    {
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return;
        }

        var shrunk = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, index);
        Array.Copy(listeners, index + 1, shrunk, index, listeners.Length - index - 1);
        listeners = shrunk;
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        // The array is never changed in place, so this copy is what runs even if a listener edits the list.
        var current = listeners;
        ExceptionDispatchInfo? firstFailure = null;
        foreach (var listener in current)
        {
            try
            {
                listener();
            }
            catch (Exception ex) when (onListenerFailed is not null)
            {
                onListenerFailed(ex);
            }
            catch (Exception ex)
            {
                firstFailure ??= ExceptionDispatchInfo.Capture(ex);
            }
        }

        firstFailure?.Throw();
    }
}

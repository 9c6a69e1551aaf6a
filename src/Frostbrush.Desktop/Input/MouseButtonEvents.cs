using System.Runtime.InteropServices;

namespace Frostbrush.Desktop.Input;

/// <summary>
/// The window's own mouse-button presses and releases, in order. Raylib keeps only the state at the end of each
/// event poll, so a press and release that arrive in one poll (a trackpad tap, a scripted click) leave no trace in
/// it; this listener sits in front of Raylib's handler in the window system layer it bundles, queues each event
/// and hands it on. Where that layer cannot be reached (another platform, a stripped library) it stays off and
/// the held state is all there is.
/// </summary>
internal sealed class MouseButtonEvents
{
    private const string RaylibLibrary = "raylib";

    private readonly List<(int Button, bool Down)> pending = [];
    private readonly MouseButtonCallback listener;
    private MouseButtonCallback? raylibHandler;

    public MouseButtonEvents() => listener = OnMouseButton;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void MouseButtonCallback(nint window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint SetMouseButtonCallback(nint window, nint callback);

    /// <summary>Whether the events are being heard (false: only the held state is known).</summary>
    public bool IsListening => raylibHandler is not null;

    /// <summary>Starts listening to the open window; false when the window layer cannot be reached here.</summary>
    public bool Listen(nint window)
    {
        if (IsListening || window == 0 || !OperatingSystem.IsLinux()
            || BundledFunction.Find(RaylibLibrary, "glfwSetMouseButtonCallback", "GetWindowHandle") is not { } setter)
        {
            return IsListening;
        }

        var set = Marshal.GetDelegateForFunctionPointer<SetMouseButtonCallback>(setter);
        var previous = set(window, Marshal.GetFunctionPointerForDelegate(listener));
        if (previous == 0)
        {
            // Not the handler Raylib installs: give it back as it was.
            set(window, 0);
            return false;
        }

        raylibHandler = Marshal.GetDelegateForFunctionPointer<MouseButtonCallback>(previous);
        return true;
    }

    /// <summary>Takes the events heard since the last call, oldest first, into <paramref name="into"/>.</summary>
    public void Drain(List<(int Button, bool Down)> into)
    {
        into.Clear();
        into.AddRange(pending);
        pending.Clear();
    }

    // Called by the window layer on the main thread, inside Raylib's event poll.
    private void OnMouseButton(nint window, int button, int action, int mods)
    {
        // Press is 1 and release 0; a repeat (2) is not a new press.
        if (action is 0 or 1)
        {
            pending.Add((button, action == 1));
        }

        raylibHandler?.Invoke(window, button, action, mods);
    }
}

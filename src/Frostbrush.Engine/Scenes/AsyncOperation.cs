namespace Frostbrush.Engine;

/// <summary>
/// A scene load in progress. <see cref="Progress"/> rises to 0.9 while the scene is built; the scene then waits
/// until <see cref="AllowSceneActivation"/> is true, wakes up at the end of that frame, and the operation reports
/// 1 and <see cref="IsDone"/>.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the scene could not be loaded (it is not in the scene list).</summary>
    public bool Failed { get; internal set; }

    /// <summary>False holds the built scene back at 0.9 progress until set.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The scene once it is built; null before.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised on the main thread when the scene has woken up.</summary>
    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

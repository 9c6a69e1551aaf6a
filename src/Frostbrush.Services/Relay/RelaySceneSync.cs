using Frostbrush.Engine;

namespace Frostbrush.Services.Relay;

/// <summary>
/// Keeps this player's scene in step with the room's: when the master loads a scene for the room, the others load
/// it too, and the relay client holds room messages until the scene has loaded, so nothing sent meanwhile reaches
/// a scene that is not there yet. Main thread only.
/// </summary>
public sealed class RelaySceneSync : IDisposable
{
    private readonly RelayClient client;
    private readonly SceneManager scenes;
    private readonly DebugLog log;
    private string? awaited;

    public RelaySceneSync(RelayClient client, SceneManager scenes, DebugLog log)
    {
        this.client = client ?? throw new ArgumentNullException(nameof(client));
        this.scenes = scenes ?? throw new ArgumentNullException(nameof(scenes));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        client.SceneLoadRequested += OnSceneLoadRequested;
        scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Whether this player follows the master's scene loads; when off, held messages are let through at once.</summary>
    public bool AutomaticallySyncScene { get; set; } = true;

    /// <summary>The scene this player waits for before room messages flow again; null when none.</summary>
    public string? AwaitedScene => awaited;

    /// <summary>The master loads <paramref name="sceneName"/> here and for everyone in the room.</summary>
    public bool LoadRoomScene(string sceneName)
    {
        if (!client.IsMasterClient)
        {
            log.LogWarning("Relay: only the master client loads the room's scene");
            return false;
        }

        if (!client.LoadRoomScene(sceneName))
        {
            return false;
        }

        Load(sceneName);
        return true;
    }

    public void Dispose()
    {
        client.SceneLoadRequested -= OnSceneLoadRequested;
        scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoadRequested(string sceneName)
    {
        if (AutomaticallySyncScene)
        {
            Load(sceneName);
        }
        else
        {
            client.NotifySceneLoaded();
        }
    }

    private void Load(string sceneName)
    {
        awaited = sceneName;
        if (scenes.LoadSceneAsync(sceneName).Failed)
        {
            // The scene list has no such scene (the load was logged); holding messages for it would hold them forever.
            awaited = null;
            client.NotifySceneLoaded();
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (awaited is not null && scene.Name == awaited)
        {
            awaited = null;
            client.NotifySceneLoaded();
        }
    }
}

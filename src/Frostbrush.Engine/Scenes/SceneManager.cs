namespace Frostbrush.Engine;

/// <summary>
/// The scene list (by build index and name) and the loaded scenes. Loads asked for during a frame happen at its
/// end, in the order asked; an asynchronous load builds one step per frame.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds objects kept across loads.</summary>
    public const string KeptAcrossLoadsName = "DontDestroyOnLoad";

    private readonly World world;
    private readonly List<SceneDefinition> buildList = [];
    private readonly List<Scene> loaded = [];
    private readonly Queue<PendingLoad> pending = new();
    private Scene? active;

    internal SceneManager(World world)
    {
        this.world = world;
        KeptAcrossLoads = new Scene(KeptAcrossLoadsName, -1) { IsLoaded = true };
    }

    /// <summary>Raised after a scene has been built and has woken up.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public int SceneCountInBuildSettings => buildList.Count;

    /// <summary>The scene new objects go to; before any load, an empty "Untitled" scene.</summary>
    public Scene ActiveScene => active ??= CreateUntitled();

    public Scene KeptAcrossLoads { get; }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>True while a load has been asked for and has not finished.</summary>
    public bool IsLoading => pending.Count > 0;

    /// <summary>Adds a scene to the list; returns its build index.</summary>
    public int Register(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        buildList.Add(definition);
        return buildList.Count - 1;
    }

    public string? NameOfBuildIndex(int buildIndex) =>
        buildIndex >= 0 && buildIndex < buildList.Count ? buildList[buildIndex].Name : null;

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    public Scene? GetSceneByBuildIndex(int buildIndex) => loaded.FirstOrDefault(s => s.BuildIndex == buildIndex);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == KeptAcrossLoads)
        {
            return false;
        }

        active = scene;
        return true;
    }

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(buildIndex, mode, isAsync: false);

    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(IndexOf(name), mode, isAsync: false, name);

    /// <summary>Starts loading a scene over the next frames; an unknown scene gives a finished, failed operation.</summary>
    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(buildIndex, mode, isAsync: true);

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(IndexOf(name), mode, isAsync: true, name);

    /// <summary>Unloads a loaded scene at the end of this frame.</summary>
    public void UnloadScene(Scene scene)
    {
        if (scene == KeptAcrossLoads || !loaded.Contains(scene))
        {
            world.Log.LogError($"Scene '{scene.Name}' is not loaded and cannot be unloaded.");
            return;
        }

        pending.Enqueue(new PendingLoad(null, LoadSceneMode.Single, false, new AsyncOperation(scene.Name)) { Unload = scene });
    }

    internal void MoveToKeptAcrossLoads(GameObject go)
    {
        if (go.Transform.Parent is not null)
        {
            world.Log.LogWarning($"{go.Name}: only root objects are kept across loads.");
            return;
        }

        if (go.Scene == KeptAcrossLoads)
        {
            return;
        }

        go.Scene.RemoveRoot(go);
        foreach (var o in go.Transform.DepthFirst())
        {
            o.Scene = KeptAcrossLoads;
        }

        KeptAcrossLoads.AddRoot(go);
    }

    /// <summary>Scenes whose objects take part in play: the loaded ones and the kept-across-loads one.</summary>
    internal IEnumerable<Scene> PlayingScenes()
    {
        foreach (var scene in loaded.ToArray())
        {
            yield return scene;
        }

        yield return KeptAcrossLoads;
    }

    /// <summary>End of frame: runs the next steps of the queued loads.</summary>
    internal void ProcessEndOfFrame()
    {
        // Synchronous loads finish in one go; an asynchronous one takes one step per frame and holds the queue.
        for (var guard = 0; pending.Count > 0 && guard < 16; guard++)
        {
            var load = pending.Peek();
            if (!Advance(load))
            {
                return;
            }

            pending.Dequeue();
        }
    }

    private Scene CreateUntitled()
    {
        var scene = new Scene("Untitled", -1) { IsLoaded = true };
        loaded.Add(scene);
        return scene;
    }

    private int IndexOf(string name) => buildList.FindIndex(d => d.Name == name);

    private AsyncOperation Enqueue(int buildIndex, LoadSceneMode mode, bool isAsync, string? requestedName = null)
    {
        var name = NameOfBuildIndex(buildIndex);
        if (name is null)
        {
            var what = requestedName is null ? $"build index {buildIndex}" : $"'{requestedName}'";
            world.Log.LogError($"Scene {what} cannot be loaded: it is not in the scene list ({buildList.Count} scenes).");
            var failed = new AsyncOperation(requestedName ?? buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Failed = true };
            failed.IsDone = true;
            return failed;
        }

        var operation = new AsyncOperation(name);
        pending.Enqueue(new PendingLoad(buildList[buildIndex], mode, isAsync, operation) { BuildIndex = buildIndex });
        return operation;
    }

    /// <summary>Runs one step of a load; true when the load is finished.</summary>
    private bool Advance(PendingLoad load)
    {
        if (load.Unload is { } toUnload)
        {
            Unload(toUnload);
            load.Operation.Complete();
            return true;
        }

        var definition = load.Definition!;
        if (load.Scene is null)
        {
            load.Scene = new Scene(definition.Name, load.BuildIndex);
            load.Batch = new ConstructionBatch();
            load.Steps = BuildSafely(definition, new SceneBuildContext(world, load.Scene));
            load.Operation.Scene = load.Scene;
        }

        while (!load.Built)
        {
            world.Lifecycle.PushBatch(load.Batch!);
            world.BuildingScene.Push(load.Scene);
            bool more;
            float reported = load.Operation.Progress / 0.9f;
            try
            {
                more = load.Steps!.MoveNext();
                if (more)
                {
                    reported = load.Steps.Current;
                }
            }
            catch (Exception ex)
            {
                world.Log.LogError($"Scene '{definition.Name}' failed while building: {ex.GetType().Name}: {ex.Message}");
                more = false;
            }
            finally
            {
                world.BuildingScene.Pop();
                world.Lifecycle.PopBatch();
            }

            if (!more)
            {
                load.Built = true;
                load.Steps!.Dispose();
                load.Operation.Progress = 0.9f;
                break;
            }

            load.Operation.Progress = 0.9f * Math.Clamp(float.IsFinite(reported) ? reported : 0f, 0f, 0.999f);
            if (load.IsAsync)
            {
                return false;
            }
        }

        if (!load.Operation.AllowSceneActivation)
        {
            return false;
        }

        Activate(load);
        return true;
    }

    // A builder is lazy: its exceptions come out of MoveNext, where Advance catches them.
    private static IEnumerator<float> BuildSafely(SceneDefinition definition, SceneBuildContext context)
    {
        foreach (var progress in definition.Build(context))
        {
            yield return progress;
        }
    }

    private void Activate(PendingLoad load)
    {
        var scene = load.Scene!;
        if (load.Mode == LoadSceneMode.Single)
        {
            foreach (var old in loaded.ToArray())
            {
                Unload(old);
            }
        }

        scene.IsLoaded = true;
        loaded.Add(scene);
        if (load.Mode == LoadSceneMode.Single || active is null || !active.IsLoaded)
        {
            active = scene;
        }

        world.Lifecycle.AwakenBatch(load.Batch!, scene.GetRootGameObjects());
        load.Operation.Complete();
        SceneLoaded?.Invoke(scene, load.Mode);
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
        {
            world.Lifecycle.DestroyNow(root);
        }

        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (active == scene)
        {
            active = loaded.FirstOrDefault();
        }

        SceneUnloaded?.Invoke(scene);
    }

    private sealed class PendingLoad(SceneDefinition? definition, LoadSceneMode mode, bool isAsync, AsyncOperation operation)
    {
        public SceneDefinition? Definition { get; } = definition;

        public LoadSceneMode Mode { get; } = mode;

        public bool IsAsync { get; } = isAsync;

        public AsyncOperation Operation { get; } = operation;

        public int BuildIndex { get; init; } = -1;

        public Scene? Unload { get; init; }

        public Scene? Scene { get; set; }

        public ConstructionBatch? Batch { get; set; }

        public IEnumerator<float>? Steps { get; set; }

        public bool Built { get; set; }
    }
}

using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// One running game: its scenes, objects, clocks and services. The host owns the loop and calls
/// <see cref="Step"/> once per frame with the real seconds elapsed; tests step exact frames. Several worlds
/// can run side by side: nothing in the engine is global.
/// </summary>
public sealed class World
{
    private readonly List<IFixedStepSystem> fixedStepSystems = [];
    private float fixedAccumulator;
    private bool quitting;

    public World(DebugLog? log = null, int? randomSeed = null)
    {
        Log = log ?? new DebugLog();
        Random = randomSeed is { } seed ? new SeededRandom(seed) : new SeededRandom();
        Prefs = new PreferenceStore(Log);
        Time = new Time();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        AddFixedStepSystem(Physics);
    }

    /// <summary>Where this world's navigation agents may walk: the regions its walkable areas put there.</summary>
    public Navigation.NavigationSurface Navigation { get; } = new();

    public DebugLog Log { get; }

    /// <summary>The renderers, masks, lines and cameras switched on in this world: what a frame draws.</summary>
    public RenderRegistry Rendering { get; } = new();

    /// <summary>Bodies, colliders and wheels of this world, stepped after the components' fixed updates.</summary>
    public PhysicsWorld Physics { get; }

    public Time Time { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>This frame's keys, axes, pointer and touches; the host fills it before each step.</summary>
    public InputState Input { get; } = new();

    /// <summary>The window or screen size; the host keeps it current.</summary>
    public ScreenInfo Screen
    {
        get => Input.Screen;
        set => Input.Screen = value;
    }

    /// <summary>The player's settings; kept in memory until the host gives the world its file.</summary>
    public PreferenceStore Prefs { get; set; }

    /// <summary>Game code's random numbers; seed it for repeatable tests.</summary>
    public SeededRandom Random { get; }

    /// <summary>Completions from other threads wait here and run at the start of the next frame.</summary>
    public MainThreadDispatcher Dispatcher { get; } = new();

    /// <summary>Outside services by type, set by the host or the tests.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Fixed steps run per frame at most; the rest of a long frame's time is dropped.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Set once <see cref="Quit"/> has run; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    internal Lifecycle Lifecycle { get; }

    internal Stack<Scene> BuildingScene { get; } = new();

    /// <summary>
    /// How far this frame lies past the last fixed step, as a share of the fixed step (0..1): what a renderer
    /// interpolates by.
    /// </summary>
    public float FixedStepFraction => Time.FixedDeltaTime > 0f ? Math.Clamp(fixedAccumulator / Time.FixedDeltaTime, 0f, 1f) : 0f;

    public void AddFixedStepSystem(IFixedStepSystem system) => fixedStepSystems.Add(system);

    /// <summary>Creates an object in the scene being built, under <paramref name="parent"/>, or in the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? (BuildingScene.Count > 0 ? BuildingScene.Peek() : Scenes.ActiveScene);
        return CreateObjectIn(scene, name, parent);
    }

    internal GameObject CreateObjectIn(Scene scene, string name, Transform? parent)
    {
        var go = new GameObject(this, name, parent?.GameObject.Scene ?? scene);
        if (parent is null)
        {
            go.Scene.AddRoot(go);
        }
        else
        {
            go.Scene.AddRoot(go);
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        return go;
    }

    /// <summary>Builds a copy of a template under a parent (null: a root of the active scene) at its local origin.</summary>
    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        Instantiate(template, parent, null, null);

    /// <summary>Builds a copy of a template at a world position and rotation.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, parent, position, rotation);

    /// <summary>Destroys an object and everything below it at the end of the frame.</summary>
    public void Destroy(GameObject target) => Lifecycle.Destroy(target);

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component target) => Lifecycle.Destroy(target);

    /// <summary>Keeps a root object (and its children) alive when other scenes are unloaded.</summary>
    public void DontDestroyOnLoad(GameObject target) => Scenes.MoveToKeptAcrossLoads(target);

    /// <summary>Every object taking part in play: loaded scenes in load order, then the objects kept across loads.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in Scenes.PlayingScenes())
        {
            foreach (var go in scene.AllObjects())
            {
                if (!go.IsDestroyed)
                {
                    yield return go;
                }
            }
        }
    }

    /// <summary>First component of the type on an active object, in scene order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var go in AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in go.GetComponents<T>())
            {
                if (includeInactive || c is not Behaviour { Enabled: false })
                {
                    yield return c;
                }
            }
        }
    }

    public GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    public IEnumerable<GameObject> FindGameObjectsWithTag(string tag) =>
        AllObjects().Where(go => go.ActiveInHierarchy && go.Tag == tag);

    /// <summary>First active object with this name.</summary>
    public GameObject? Find(string name) => AllObjects().FirstOrDefault(go => go.ActiveInHierarchy && go.Name == name);

    /// <summary>
    /// One frame: input and queued completions, starts, fixed steps, updates, timed routines, animators, late updates; then, at the frame's
    /// end, destroys and scene loads; new components join the loop at the boundary.
    /// </summary>
    public void Step(float realSeconds)
    {
        Time.BeginFrame(realSeconds);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        Dispatcher.Drain(Log);
        Lifecycle.CommitStructure();
        Lifecycle.RunStarts();
        RunFixedSteps();
        Lifecycle.RunUpdates();
        Routines.ResumeAll();
        Lifecycle.RunAnimators();
        Lifecycle.RunLateUpdates();
        Lifecycle.FlushDestroys();
        Scenes.ProcessEndOfFrame();
        Lifecycle.FlushDestroys();
        Lifecycle.CommitStructure();
        Time.EndFrame();
    }

    /// <summary>Steps a number of frames of equal length (tests and tools).</summary>
    public void RunFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames && !QuitRequested; i++)
        {
            Step(frameSeconds);
        }
    }

    /// <summary>Steps frames until the condition holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameSeconds = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(frameSeconds);
        }

        return condition();
    }

    /// <summary>The host went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused) =>
        Lifecycle.Broadcast("OnApplicationPause", b => b.CallOnApplicationPause(paused));

    /// <summary>The host window gained (true) or lost (false) focus.</summary>
    public void SetApplicationFocused(bool focused) =>
        Lifecycle.Broadcast("OnApplicationFocus", b => b.CallOnApplicationFocus(focused));

    /// <summary>Ends the application: every live component hears it once, the preferences are saved, then the host ends its loop.</summary>
    public void Quit()
    {
        if (quitting)
        {
            return;
        }

        quitting = true;
        Lifecycle.Broadcast("OnApplicationQuit", b => b.CallOnApplicationQuit());
        try
        {
            Prefs.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.LogError($"Preferences were not saved at quit: {ex.Message}");
        }

        QuitRequested = true;
    }

    private GameObject Instantiate(ObjectTemplate template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var ownBatch = Lifecycle.CurrentBatch is null;
        var batch = Lifecycle.CurrentBatch ?? new ConstructionBatch();
        if (ownBatch)
        {
            Lifecycle.PushBatch(batch);
        }

        GameObject go;
        try
        {
            go = CreateObject(template.Name, parent);
            if (position is { } p)
            {
                go.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                go.Transform.Rotation = r;
            }

            template.Build(go);
        }
        finally
        {
            if (ownBatch)
            {
                Lifecycle.PopBatch();
            }
        }

        if (ownBatch)
        {
            Lifecycle.AwakenBatch(batch, [go]);
        }

        return go;
    }

    private void RunFixedSteps()
    {
        fixedAccumulator += Time.FrameDeltaTime;
        var step = Time.FixedDeltaTime;
        var steps = 0;
        while (fixedAccumulator >= step && steps < MaximumFixedStepsPerFrame)
        {
            Time.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdates();
                foreach (var system in fixedStepSystems)
                {
                    system.FixedStep(step);
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }

            fixedAccumulator -= step;
            steps++;
        }

        if (steps == MaximumFixedStepsPerFrame)
        {
            fixedAccumulator = MathF.Min(fixedAccumulator, step);
        }
    }
}

using System.Collections;

namespace Frostbrush.Engine;

/// <summary>
/// A component with a lifecycle. All callbacks run on the main thread, inside <see cref="World.Step"/>.
/// <para>Order for one object: <see cref="Awake"/> when the component is created (for a loaded scene or an
/// instantiated template: after the whole scene or template is built, in the scene's object order), then
/// <see cref="OnEnable"/>; <see cref="Start"/> once, at the start of the next frame, before the component's first
/// <see cref="FixedUpdate"/> or <see cref="Update"/>. Every frame: fixed steps (<see cref="FixedUpdate"/>, zero or
/// more times at 50 Hz of scaled time), <see cref="Update"/>, timed routines, animators, then
/// <see cref="LateUpdate"/>. <see cref="OnDisable"/> runs when the component or its object is switched off;
/// <see cref="OnDestroy"/> at the end of the frame in which Destroy was asked for.</para>
/// <para>Components created or enabled during a frame join the frame loop at the next frame boundary.
/// A callback that throws is logged with its object's name and the component is disabled; the frame goes on.</para>
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnableCalled { get; set; }

    internal bool Registered { get; set; }

    internal bool Failed { get; set; }

    internal List<Coroutine> Routines { get; } = [];

    /// <summary>Switching it fires <see cref="OnEnable"/> or <see cref="OnDisable"/> at once when the object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (!IsDestroyed && Owner is { } go)
            {
                go.World.Lifecycle.EnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Owner is { ActiveInHierarchy: true };

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);

    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    internal void CallOnCollisionEnter(in Collision collision) => OnCollisionEnter(collision);

    /// <summary>Runs once when the component is created (see the class remarks for when exactly).</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs each time the component becomes enabled and active, right after <see cref="Awake"/> the first time.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once, at the start of the frame after creation, before the first update.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs every physics step (50 Hz of scaled time, so never while the time scale is 0).</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>Runs once per frame.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Runs once per frame after every update, timed routine and animator.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Runs when the component or its object is switched off, and before <see cref="OnDestroy"/>.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs at the end of the frame in which the component or its object was destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Runs when the host application is sent to the background (true) or back (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Runs when the host window loses (false) or gains (true) focus.</summary>
    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>
    /// Runs inside the physics step, on the main thread, when a trigger starts overlapping another collider: on the
    /// behaviours of both colliders' objects (and of their bodies' objects). Fires again after a collider is switched
    /// back on while still overlapping.
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>
    /// Runs when a trigger overlap ends: the colliders moved apart, or one of them was switched off or destroyed
    /// (then at once, from that collider's switch-off).
    /// </summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Runs inside the physics step when a body's solid collider starts touching another solid collider.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Runs once when the application is about to end.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Starts a timed routine owned by this component. It runs to its first yield at once and then resumes after
    /// <see cref="Update"/> on later frames. It ends with the component: when the component is destroyed or its
    /// object is switched off.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(this, routine);
        if (IsDestroyed || Owner is not { ActiveInHierarchy: true })
        {
            World.Log.LogError($"{Owner?.Name ?? GetType().Name}: a timed routine cannot start on an inactive or destroyed object.");
            coroutine.Stop();
            return coroutine;
        }

        Routines.Add(coroutine);
        World.Routines.Start(coroutine);
        return coroutine;
    }

    /// <summary>
    /// Starts a timed routine like <see cref="StartCoroutine"/> but hands back no handle, so the engine reuses its
    /// bookkeeping once it ends: starting one allocates nothing once warm (the routine object is the caller's).
    /// </summary>
    public void RunCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || Owner is not { ActiveInHierarchy: true })
        {
            World.Log.LogError($"{Owner?.Name ?? GetType().Name}: a timed routine cannot start on an inactive or destroyed object.");
            return;
        }

        var coroutine = World.Routines.Rent(this, routine);
        Routines.Add(coroutine);
        World.Routines.Start(coroutine);
    }

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines()
    {
        // Stopping only marks a routine; nothing leaves the list under the loop.
        for (var i = 0; i < Routines.Count; i++)
        {
            Routines[i].Stop();
        }

        Routines.Clear();
    }

    /// <summary>Destroys an object or a component at the end of this frame.</summary>
    protected void Destroy(GameObject target) => World.Destroy(target);

    /// <inheritdoc cref="Destroy(GameObject)"/>
    protected void Destroy(Component target) => World.Destroy(target);
}

/*
 * Writes "Label.Callback" entries to Journal and, in Awake and Update, then runs an optional hook
 * through which a test can act or throw. Since Awake already writes, Label, Journal and OnAwake
 * must be set in the configure step of AddComponent.
 */
namespace Frostbrush.Engine.Tests.Core;

/// <summary>A component that writes each callback it receives into a shared journal.</summary>
internal class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "";

    public Action<Recorder>? OnUpdate { get; set; }

    public Action<Recorder>? OnAwake { get; set; }

    protected override void Awake()
    {
        Journal.Add($"{Label}.Awake");
        // Called after the entry is written, so the callback is on record even if the hook throws.
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected override void Start() => Journal.Add($"{Label}.Start");

    protected override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");

    protected override void Update()
    {
        Journal.Add($"{Label}.Update");
        // Also after the entry, which lets a test count an Update that failed.
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    protected override void OnApplicationQuit() => Journal.Add($"{Label}.OnApplicationQuit");

    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Label}.OnApplicationPause({paused})");
}


namespace Ropeway.Tests.Engine.Core;

/// <summary>A behaviour that records every lifecycle call as "label.Call" and can run a hook on some of them.</summary>
public sealed class Probe : Behaviour
{
    public CallLog? Calls;
    public string Label = "p";
    public Action<Probe>? OnAwakeHook;
    public Action<Probe>? OnStartHook;
    public Action<Probe>? OnUpdateHook;
    public Action<Probe>? OnLateUpdateHook;
    public Action<Probe>? OnDestroyHook;

    public int Updates { get; private set; }
    public int FixedUpdates { get; private set; }

    private void Record(string call) => Calls?.Add($"{Label}.{call}");

    protected internal override void Awake()
    {
        Record("Awake");
        OnAwakeHook?.Invoke(this);
    }

    protected internal override void OnEnable() => Record("OnEnable");

    protected internal override void Start()
    {
        Record("Start");
        OnStartHook?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        Record("FixedUpdate");
    }

    protected internal override void Update()
    {
        Updates++;
        Record("Update");
        OnUpdateHook?.Invoke(this);
    }

    // Recorded only when hooked, so the tests that list every call need not list it.
    protected internal override void LateUpdate() => OnLateUpdateHook?.Invoke(this);

    protected internal override void OnDisable() => Record("OnDisable");

    protected internal override void OnDestroy()
    {
        Record("OnDestroy");
        OnDestroyHook?.Invoke(this);
    }
}

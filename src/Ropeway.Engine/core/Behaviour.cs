using System.Collections;
using System.Numerics;

namespace Ropeway.Engine.Core;

/// <summary>
/// Game code attached to a scene object. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object enters the scene active (template copy or creation), else when it first becomes active.</item>
/// <item><see cref="OnEnable"/>: right after Awake when enabled, and whenever the behaviour or its object becomes enabled/active again.</item>
/// <item><see cref="Start"/>: once, at the beginning of the first frame after Awake in which the behaviour is enabled and active; always before its first <see cref="Update"/>.</item>
/// <item><see cref="FixedUpdate"/>: every physics step, while enabled and active.</item>
/// <item><see cref="Update"/>: every frame, while enabled and active.</item>
/// <item><see cref="LateUpdate"/>: every frame after all Updates, timed sequences and tweens, while enabled and active.</item>
/// <item><see cref="OnDisable"/>: when disabled, deactivated, or before destruction.</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame in which destruction took effect.</item>
/// </list>
/// Trigger and collision calls reach a behaviour whose object is active even while the behaviour itself is disabled
/// (as in the engines this layer imitates); they never reach an inactive or destroyed object.
/// Timed sequences and delayed calls belong to the behaviour: they end when it (or its object) is destroyed, and
/// keep their schedule while it is disabled or its object inactive (a delayed call is skipped while inactive).
/// A destroyed behaviour's code still runs to the end of the frame in which the destroy was asked for.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal int IndexInGame = -1;

    /// <summary>Disabled behaviours get no per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (Awoken && !IsDestroyed && GameObject.ActiveInHierarchy)
                Game.SetBehaviourEnabledState(this, value);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.InScene && GameObject.ActiveInHierarchy;

    internal void SetEnabledQuietly(bool value) => enabled = value;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    // Short-hands to the running game, so behaviours read like engine scripts.
    protected GameTime Time => Game.Time;
    protected GameLog Log => Game.Log;
    protected GameInput Input => Game.Input;
    protected GameRandom Random => Game.Random;
    protected PhysicsWorld Physics => Game.Physics;

    /// <summary>Starts a timed sequence; its first step runs at once, up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Game.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine routine) => routine.Stop();

    public void StopAllCoroutines() => Game.Coroutines.StopAll(this);

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> s and then every <paramref name="period"/> s,
    /// until <see cref="CancelInvoke"/> or the end of this behaviour. See <see cref="TimerRunner"/> for the timing.
    /// </summary>
    public void InvokeRepeating(Action action, float delay, float period)
    {
        if (!(period > 0f))
            throw new ArgumentOutOfRangeException(nameof(period), period, $"a repeating call of {GetType().Name} on '{GameObject.Name}' needs a period above 0 s");
        Game.Timers.Add(this, action, delay, period);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> s.</summary>
    public void Invoke(Action action, float delay) => Game.Timers.Add(this, action, delay, -1f);

    public void CancelInvoke() => Game.Timers.Cancel(this);

    public GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent = null) =>
        Game.Instantiate(template, position, rotation, parent);

    public GameObject Instantiate(GameObject template, Transform? parent = null) => Game.Instantiate(template, parent);

    public void Destroy(GameObject obj, float delay = 0f) => Game.Destroy(obj, delay);

    public void Destroy(Component component) => Game.Destroy(component);
}

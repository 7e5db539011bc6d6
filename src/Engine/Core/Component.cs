using System.Collections;

namespace Rollway.Engine;

/// <summary>
/// A piece of behaviour on a game object. The engine calls the lifecycle methods below:
/// <see cref="Awake"/> and <see cref="OnEnable"/> when the object first becomes active in a running
/// scene (for a loaded scene: for every object before any <see cref="Start"/>), <see cref="Start"/>
/// before the first update, then every frame <see cref="FixedUpdate"/> per fixed step,
/// <see cref="Update"/> and <see cref="LateUpdate"/>; <see cref="OnDisable"/> and
/// <see cref="OnDestroy"/> on the way out. Only overridden methods cost anything per frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    /// <summary>An enabled component gets updates while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (GameObject is not null)
                Runtime.Lifecycle.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    // Lifecycle state kept by the engine; never copied into instances made from templates.
    internal bool IsAwake;
    internal bool IsStarted;
    internal bool IsEnabledCalled;
    internal bool StartPending;

    // ---- services of the running game ----

    protected Runtime Runtime => GameObject.Runtime;

    protected GameClock Time => GameObject.Runtime.Time;

    protected PreferenceStore Prefs => GameObject.Runtime.Prefs;

    protected ContentLoader Content => GameObject.Runtime.Content;

    protected Logger Log => GameObject.Runtime.Log;

    protected SceneManager Scenes => GameObject.Runtime.Scenes;

    protected DeviceServices Device => GameObject.Runtime.Device;

    protected InputState Input => GameObject.Runtime.Input;

    protected ScreenInfo Screen => GameObject.Runtime.Screen;

    protected IRandom Random => GameObject.Runtime.Random;

    protected PhysicsWorld Physics => GameObject.Runtime.Physics;

    // ---- lifecycle ----

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void FixedUpdate() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>The application was paused (minimised, lost focus) or resumed.</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    // ---- contacts (sent after the physics step to the components of both objects) ----

    /// <summary>A collider of this object began to overlap <paramref name="other"/>, one of the two being a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every physics step while the overlap lasts.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended (not sent when a collider of the pair was disabled or destroyed).</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    protected virtual void OnCollisionEnter(Collision collision) { }

    protected virtual void OnCollisionStay(Collision collision) { }

    protected virtual void OnCollisionExit(Collision collision) { }

    // The engine calls the lifecycle through these, so overrides stay protected everywhere.
    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);

    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void CallOnCollisionStay(Collision collision) => OnCollisionStay(collision);

    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);

    // ---- timed routines ----

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first yield now, then each frame after the updates.
    /// It stops when this object is deactivated or destroyed.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartCoroutine(Routine.Delayed(action, delaySeconds));

    // ---- component access on the same object ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
}

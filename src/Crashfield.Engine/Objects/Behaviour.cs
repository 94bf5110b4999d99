using System.Collections;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Timing;

namespace Crashfield.Engine.Objects;

/// <summary>
/// A component with a life: the engine calls its hooks in a fixed order.
/// Awake once when its object is first active in a scene (at once, or when the scene builder
/// returns); OnEnable each time it becomes active and enabled; Start once before its first
/// frame; then FixedUpdate per fixed step, Update and LateUpdate per frame and OnGUI in the GUI
/// pass; OnDisable when it stops; OnDestroy once at the end. Every hook is empty here, so an
/// override never has to call the base. Only overridden per-frame hooks cost anything.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!IsDestroyed)
            {
                Runtime.Current.Lifecycle.BehaviourEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled, and its object active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => State.Running;

    /// <summary>Where it stands in its life: Created, Awoken, Enabled, Started, Disabled or Destroyed.</summary>
    public LifeStage Stage => State.Stage;

    internal BehaviourState State = BehaviourState.Fresh;

    /// <summary>The per-frame hooks this behaviour's type overrides.</summary>
    internal readonly CallbackKind FrameHooks;

    /// <summary>The physics callbacks this behaviour's type overrides.</summary>
    internal readonly PhysicsHooks PhysicsCallbacks;

    /// <summary>
    /// Looks up which hooks the type overrides when the behaviour is made, so the reflection of a new type is
    /// paid while a scene or template is built, never in the frame that first enables it or first collides.
    /// </summary>
    protected Behaviour()
    {
        var type = GetType();
        FrameHooks = CallbackMask.Of(type);
        PhysicsCallbacks = PhysicsHookCache.Of(type);
    }

    /// <summary>Runs a resumable routine on the engine's clock; it ends when this object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => Runtime.Current.Coroutines.Stop(routine);

    public void StopAllCoroutines() => Runtime.Current.Coroutines.StopAll(this);

    /// <summary>Calls the method of this name on this behaviour after a delay of scaled seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => Runtime.Current.Timers.Schedule(this, methodName, delaySeconds, 0f);

    /// <summary>Calls the method of this name after a delay and then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        Runtime.Current.Timers.Schedule(this, methodName, delaySeconds, MathF.Max(repeatSeconds, 0.0001f));

    public void CancelInvoke(string methodName) => Runtime.Current.Timers.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.Current.Timers.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.Current.Timers.IsPending(this, methodName);

    public bool IsInvoking() => Runtime.Current.Timers.IsPending(this, null);

    public virtual void OnCollisionEnter(Collision collision)
    {
    }

    public virtual void OnCollisionStay(Collision collision)
    {
    }

    public virtual void OnCollisionExit(Collision collision)
    {
    }

    public virtual void OnTriggerEnter(Collider other)
    {
    }

    public virtual void OnTriggerStay(Collider other)
    {
    }

    public virtual void OnTriggerExit(Collider other)
    {
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnGUI() => OnGUI();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnGUI()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }
}

using System.Collections;
using Tevo.Engine.Loop;
using Tevo.Engine.Physics;

namespace Tevo.Engine.Scene;

/// <summary>A behaviour attached to a <see cref="GameObject"/>. The engine calls the virtual steps;
/// every call is guarded so one failing component never stops the others.</summary>
/// <remarks>
/// The order of the steps:
/// <list type="number">
/// <item><see cref="Awake"/> once, the first time the object is active in the hierarchy (never while its scene is
/// still being built, never on a template);</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled on an active object, <see cref="OnDisable"/> on the way
/// back;</item>
/// <item><see cref="Start"/> once, before the first fixed step, update or late update that would reach it;</item>
/// <item>every frame <see cref="FixedUpdate"/> at each fixed step, then <see cref="Update"/>, then
/// <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnSceneLoaded"/> after a load, to the new scene's components and the persistent ones, before the
/// new scene's first frame;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame it was destroyed in, after <see cref="OnDisable"/>.</item>
/// </list>
/// Contacts and triggers follow each physics step, also to disabled components. Objects added or destroyed during
/// a phase take effect at its end, and a destroyed one counts as none: hold references with <c>Alive()</c>.
/// </remarks>
public abstract class Component : EngineObject
{
    bool enabledSelf = true;
    internal GameObject owner = null!;
    internal bool awoken;
    internal bool enableDelivered;
    internal bool started;
    internal long sequence;
    internal ComponentTypeInfo typeInfo = null!;

    public GameObject gameObject => owner;
    public Transform transform => owner.transform;

    public override string name
    {
        get => owner?.name ?? base.name;
        set { if (owner != null) owner.name = value; else base.name = value; }
    }

    public string tag
    {
        get => owner.tag;
        set => owner.tag = value;
    }

    /// <summary>Switching off runs the disable step; routines keep running (they stop when the object is switched off).</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            Runtime.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledSelf && !destroyed && owner != null && owner.activeInHierarchy && awoken;

    // Lifecycle, in the order the remarks above give.
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }
    /// <summary>After a scene has loaded, before the first frame of its components.</summary>
    public virtual void OnSceneLoaded(Scene scene) { }

    // 2D contacts; delivered to switched-off components too.
    public virtual void OnCollisionEnter2D(Collision2D collision) { }
    public virtual void OnCollisionStay2D(Collision2D collision) { }
    public virtual void OnCollisionExit2D(Collision2D collision) { }
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    public virtual void OnTriggerStay2D(Collider2D other) { }
    public virtual void OnTriggerExit2D(Collider2D other) { }

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => owner.AddComponent<T>();

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        owner.SendMessage(methodName, value, options);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        owner.BroadcastMessage(methodName, value, options);

    // Routines
    public Coroutine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine, null);

    /// <summary>Starts the routine method of this name (no parameters, returning IEnumerator) so it can be stopped by name.</summary>
    public Coroutine StartCoroutine(string methodName) => Routines.StartByName(this, methodName, null);

    public Coroutine StartCoroutine(string methodName, object? argument) => Routines.StartByName(this, methodName, argument);

    public void StopCoroutine(Coroutine? routine) => Routines.Stop(routine);
    public void StopCoroutine(string methodName) => Routines.StopByName(this, methodName);
    public void StopAllCoroutines() => Routines.StopAll(this);

    // Delayed and repeating calls by method name, in game time.
    public void Invoke(string methodName, float delay) => Timers.Add(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Timers.Add(this, methodName, delay, repeatRate);
    public void CancelInvoke() => Timers.Cancel(this, null);
    public void CancelInvoke(string methodName) => Timers.Cancel(this, methodName);
    public bool IsInvoking() => Timers.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Timers.IsInvoking(this, methodName);
}

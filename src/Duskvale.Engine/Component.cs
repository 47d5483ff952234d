using System.Collections;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Routines;

namespace Duskvale.Engine;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. Override the hooks you need; the runtime
/// calls them in the order documented on <see cref="EngineRuntime.Tick"/>.
/// Components are created by <see cref="GameObject.AddComponent{T}"/>, never with <c>new</c> alone.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    // Lifecycle state kept by the runtime.
    internal bool Awakened;
    internal bool EnableNotified;
    internal bool Started;
    internal bool StartQueued;
    internal bool Destroyed;
    internal bool ListSyncQueued;
    internal bool DestroyHooksRun;
    internal byte ListedIn;
    internal int RoutineCount;
    internal ComponentTypeInfo? TypeInfoCache;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject =>
        _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a GameObject; use AddComponent.");

    /// <summary>The transform of the object this component is on.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The name of the object this component is on.</summary>
    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    /// <summary>The tag of the object this component is on.</summary>
    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>Disabled components get no Update/LateUpdate/FixedUpdate; OnEnable/OnDisable follow this flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || this is Transform)
            {
                return;
            }

            _enabled = value;
            if (_gameObject != null)
            {
                EngineRuntime.SyncComponent(this);
            }
        }
    }

    /// <summary>True while the component is enabled and its object is active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && _gameObject is { ActiveInHierarchy: true };

    /// <summary>Marked at once by <see cref="GameObject.Destroy(Component, float)"/>; queries skip destroyed components.</summary>
    public bool IsDestroyed => Destroyed;

    internal ComponentTypeInfo TypeInfo => TypeInfoCache ??= ComponentTypeInfo.Get(GetType());

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal GameObject? Owner => _gameObject;

    internal void SetEnabledRaw(bool value) => _enabled = value;

    // Cheap check for the per-frame loops.
    internal bool IsLive => _enabled && !Destroyed && _gameObject!.ActiveInHierarchy;

    // ---- lifecycle hooks ----

    /// <summary>Once, when the object is first active in a loaded scene (also if the component is disabled).</summary>
    public virtual void Awake() { }

    /// <summary>Called when the component becomes active in the scene.</summary>
    public virtual void OnEnable() { }

    /// <summary>Once, before the first Update, at the start of the first frame after the component was enabled.</summary>
    public virtual void Start() { }

    /// <summary>Called once per frame while the component is active.</summary>
    public virtual void Update() { }

    /// <summary>Called once per frame after every Update.</summary>
    public virtual void LateUpdate() { }

    /// <summary>Every fixed step (1/60 s of game time).</summary>
    public virtual void FixedUpdate() { }

    /// <summary>Called when the component stops being active in the scene.</summary>
    public virtual void OnDisable() { }

    /// <summary>When the component or its object is destroyed; only for components that were awakened.</summary>
    public virtual void OnDestroy() { }

    /// <summary>Called once when the program is about to quit.</summary>
    public virtual void OnApplicationQuit() { }

    // Trigger hooks are delivered to disabled components too, so a trigger can switch a component on.
    /// <summary>Called when another collider starts touching a trigger of this object (or this object's collider enters a trigger).</summary>
    public virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>Called every physics step while another collider stays in a trigger of this object.</summary>
    public virtual void OnTriggerStay2D(Collider2D other) { }

    /// <summary>Called when another collider leaves a trigger of this object.</summary>
    public virtual void OnTriggerExit2D(Collider2D other) { }

    // ---- shortcuts ----

    /// <summary>Whether the object carries this tag.</summary>
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>The first component of this type on the object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Every component of this type on the object.</summary>
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    /// <summary>The first component of this type on the object or its descendants, or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every component of this type on the object and its descendants.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first component of this type on the object or its ancestors, or null.</summary>
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Calls the named operation on every component of the object that has it.</summary>
    public void SendMessage(string methodName, object? argument = null) => GameObject.SendMessage(methodName, argument);

    /// <summary>Calls the named operation on every component of the object and its descendants that has it.</summary>
    public void BroadcastMessage(string methodName, object? argument = null) => GameObject.BroadcastMessage(methodName, argument);

    // ---- routines ----

    /// <summary>Runs the routine up to its first yield now; it ends with this component or when the object is deactivated.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => CoroutineScheduler.Start(this, routine);

    /// <summary>Stops one routine of this component; a null or finished routine is ignored.</summary>
    public void StopCoroutine(Coroutine? routine) => CoroutineScheduler.Stop(routine);

    /// <summary>Stops the routine that was started with this very enumerator.</summary>
    public void StopCoroutine(IEnumerator routine) => CoroutineScheduler.Stop(this, routine);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllCoroutines() => CoroutineScheduler.StopAll(this);

    // ---- object helpers, so components can call them unqualified ----

    /// <summary>Makes a deep copy of an object, optionally under a parent.</summary>
    protected static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        GameObject.Instantiate(original, parent);

    /// <summary>Makes a deep copy of an object at a world position, optionally under a parent.</summary>
    protected static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, Transform? parent = null) =>
        GameObject.Instantiate(original, position, parent);

    /// <summary>Makes a deep copy of a component's object and returns the copy's matching component.</summary>
    protected static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        GameObject.Instantiate(original, parent);

    /// <summary>Destroys an object at the end of the frame, or after a delay in game seconds.</summary>
    protected static void Destroy(GameObject? target, float delaySeconds = 0) => GameObject.Destroy(target, delaySeconds);

    /// <summary>Removes a component at the end of the frame, or after a delay in game seconds.</summary>
    protected static void Destroy(Component? target, float delaySeconds = 0) => GameObject.Destroy(target, delaySeconds);

    /// <summary>Keeps an object alive across scene changes.</summary>
    protected static void DontDestroyOnLoad(GameObject target) => GameObject.DontDestroyOnLoad(target);

    /// <inheritdoc />
    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}

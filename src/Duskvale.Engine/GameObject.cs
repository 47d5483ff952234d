using System.Numerics;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Scenes;

namespace Duskvale.Engine;

/// <summary>
/// A named object in a scene: tag, active flag, one <see cref="Transform"/> and an ordered list of components.
/// Must be used from the main thread only.
/// </summary>
public sealed class GameObject
{
    /// <summary>The tag of an object that has none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private Transform _transform;
    private string _name;
    private string _tag = Untagged;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Scene? _scene;

    internal bool DestroyedFlag;
    internal bool DeferQueued;

    /// <summary>Creates a root object in the scene being built, else in the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, EngineRuntime.CreationScene)
    {
    }

    private GameObject(string name, Scene? scene)
    {
        _name = name ?? throw new ArgumentNullException(nameof(name));
        _transform = new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        _scene = scene;
        scene?.Roots.Add(this);
        RefreshActive();
    }

    /// <summary>
    /// A template outside every scene (prefabs, catalog templates): never awakened, updated or found.
    /// Instantiate makes live copies of it.
    /// </summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    /// <summary>The object's name, as finding by name uses it.</summary>
    public string Name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The object's tag, as finding by tag uses it.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Free for the game's use (collision or draw layers); copied by Instantiate.</summary>
    public int Layer { get; set; }

    /// <summary>The object's position, rotation, scale and place in the hierarchy.</summary>
    public Transform Transform => _transform;

    /// <summary>The object's own active flag, whatever its parents' flags are.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, all parents active, and in a loaded scene (templates never are).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The scene the object lives in; null for templates and destroyed objects.</summary>
    public Scene? Scene => _scene;

    /// <summary>Whether the object is a template (a prefab copy kept outside every scene) rather than a live object.</summary>
    public bool IsTemplate => _scene == null && !DestroyedFlag;

    /// <summary>Marked at once by Destroy; the object leaves the scene between frames.</summary>
    public bool IsDestroyed => DestroyedFlag;

    /// <summary>How many components the object has.</summary>
    public int ComponentCount => _components.Count;

    /// <summary>Allocation-free access to the component list, the Transform at index 0.</summary>
    public Component GetComponentAt(int index) => _components[index];

    internal List<Component> Components => _components;

    internal List<GameObject>? SceneRoots => _transform.Parent == null ? _scene?.Roots : null;

    /// <summary>Counts every change of an object's own active flag, so a caller can tell whether something opened or closed.</summary>
    public static long ActiveChanges { get; private set; }

    /// <summary>Switches the object on or off; its components get OnEnable or OnDisable when that changes their state.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        ActiveChanges++;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Whether the object carries this tag.</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    // ---- components ----

    /// <summary>Adds a component of this type and returns it.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of this type and returns it.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.FullName} is not a Component", nameof(type));
        }

        if (DestroyedFlag)
        {
            throw new InvalidOperationException($"Cannot add {type.Name} to destroyed \"{_name}\"");
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            return ReplaceTransform(type);
        }

        var component = ComponentTypeInfo.Get(type).Create();
        component.Attach(this);
        _components.Add(component);
        EngineRuntime.SyncComponent(component);
        return component;
    }

    /// <summary>The first component of this type, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.Destroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of this type, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.Destroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Finds the first component of this type; false when there is none.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of this type on the object.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends matches to <paramref name="results"/> (not cleared), for callers that reuse a list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.Destroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>This object first, then descendants depth-first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (DestroyedFlag || (!includeInactive && !_activeInHierarchy))
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in _transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of this type on the object and its descendants.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds every component of this type on the object and its descendants to a list, without allocating a new one.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (DestroyedFlag || (!includeInactive && !_activeInHierarchy))
        {
            return;
        }

        GetComponents(results);
        foreach (var child in _transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (includeInactive || go._activeInHierarchy)
            {
                var found = go.GetComponent<T>();
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    // ---- messages ----

    /// <summary>
    /// Calls the instance method named <paramref name="methodName"/> on every component of this object that has
    /// one (enabled or not). A method with one parameter is used when it accepts the argument, else one without
    /// parameters. No receiver is not an error; a throwing receiver is logged and the others still run.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null) => MessageDispatcher.Send(this, methodName, argument);

    /// <summary>
    /// <see cref="SendMessage"/> to this object and to every descendant whose own active flag is set;
    /// an inactive child and everything under it are skipped.
    /// </summary>
    public void BroadcastMessage(string methodName, object? argument = null) => MessageDispatcher.Broadcast(this, methodName, argument);

    /// <summary>Delivers a trigger callback to every component (disabled ones too); exceptions are logged.</summary>
    public void RaiseTrigger(TriggerPhase phase, Collider2D other)
    {
        var count = _components.Count;
        for (var i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Destroyed)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter:
                        c.OnTriggerEnter2D(other);
                        break;
                    case TriggerPhase.Stay:
                        c.OnTriggerStay2D(other);
                        break;
                    default:
                        c.OnTriggerExit2D(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"OnTrigger{phase}2D of {c} failed", ex);
            }
        }
    }

    // ---- lookups over the loaded scenes ----

    /// <summary>
    /// The first object of that name in the loaded scenes, active or not. A name with '/' is a path from a root
    /// object ("Canvas/Panel/Title").
    /// </summary>
    public static GameObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var path = name.StartsWith('/') ? name[1..] : name;
        var slash = path.IndexOf('/');
        foreach (var scene in SceneManager.ScannedScenes)
        {
            foreach (var root in scene.Roots)
            {
                if (root.DestroyedFlag)
                {
                    continue;
                }

                if (slash >= 0)
                {
                    if (path.AsSpan(0, slash).SequenceEqual(root._name)
                        && root._transform.Find(path[(slash + 1)..]) is { } hit)
                    {
                        return hit.GameObject;
                    }
                }
                else if (FindByName(root, path) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The first active object with that tag.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var scene in SceneManager.ScannedScenes)
        {
            foreach (var root in scene.Roots)
            {
                if (FindByTag(root, tag) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every active object with that tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in SceneManager.ScannedScenes)
        {
            foreach (var root in scene.Roots)
            {
                CollectByTag(root, tag, list);
            }
        }

        return list.ToArray();
    }

    /// <summary>The first component of this type on any object of the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.ScannedScenes)
        {
            foreach (var root in scene.Roots)
            {
                if (root.GetComponentInChildren<T>(includeInactive) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of this type on the objects of the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.ScannedScenes)
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(list, includeInactive);
            }
        }

        return list.ToArray();
    }

    // ---- creation and destruction ----

    /// <summary>
    /// A deep copy of <paramref name="original"/> with its children and components, placed under
    /// <paramref name="parent"/> with the original's local position (or at the root of the active scene).
    /// References inside the copied hierarchy point into the copy; others are kept.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, null);

    /// <summary>A deep copy placed at the world <paramref name="position"/>.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, position);

    /// <summary>Copies the component's whole object and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        ObjectCloner.Clone(original.GameObject, parent, null, out var map);
        return (T)map[original];
    }

    /// <summary>Marks the object destroyed now (or after game-time <paramref name="delaySeconds"/>); it is removed between frames.</summary>
    public static void Destroy(GameObject? target, float delaySeconds = 0) => EngineRuntime.Destroy(target, delaySeconds);

    /// <summary>Removes a component at the end of the frame, or after a delay in game seconds.</summary>
    public static void Destroy(Component? target, float delaySeconds = 0) => EngineRuntime.Destroy(target, delaySeconds);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.DestroyedFlag || target._scene == null)
        {
            Log.Error($"DontDestroyOnLoad: \"{target._name}\" is not a live scene object");
            return;
        }

        if (target._transform.Parent != null)
        {
            Log.Error($"DontDestroyOnLoad: \"{target._name}\" is not a root object; it stays in its scene");
            return;
        }

        var keep = SceneManager.DontDestroyScene;
        if (ReferenceEquals(target._scene, keep))
        {
            return;
        }

        target._scene.Roots.Remove(target);
        keep.Roots.Add(target);
        target.SetSceneRecursive(keep);
    }

    /// <inheritdoc />
    public override string ToString() => _name;

    // ---- internals ----

    internal void OnParentChanged()
    {
        var parent = _transform.Parent;
        if (parent == null)
        {
            _scene?.Roots.Add(this);
        }
        else if (!ReferenceEquals(parent.GameObject._scene, _scene))
        {
            SetSceneRecursive(parent.GameObject._scene);
        }

        RefreshActive();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var child in _transform.Children)
        {
            child.GameObject.SetSceneRecursive(scene);
        }
    }

    internal void RefreshActive()
    {
        var parent = _transform.Parent;
        var now = _activeSelf && !DestroyedFlag && (parent == null ? _scene != null : parent.GameObject._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        var count = _components.Count;
        for (var i = 0; i < count && i < _components.Count; i++)
        {
            EngineRuntime.SyncComponent(_components[i]);
        }

        var children = _transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActive();
        }
    }

    /// <summary>Leaves the hierarchy: called once the destroy is applied.</summary>
    internal void DetachAfterDestroy()
    {
        var parent = _transform.Parent;
        if (parent != null)
        {
            parent.RemoveChildRaw(_transform);
        }
        else
        {
            _scene?.Roots.Remove(this);
        }

        MarkDeadRecursive();
    }

    private void MarkDeadRecursive()
    {
        _scene = null;
        _activeInHierarchy = false;
        foreach (var child in _transform.Children)
        {
            child.GameObject.MarkDeadRecursive();
        }
    }

    internal void SetActiveRaw(bool value) => _activeSelf = value;

    /// <summary>Puts a template root into a scene, where it comes alive.</summary>
    internal void PlaceInScene(Scene scene)
    {
        SetSceneRecursive(scene);
        scene.Roots.Add(this);
        RefreshActive();
    }

    private Component ReplaceTransform(Type type)
    {
        if (_transform.GetType() != typeof(Transform) || type == typeof(Transform))
        {
            throw new InvalidOperationException($"\"{_name}\" already has a {_transform.GetType().Name}");
        }

        var info = ComponentTypeInfo.Get(type);
        var replacement = (Transform)info.Create();
        replacement.Attach(this);
        var old = _transform;
        replacement.CopyLocal(old);
        var parent = old.Parent;
        replacement.SetParentRaw(parent);
        if (parent != null)
        {
            var siblings = parent.Children;
            siblings[siblings.IndexOf(old)] = replacement;
        }

        foreach (var child in old.Children)
        {
            child.SetParentRaw(replacement);
            replacement.AttachChildRaw(child);
        }

        old.Children.Clear();
        old.Destroyed = true;
        _transform = replacement;
        _components[0] = replacement;
        EngineRuntime.SyncComponent(replacement);
        return replacement;
    }

    private static GameObject? FindByName(GameObject node, string name)
    {
        if (node.DestroyedFlag)
        {
            return null;
        }

        if (node._name == name)
        {
            return node;
        }

        foreach (var child in node._transform.Children)
        {
            if (FindByName(child.GameObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindByTag(GameObject node, string tag)
    {
        if (node.DestroyedFlag || !node._activeInHierarchy)
        {
            return null;
        }

        if (node.CompareTag(tag))
        {
            return node;
        }

        foreach (var child in node._transform.Children)
        {
            if (FindByTag(child.GameObject, tag) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectByTag(GameObject node, string tag, List<GameObject> into)
    {
        if (node.DestroyedFlag || !node._activeInHierarchy)
        {
            return;
        }

        if (node.CompareTag(tag))
        {
            into.Add(node);
        }

        foreach (var child in node._transform.Children)
        {
            CollectByTag(child.GameObject, tag, into);
        }
    }
}

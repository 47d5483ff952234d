using Duskvale.Engine.Logging;

namespace Duskvale.Engine.Scenes;

/// <summary>
/// Loaded scenes, the build list (index to name) and scene loading. Loads and unloads take effect at the start
/// of the next frame, in the order they were asked for; a background load waits until its preparation finished
/// and <see cref="AsyncOperation.AllowSceneActivation"/> is set. Building and activation run on the main thread.
/// </summary>
public static class SceneManager
{
    /// <summary>The name of the scene that holds objects kept across scene changes.</summary>
    public const string DontDestroyOnLoadName = "DontDestroyOnLoad";

    /// <summary>
    /// In load order, without the kept scene. Whoever changes it must call RebuildScanned
    /// afterwards.
    /// </summary>
    private static readonly List<Scene> Loaded = [];
    private static readonly List<Scene> Scanned = [];
    /// <summary>
    /// Strictly first in, first out: an operation that has to wait at the head holds back all those
    /// behind it.
    /// </summary>
    private static readonly List<AsyncOperation> Queue = [];
    private static string[] _buildList = [];
    private static Scene _active = null!;
    private static Scene _keep = null!;
    /// <summary>
    /// Set only while a definition's Build runs, so that objects created there land in the new
    /// scene instead of the active one.
    /// </summary>
    private static Scene? _building;

    /// <summary>Raised after a loaded scene's objects woke up.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after an unloaded scene's objects were destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Raised with the previous and the new active scene.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Where scenes are built from by name.</summary>
    public static ISceneSource? Source { get; set; }

    /// <summary>Number of loaded scenes, not counting the one of the kept objects.</summary>
    public static int SceneCount => Loaded.Count;

    /// <summary>How many scenes the build list has.</summary>
    public static int SceneCountInBuildSettings => _buildList.Length;

    /// <summary>True while a load or unload waits to be applied.</summary>
    public static bool HasPendingOperations => Queue.Count > 0;

    /// <summary>Counts every load request accepted since start; lets callers notice a load started during a call.</summary>
    public static long LoadRequestCount { get; private set; }

    /// <summary>The scene that keeps objects across loads (see <see cref="GameObject.DontDestroyOnLoad"/>).</summary>
    public static Scene DontDestroyScene => _keep;

    internal static List<Scene> ScannedScenes => Scanned;

    internal static Scene CreationScene => _building ?? _active;

    /// <summary>Sets the scenes that build indices refer to, in order.</summary>
    public static void SetBuildList(IEnumerable<string> sceneNames)
    {
        ArgumentNullException.ThrowIfNull(sceneNames);
        // Copied, so later changes to the caller's collection have no effect.
        _buildList = sceneNames.ToArray();
    }

    /// <summary>Sets where scenes come from and the build list.</summary>
    public static void Configure(ISceneSource source, IEnumerable<string> buildList)
    {
        Source = source ?? throw new ArgumentNullException(nameof(source));
        SetBuildList(buildList);
    }

    /// <summary>The name of the scene at a build index, or null.</summary>
    public static string? GetSceneNameByBuildIndex(int buildIndex) =>
        (uint)buildIndex < (uint)_buildList.Length ? _buildList[buildIndex] : null;

    /// <summary>The build index of a scene name, or -1.</summary>
    public static int GetBuildIndexByName(string sceneName) => Array.IndexOf(_buildList, sceneName);

    /// <summary>True when the source has a scene of that name.</summary>
    public static bool Exists(string sceneName) => Source?.Contains(sceneName) ?? false;

    /// <summary>The scene new objects go to.</summary>
    public static Scene GetActiveScene() => _active;

    /// <summary>Makes a loaded scene the one new objects go to; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!Loaded.Contains(scene))
        {
            return false;
        }

        ChangeActive(scene);
        return true;
    }

    /// <summary>A loaded scene by its place in the loaded list.</summary>
    public static Scene GetSceneAt(int index) => Loaded[index];

    /// <summary>The loaded scene of this name, or null.</summary>
    public static Scene? GetSceneByName(string name) => Loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>The loaded scene of this build index, or null.</summary>
    public static Scene? GetSceneByBuildIndex(int buildIndex) => Loaded.FirstOrDefault(s => s.BuildIndex == buildIndex);

    /// <summary>Loads at the start of the next frame, waiting for the preparation there if needed.</summary>
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(NameOf(buildIndex), buildIndex, mode, immediate: true);

    /// <summary>Loads a scene at the end of this frame.</summary>
    public static void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(sceneName, GetBuildIndexByName(sceneName), mode, immediate: true);

    /// <summary>Prepares in the background and activates in the first frame after the preparation finished.</summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(NameOf(buildIndex), buildIndex, mode, immediate: false);

    /// <summary>Loads a scene in the background; the operation reports progress and completion.</summary>
    public static AsyncOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(sceneName, GetBuildIndexByName(sceneName), mode, immediate: false);

    /// <summary>Unloads a loaded scene in the background.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new AsyncOperation(scene.Name, scene.BuildIndex, LoadSceneMode.Additive, immediate: true) { UnloadTarget = scene };
        Queue.Add(op);
        return op;
    }

    /// <summary>Unloads the loaded scene of this name in the background.</summary>
    public static AsyncOperation UnloadSceneAsync(string sceneName)
    {
        var scene = GetSceneByName(sceneName);
        if (scene == null)
        {
            return Failed(sceneName, $"Scene \"{sceneName}\" is not loaded");
        }

        return UnloadSceneAsync(scene);
    }

    /// <summary>Unloads the loaded scene of this build index in the background.</summary>
    public static AsyncOperation UnloadSceneAsync(int buildIndex)
    {
        var scene = GetSceneByBuildIndex(buildIndex);
        if (scene == null)
        {
            return Failed($"#{buildIndex}", $"No scene with build index {buildIndex} is loaded");
        }

        return UnloadSceneAsync(scene);
    }

    /// <summary>
    /// Fills _active and _keep before any member can be used, which is what makes their null!
    /// initial values sound.
    /// </summary>
    static SceneManager() => Reset();

    /// <summary>
    /// Drops scenes without destroying their objects and removes event handlers without calling
    /// them. Queued operations are cancelled but never completed, so their IsDone stays false.
    /// </summary>
    internal static void Reset()
    {
        foreach (var op in Queue)
        {
            op.Cancellation.Cancel();
        }

        Queue.Clear();
        Loaded.Clear();
        Source = null;
        _buildList = [];
        _building = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        _active = new Scene("Untitled", -1) { IsLoaded = true };
        _keep = new Scene(DontDestroyOnLoadName, -1) { IsLoaded = true };
        Loaded.Add(_active);
        RebuildScanned();
    }

    /// <summary>Applies queued operations in order; called by the runtime at the start of a frame.</summary>
    internal static void ProcessQueue()
    {
        // Each operation leaves the queue before it is carried out, so handlers may queue more
        // meanwhile; this same loop reaches those unless one ahead of them has to wait.
        while (Queue.Count > 0)
        {
            var op = Queue[0];
            if (op.UnloadTarget is { } target)
            {
                Queue.RemoveAt(0);
                Unload(op, target);
                continue;
            }

            var task = op.Preparation!;
            if (!task.IsCompleted)
            {
                // A background load that is not ready ends the pass, even if an immediate load or
                // an unload stands behind it.
                if (!op.Immediate)
                {
                    return;
                }

                try
                {
                    // Blocks the main thread until the preparation ends. Wait throws for a failed
                    // or cancelled task, and the check below deals with both.
                    task.Wait();
                }
                catch (AggregateException)
                {
                    // Reported below from the task itself.
                }
            }

            if (!task.IsCompletedSuccessfully)
            {
                Queue.RemoveAt(0);
                // A cancelled task has no Exception, hence the fallback text.
                var reason = task.Exception?.GetBaseException().Message ?? "cancelled";
                Log.Error($"Scene \"{op.SceneName}\" failed to load: {reason}");
                op.Fail(reason);
                continue;
            }

            // Pins Progress at 0.9, whatever the source last reported.
            op.IsPrepared = true;
            // Immediate loads ignore AllowSceneActivation. A background load that is held back
            // stays at the head, so the check is made again on the next call.
            if (!op.AllowSceneActivation && !op.Immediate)
            {
                return;
            }

            Queue.RemoveAt(0);
            Activate(op, task.Result);
        }
    }

    /// <summary>Destroys the objects of every scene, kept ones included; used when the application quits.</summary>
    internal static void UnloadEverything()
    {
        // Loops over a copy because UnloadNow removes from Loaded. This path skips the rule that
        // the last scene must stay, and it raises no change of the active scene.
        foreach (var scene in Loaded.ToArray())
        {
            UnloadNow(scene);
        }

        DestroyRoots(_keep);
    }

    /// <summary>
    /// Failures found here come back as an operation that is already done with Error set, so
    /// callers get an object to wait on in each case. Such operations are neither queued nor
    /// counted in LoadRequestCount.
    /// </summary>
    private static AsyncOperation Enqueue(string? sceneName, int buildIndex, LoadSceneMode mode, bool immediate)
    {
        if (sceneName == null)
        {
            Log.Error($"No scene with build index {buildIndex} (the build list has {_buildList.Length})");
            return Failed($"#{buildIndex}", $"No scene with build index {buildIndex}");
        }

        if (Source == null || !Source.Contains(sceneName))
        {
            Log.Error($"Scene \"{sceneName}\" does not exist");
            return Failed(sceneName, $"Scene \"{sceneName}\" does not exist");
        }

        var op = new AsyncOperation(sceneName, buildIndex, mode, immediate);
        try
        {
            // Preparation starts at the request, not at the operation's turn, so several queued
            // loads can prepare side by side. The catch handles a source that throws directly; a
            // task that fails later is handled in ProcessQueue.
            op.Preparation = Source.PrepareAsync(sceneName, op.Reporter, op.Cancellation.Token);
        }
        catch (Exception ex)
        {
            Log.Error($"Scene \"{sceneName}\" failed to load", ex);
            op.Fail(ex.Message);
            return op;
        }

        Queue.Add(op);
        LoadRequestCount++;
        return op;
    }

    private static AsyncOperation Failed(string name, string error)
    {
        var op = new AsyncOperation(name, -1, LoadSceneMode.Single, immediate: true);
        op.Fail(error);
        return op;
    }

    private static string? NameOf(int buildIndex) => GetSceneNameByBuildIndex(buildIndex);

    /// <summary>
    /// Loaded and _active change only after Build has succeeded, so a failed build leaves the
    /// current scenes in place. Both ways out must end the deferral begun here.
    /// </summary>
    private static void Activate(AsyncOperation op, ISceneDefinition definition)
    {
        var scene = new Scene(op.SceneName, op.BuildIndex);
        EngineRuntime.BeginDefer();
        _building = scene;
        try
        {
            definition.Build(scene);
        }
        catch (Exception ex)
        {
            _building = null;
            // Must come before EndDefer, while the objects of the half-built scene are still held
            // back.
            EngineRuntime.DiscardDeferred(scene);
            EngineRuntime.EndDefer();
            Log.Error($"Scene \"{op.SceneName}\" failed to build", ex);
            op.Fail(ex.Message);
            return;
        }

        _building = null;
        scene.IsLoaded = true;
        // Added before the old scenes go, so the new scene can already be found from their
        // OnDestroy code and from SceneUnloaded handlers.
        Loaded.Add(scene);
        RebuildScanned();

        if (op.Mode == LoadSceneMode.Single)
        {
            // The old scenes go first, so their OnDestroy runs before the new scene wakes up.
            var previous = _active;
            // Set ahead of the unloading, so code run by it sees the new scene as active and
            // creates objects there. The event follows only after the new scene woke up, when the
            // previous one is no longer loaded.
            _active = scene;
            // With A and B loaded and C new, the copy holds A, B, C; A and then B are unloaded and
            // C remains.
            foreach (var old in Loaded.ToArray())
            {
                if (!ReferenceEquals(old, scene))
                {
                    UnloadNow(old);
                }
            }

            EngineRuntime.EndDefer();
            Raise(ActiveSceneChanged, previous, scene);
        }
        else
        {
            EngineRuntime.EndDefer();
        }

        var loaded = SceneLoaded;
        if (loaded != null)
        {
            // Handlers are called one at a time so that one that throws does not keep the rest
            // from running.
            foreach (var handler in loaded.GetInvocationList())
            {
                try
                {
                    ((Action<Scene, LoadSceneMode>)handler)(scene, op.Mode);
                }
                catch (Exception ex)
                {
                    Log.Error($"sceneLoaded handler for \"{scene.Name}\" failed", ex);
                }
            }
        }

        // Comes last, so Completed handlers run after those of SceneLoaded.
        op.Complete(scene);
    }

    private static void Unload(AsyncOperation op, Scene scene)
    {
        if (!Loaded.Contains(scene))
        {
            op.Fail($"Scene \"{scene.Name}\" is not loaded");
            return;
        }

        // At least one scene must remain, since something has to take over as the active one.
        if (Loaded.Count == 1)
        {
            Log.Error($"Cannot unload \"{scene.Name}\": it is the last loaded scene");
            op.Fail("the last loaded scene cannot be unloaded");
            return;
        }

        UnloadNow(scene);
        if (ReferenceEquals(_active, scene))
        {
            // Two or more scenes were loaded before, so there is a first one left; the scene
            // loaded longest ago becomes active.
            ChangeActive(Loaded[0]);
        }

        op.Complete(scene);
    }

    /// <summary>
    /// Leaves the choice of the active scene to its callers. The scene is taken out of the lists
    /// before its objects are destroyed, so lookups made from OnDestroy no longer find it; IsLoaded
    /// turns false only after that, but before the handlers run.
    /// </summary>
    private static void UnloadNow(Scene scene)
    {
        Loaded.Remove(scene);
        RebuildScanned();
        DestroyRoots(scene);
        scene.IsLoaded = false;
        var unloaded = SceneUnloaded;
        if (unloaded != null)
        {
            foreach (var handler in unloaded.GetInvocationList())
            {
                try
                {
                    ((Action<Scene>)handler)(scene);
                }
                catch (Exception ex)
                {
                    Log.Error($"sceneUnloaded handler for \"{scene.Name}\" failed", ex);
                }
            }
        }
    }

    private static void DestroyRoots(Scene scene)
    {
        // The copy keeps the loop valid if the root list changes while objects are being
        // destroyed.
        foreach (var root in scene.Roots.ToArray())
        {
            EngineRuntime.DestroyNow(root);
        }

        scene.Roots.Clear();
    }

    private static void ChangeActive(Scene scene)
    {
        if (ReferenceEquals(_active, scene))
        {
            return;
        }

        var previous = _active;
        // Assigned before the event, so handlers that call GetActiveScene get the new scene.
        _active = scene;
        Raise(ActiveSceneChanged, previous, scene);
    }

    private static void Raise(Action<Scene, Scene>? handlers, Scene previous, Scene next)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene, Scene>)handler)(previous, next);
            }
            catch (Exception ex)
            {
                Log.Error("activeSceneChanged handler failed", ex);
            }
        }
    }

    /// <summary>
    /// Refills the same list object with the loaded scenes in order and the kept scene last, so a
    /// reference taken from ScannedScenes stays current. Looping over it with foreach while scenes
    /// load or unload would throw.
    /// </summary>
    private static void RebuildScanned()
    {
        Scanned.Clear();
        Scanned.AddRange(Loaded);
        Scanned.Add(_keep);
    }
}

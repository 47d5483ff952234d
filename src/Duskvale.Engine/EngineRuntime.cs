using Duskvale.Engine.Logging;
using Duskvale.Engine.Routines;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Timing;

namespace Duskvale.Engine;

/// <summary>
/// The process-wide runtime: the frame loop, component lifecycle, pending destroys and engine systems.
/// Main thread only. <see cref="Reset"/> returns everything (scenes, time, routines, systems) to a fresh start.
/// </summary>
public static class EngineRuntime
{
    // Clock ticks are 100 ns, so a 1/60 s frame can read a hair short of a fixed step.
    private const double FixedEpsilon = 1e-6;

    private static readonly HookList UpdateList = new(ComponentTypeInfo.UpdateHook);
    private static readonly HookList LateList = new(ComponentTypeInfo.LateUpdateHook);
    private static readonly HookList FixedList = new(ComponentTypeInfo.FixedUpdateHook);
    private static readonly List<Component> StartQueue = [];
    private static readonly List<Component> StartWork = [];
    private static readonly List<Component> ListSyncQueue = [];
    private static readonly List<GameObject> DeferredObjects = [];
    private static readonly List<GameObject> PendingObjects = [];
    private static readonly List<GameObject> PendingObjectsWork = [];
    private static readonly List<Component> PendingComponents = [];
    private static readonly List<Component> PendingComponentsWork = [];
    private static readonly List<(object Target, double Due)> Delayed = [];
    private static readonly IFrameSystem[][] Systems = new IFrameSystem[Enum.GetValues<FrameStage>().Length][];
    private static readonly List<(int Order, int Seq, IFrameSystem System)>[] SystemEntries =
        Enumerable.Range(0, Systems.Length).Select(_ => new List<(int, int, IFrameSystem)>()).ToArray();

    // Every reset runs these after the runtime's own state went: the engine's systems, then what others added.
    private static readonly List<Action> Resetters = [];

    private static int _deferDepth;
    private static double _fixedAccumulator;
    private static int _systemSeq;

    static EngineRuntime()
    {
        for (var i = 0; i < Systems.Length; i++)
        {
            Systems[i] = [];
        }

        // Scenes may be configured and queued before the runtime is first touched; keep them.
        ResetState(null, resetScenes: false);
        Resetters.Add(UI.EventSystem.Reset);
        Resetters.Add(Rendering.Input.Reset);
        Resetters.Add(Physics.Physics2D.Reset);
        Resetters.Add(Animation.AnimationSystem.Reset);
    }

    /// <summary>The clock the runtime reads real time and the wall clock from.</summary>
    public static IClock Clock { get; private set; } = new SystemClock();

    /// <summary>Most fixed steps per frame; extra backlog after a long stall is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 20;

    /// <summary>Whether the program has begun to quit.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>Counts resets; systems that keep their own statics compare it to notice a reset and drop stale state.</summary>
    public static int Generation { get; private set; }

    /// <summary>True while <see cref="Tick"/> runs.</summary>
    public static bool InFrame { get; private set; }

    internal static Scene CreationScene => SceneManager.CreationScene;

    /// <summary>
    /// Drops every scene, object, routine, system and pending change without calling hooks, restarts time on
    /// <paramref name="clock"/> (the system clock by default), and runs every resetter: the interface, input,
    /// physics and animation, then those added (the game's statics). The one reset for tests and a host restart.
    /// </summary>
    public static void Reset(IClock? clock = null)
    {
        ResetState(clock, resetScenes: true);
        foreach (var reset in Resetters.ToArray())
        {
            reset();
        }
    }

    /// <summary>Adds a reset that every <see cref="Reset"/> runs, in the order added; adding the same one again changes nothing.</summary>
    public static void AddResetter(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        if (!Resetters.Contains(reset))
        {
            Resetters.Add(reset);
        }
    }

    private static void ResetState(IClock? clock, bool resetScenes)
    {
        Generation++;
        Clock = clock ?? new SystemClock();
        Time.Reset(Clock);
        UpdateList.Clear();
        LateList.Clear();
        FixedList.Clear();
        StartQueue.Clear();
        StartWork.Clear();
        ListSyncQueue.Clear();
        DeferredObjects.Clear();
        PendingObjects.Clear();
        PendingObjectsWork.Clear();
        PendingComponents.Clear();
        PendingComponentsWork.Clear();
        Delayed.Clear();
        foreach (var entries in SystemEntries)
        {
            entries.Clear();
        }

        for (var i = 0; i < Systems.Length; i++)
        {
            Systems[i] = [];
        }

        _deferDepth = 0;
        _fixedAccumulator = 0;
        IsQuitting = false;
        InFrame = false;
        MaxFixedStepsPerFrame = 20;
        CoroutineScheduler.Reset();
        Rendering.RenderLists.Clear();
        if (resetScenes)
        {
            SceneManager.Reset();
        }
    }

    /// <summary>Swaps the clock without resetting; the next frame measures its time from the new clock.</summary>
    public static void SetClock(IClock clock)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Time.Rebase(clock);
    }

    /// <summary>
    /// Runs one frame, in this order:
    /// <list type="number">
    /// <item>Time: the clock is read; frame count, delta times and game, unscaled and real time advance.</item>
    /// <item>Scenes: finished background loads, immediate loads and unloads are applied (old scene objects get
    /// OnDisable/OnDestroy, new ones Awake/OnEnable).</item>
    /// <item>Start, once, for every component enabled since the last frame that has not started.</item>
    /// <item><see cref="FrameStage.EarlyUpdate"/> systems.</item>
    /// <item>Fixed steps: one per <see cref="Time.FixedDeltaTime"/> of accumulated game time (at most
    /// <see cref="MaxFixedStepsPerFrame"/>): FixedUpdate of every component, then <see cref="FrameStage.FixedStep"/> systems.</item>
    /// <item>Update of every component.</item>
    /// <item>Routines whose wait is over run to their next yield.</item>
    /// <item><see cref="FrameStage.AfterUpdate"/> systems, then LateUpdate, then <see cref="FrameStage.LateFrame"/> systems.</item>
    /// <item>End of frame: due delayed destroys are marked; every destroyed component and object gets OnDisable and
    /// OnDestroy and leaves its scene; then <see cref="FrameStage.EndOfFrame"/> systems.</item>
    /// </list>
    /// Awake and OnEnable are not frame steps: they run when an object becomes active in a loaded scene
    /// (AddComponent, Instantiate, SetActive, scene load). Objects created or enabled during a frame get Start and
    /// their first updates in the next frame; destroyed ones are skipped at once and removed at the end of the frame.
    /// A hook that throws is logged with its component, and the frame goes on.
    /// </summary>
    public static void Tick()
    {
        if (InFrame)
        {
            throw new InvalidOperationException("Tick is not re-entrant");
        }

        InFrame = true;
        try
        {
            Time.BeginFrame(Clock);
            SceneManager.ProcessQueue();
            RunStarts();
            ApplyListSync();
            RunSystems(FrameStage.EarlyUpdate);
            RunFixedSteps();
            RunHook(UpdateList, ComponentTypeInfo.UpdateHook);
            CoroutineScheduler.Run();
            RunSystems(FrameStage.AfterUpdate);
            RunHook(LateList, ComponentTypeInfo.LateUpdateHook);
            RunSystems(FrameStage.LateFrame);
            ApplyDestroys();
            ApplyListSync();
            RunSystems(FrameStage.EndOfFrame);
        }
        finally
        {
            Time.InFixedStep = false;
            InFrame = false;
        }
    }

    /// <summary>
    /// Ends the run: OnApplicationQuit for every live component, then every scene is unloaded
    /// (OnDisable, OnDestroy), kept objects included.
    /// </summary>
    public static void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        var all = new List<Component>();
        foreach (var scene in SceneManager.ScannedScenes)
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(all, includeInactive: true);
            }
        }

        foreach (var component in all)
        {
            if (component.Awakened && !component.Destroyed)
            {
                Call(component, static c => c.OnApplicationQuit(), nameof(Component.OnApplicationQuit));
            }
        }

        SceneManager.UnloadEverything();
        ApplyDestroys();
    }

    /// <summary>Registers a system for a stage; lower <paramref name="order"/> runs first, equal orders in registration order.</summary>
    public static void AddSystem(FrameStage stage, IFrameSystem system, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(system);
        var entries = SystemEntries[(int)stage];
        if (entries.Any(e => ReferenceEquals(e.System, system)))
        {
            return;
        }

        entries.Add((order, _systemSeq++, system));
        entries.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        Systems[(int)stage] = entries.Select(e => e.System).ToArray();
    }

    /// <summary>Removes a system from a frame stage; a system not registered there is ignored.</summary>
    public static void RemoveSystem(FrameStage stage, IFrameSystem system)
    {
        var entries = SystemEntries[(int)stage];
        if (entries.RemoveAll(e => ReferenceEquals(e.System, system)) > 0)
        {
            Systems[(int)stage] = entries.Select(e => e.System).ToArray();
        }
    }

    // ---- lifecycle ----

    /// <summary>Brings a component's hooks in line with its state: Awake, OnEnable or OnDisable as needed.</summary>
    internal static void SyncComponent(Component component)
    {
        if (component.Destroyed)
        {
            return;
        }

        var owner = component.Owner!;
        if (_deferDepth > 0)
        {
            if (!owner.DeferQueued)
            {
                owner.DeferQueued = true;
                DeferredObjects.Add(owner);
            }

            return;
        }

        if (owner.ActiveInHierarchy && !component.Awakened)
        {
            component.Awakened = true;
            Call(component, static c => c.Awake(), nameof(Component.Awake));
        }

        var wanted = component.Awakened && component.Enabled && !component.Destroyed && owner.ActiveInHierarchy;
        if (wanted && !component.EnableNotified)
        {
            component.EnableNotified = true;
            Call(component, static c => c.OnEnable(), nameof(Component.OnEnable));
            if (!component.Started && !component.StartQueued)
            {
                component.StartQueued = true;
                StartQueue.Add(component);
            }

            QueueListSync(component);
        }
        else if (!wanted && component.EnableNotified)
        {
            component.EnableNotified = false;
            Call(component, static c => c.OnDisable(), nameof(Component.OnDisable));
            QueueListSync(component);
        }

        if (!owner.ActiveInHierarchy && component.RoutineCount > 0)
        {
            CoroutineScheduler.StopAll(component);
        }
    }

    /// <summary>Holds back Awake/OnEnable of new objects until the matching <see cref="EndDefer"/> (scene building).</summary>
    internal static void BeginDefer() => _deferDepth++;

    internal static void EndDefer()
    {
        if (--_deferDepth > 0)
        {
            return;
        }

        _deferDepth = 0;
        for (var i = 0; i < DeferredObjects.Count; i++)
        {
            var go = DeferredObjects[i];
            go.DeferQueued = false;
            if (go.IsDestroyed)
            {
                continue;
            }

            var components = go.Components;
            for (var j = 0; j < components.Count; j++)
            {
                SyncComponent(components[j]);
            }
        }

        DeferredObjects.Clear();
    }

    /// <summary>Drops objects built during a deferral that failed, without hooks (they never woke up).</summary>
    internal static void DiscardDeferred(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            Mark(root);
            DestroyNow(root);
        }
    }

    // ---- destruction ----

    internal static void Destroy(GameObject? target, float delaySeconds)
    {
        if (target == null || target.DestroyedFlag)
        {
            return;
        }

        if (delaySeconds > 0 && float.IsFinite(delaySeconds))
        {
            Delayed.Add((target, Time.GameTime + delaySeconds));
            return;
        }

        Mark(target);
        PendingObjects.Add(target);
    }

    internal static void Destroy(Component? target, float delaySeconds)
    {
        if (target == null || target.Destroyed)
        {
            return;
        }

        if (target is Transform)
        {
            Log.Error($"Cannot destroy the Transform of \"{target.Owner?.Name}\"; destroy the GameObject instead");
            return;
        }

        if (delaySeconds > 0 && float.IsFinite(delaySeconds))
        {
            Delayed.Add((target, Time.GameTime + delaySeconds));
            return;
        }

        MarkComponent(target);
        PendingComponents.Add(target);
    }

    /// <summary>Runs the destroy hooks of an object and its children at once and takes it out of its scene.</summary>
    internal static void DestroyNow(GameObject target)
    {
        if (!target.DestroyedFlag)
        {
            Mark(target);
        }

        RunDestroyHooks(target);
        target.DetachAfterDestroy();
    }

    private static void Mark(GameObject target)
    {
        target.DestroyedFlag = true;
        foreach (var component in target.Components)
        {
            MarkComponent(component);
        }

        foreach (var child in target.Transform.Children)
        {
            Mark(child.GameObject);
        }
    }

    private static void MarkComponent(Component component)
    {
        component.Destroyed = true;
        if (component.RoutineCount > 0)
        {
            CoroutineScheduler.StopAll(component);
        }

        QueueListSync(component);
    }

    private static void RunDestroyHooks(GameObject target)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            RunDestroyHooks(components[i]);
        }

        var children = target.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RunDestroyHooks(children[i].GameObject);
        }
    }

    private static void RunDestroyHooks(Component component)
    {
        if (component.DestroyHooksRun)
        {
            return;
        }

        component.DestroyHooksRun = true;
        if (component.EnableNotified)
        {
            component.EnableNotified = false;
            Call(component, static c => c.OnDisable(), nameof(Component.OnDisable));
        }

        if (component.Awakened)
        {
            Call(component, static c => c.OnDestroy(), nameof(Component.OnDestroy));
        }
    }

    private static void ApplyDestroys()
    {
        if (Delayed.Count > 0)
        {
            var now = Time.GameTime + FixedEpsilon;
            var due = 0;
            for (var i = 0; i < Delayed.Count; i++)
            {
                if (Delayed[i].Due <= now)
                {
                    due++;
                }
            }

            if (due > 0)
            {
                var ready = Delayed.Where(d => d.Due <= now).Select(d => d.Target).ToArray();
                Delayed.RemoveAll(d => d.Due <= now);
                foreach (var target in ready)
                {
                    if (target is GameObject go)
                    {
                        Destroy(go, 0);
                    }
                    else
                    {
                        Destroy((Component)target, 0);
                    }
                }
            }
        }

        // OnDestroy may destroy more; those go in the same frame, within a bound.
        for (var round = 0; round < 64 && (PendingObjects.Count > 0 || PendingComponents.Count > 0); round++)
        {
            PendingComponentsWork.AddRange(PendingComponents);
            PendingComponents.Clear();
            foreach (var component in PendingComponentsWork)
            {
                RunDestroyHooks(component);
                component.Owner?.Components.Remove(component);
            }

            PendingComponentsWork.Clear();

            PendingObjectsWork.AddRange(PendingObjects);
            PendingObjects.Clear();
            foreach (var go in PendingObjectsWork)
            {
                DestroyNow(go);
            }

            PendingObjectsWork.Clear();
        }
    }

    // ---- frame phases ----

    private static void RunStarts()
    {
        if (StartQueue.Count == 0)
        {
            return;
        }

        StartWork.AddRange(StartQueue);
        StartQueue.Clear();
        foreach (var component in StartWork)
        {
            component.StartQueued = false;
            if (component.Started || !component.IsLive)
            {
                continue;
            }

            component.Started = true;
            if (component.TypeInfo.HasStart)
            {
                Call(component, static c => c.Start(), nameof(Component.Start));
            }

            QueueListSync(component);
        }

        StartWork.Clear();
    }

    private static void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator + FixedEpsilon >= step)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }

            _fixedAccumulator = Math.Max(0, _fixedAccumulator - step);
            steps++;
            Time.InFixedStep = true;
            RunHook(FixedList, ComponentTypeInfo.FixedUpdateHook);
            RunSystems(FrameStage.FixedStep);
            Time.InFixedStep = false;
        }
    }

    private static void RunHook(HookList list, byte hook)
    {
        var items = list.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var component = items[i];
            if (!component.IsLive)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case ComponentTypeInfo.UpdateHook:
                        component.Update();
                        break;
                    case ComponentTypeInfo.LateUpdateHook:
                        component.LateUpdate();
                        break;
                    default:
                        component.FixedUpdate();
                        break;
                }
            }
            catch (Exception ex)
            {
                var name = hook == ComponentTypeInfo.UpdateHook ? "Update" : hook == ComponentTypeInfo.LateUpdateHook ? "LateUpdate" : "FixedUpdate";
                Log.Error($"{name} of {component} failed", ex);
            }
        }
    }

    private static void RunSystems(FrameStage stage)
    {
        var systems = Systems[(int)stage];
        foreach (var system in systems)
        {
            try
            {
                system.Run(stage);
            }
            catch (Exception ex)
            {
                Log.Error($"{system.GetType().Name} failed in {stage}", ex);
            }
        }
    }

    private static void QueueListSync(Component component)
    {
        if (!component.ListSyncQueued && component.TypeInfo.Hooks != 0)
        {
            component.ListSyncQueued = true;
            ListSyncQueue.Add(component);
        }
    }

    private static void ApplyListSync()
    {
        if (ListSyncQueue.Count == 0)
        {
            return;
        }

        foreach (var component in ListSyncQueue)
        {
            component.ListSyncQueued = false;
            var wanted = component.Started && component.IsLive;
            UpdateList.Sync(component, wanted);
            LateList.Sync(component, wanted);
            FixedList.Sync(component, wanted);
        }

        ListSyncQueue.Clear();
        UpdateList.Compact();
        LateList.Compact();
        FixedList.Compact();
    }

    private static void Call(Component component, Action<Component> hook, string name)
    {
        try
        {
            hook(component);
        }
        catch (Exception ex)
        {
            Log.Error($"{name} of {component} failed", ex);
        }
    }

    /// <summary>Components that run one per-frame hook, in the order they started.</summary>
    private sealed class HookList(byte bit)
    {
        private bool _needsCompact;

        public List<Component> Items { get; } = [];

        public void Clear()
        {
            Items.Clear();
            _needsCompact = false;
        }

        public void Sync(Component component, bool wanted)
        {
            if ((component.TypeInfo.Hooks & bit) == 0)
            {
                return;
            }

            var listed = (component.ListedIn & bit) != 0;
            if (wanted && !listed)
            {
                component.ListedIn |= bit;
                Items.Add(component);
            }
            else if (!wanted && listed)
            {
                component.ListedIn &= (byte)~bit;
                _needsCompact = true;
            }
        }

        public void Compact()
        {
            if (!_needsCompact)
            {
                return;
            }

            _needsCompact = false;
            var write = 0;
            for (var read = 0; read < Items.Count; read++)
            {
                var component = Items[read];
                if ((component.ListedIn & bit) != 0)
                {
                    Items[write++] = component;
                }
            }

            Items.RemoveRange(write, Items.Count - write);
        }
    }
}

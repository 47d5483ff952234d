/*
 * Checks scene loading and unloading through SceneManager: progress, activation, kept objects,
 * additive scenes and failed loads. The constructor registers scenes built in code, loads "Login"
 * and clears the recorded events and hook calls, so each test starts from a settled Login scene. A
 * load is only requested by the call; the change itself happens in a later Runner.Step. TestSource
 * adds a "slow" scene whose background preparation advances when a test releases its semaphore,
 * and a "broken" one whose preparation fails. Results are read from the operation, from _events
 * and from the hook calls that Journal components record.
 */
using System.Collections;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Tests.Fixtures;

namespace Duskvale.Engine.Tests.Core;

[Collection("statics")]
public sealed class SceneTests : EngineTest
{
    private sealed class Settings : Component
    {
        public int Value;
        /// <summary>
        /// Starts at -1 so that a hook that has not run (-1), one that ran before the builder set
        /// Value (0) and one that ran in time (11) can be told apart.
        /// </summary>
        public int SeenInAwake = -1;

        public override void Awake() => SeenInAwake = Value;
    }

    private sealed class Waiter : Component
    {
        public bool Resumed;

        public IEnumerator WaitFor(AsyncOperation op)
        {
            yield return op;
            Resumed = true;
        }
    }

    /// <summary>Scenes in code; "slow" is prepared by background work the test releases step by step.</summary>
    private sealed class TestSource : ISceneSource
    {
        public readonly CodeSceneSource Code = new();
        /// <summary>
        /// Starts with no permits, so the slow preparation stands still until a test releases it.
        /// It takes three permits in all: two for the progress reports and one to finish.
        /// </summary>
        public readonly SemaphoreSlim Release = new(0);
        /// <summary>
        /// Lets a test wait for the background work itself, since progress has already reached its
        /// limit before the last permit is used.
        /// </summary>
        public Task? SlowWork;

        public bool Contains(string sceneName) => sceneName == "slow" || sceneName == "broken" || Code.Contains(sceneName);

        public Task<ISceneDefinition> PrepareAsync(string sceneName, IProgress<float> progress, CancellationToken cancellation)
        {
            if (sceneName == "broken")
            {
                // The exception is raised inside the task, so the caller receives a failed task
                // and not a direct throw. The explicit Func type is needed because a lambda that
                // only throws would fit more than one Task.Run overload.
                return Task.Run(new Func<ISceneDefinition>(() => throw new InvalidDataException("bad scene file, line 3")));
            }

            if (sceneName != "slow")
            {
                return Code.PrepareAsync(sceneName, progress, cancellation);
            }

            var task = Task.Run<ISceneDefinition>(async () =>
            {
                for (var part = 1; part <= 2; part++)
                {
                    await Release.WaitAsync(cancellation);
                    // Reports 0.5 and then 1. The operation shows them as 0.45 and 0.9, because
                    // preparation fills only the first nine tenths of its progress.
                    progress.Report(part / 2f);
                }

                await Release.WaitAsync(cancellation);
                return new Slow();
            }, cancellation);
            SlowWork = task;
            return task;
        }

        private sealed class Slow : ISceneDefinition
        {
            public void Build(Scene scene) => new GameObject("slow object").AddComponent<Journal>();
        }
    }

    private readonly TestSource _source = new();
    private readonly List<string> _events = [];

    public SceneTests()
    {
        _source.Code
            .Add("Login", _ => new GameObject("login").AddComponent<Journal>())
            .Add("Loading", _ => new GameObject("loader").AddComponent<Journal>())
            .Add("Town", _ =>
            {
                var root = new GameObject("town");
                var settings = root.AddComponent<Settings>();
                // Set after AddComponent on purpose: Awake has to wait until the builder has
                // returned.
                settings.Value = 11;
                new GameObject("gate").Transform.SetParent(root.Transform);
            })
            .Add("GlobalMap", _ => new GameObject("map").AddComponent<Journal>())
            .Add("Throws", _ =>
            {
                // Leaves an object behind before failing, so a test can check that a partly built
                // scene is removed.
                new GameObject("half built").AddComponent<Journal>();
                throw new InvalidOperationException("builder failed");
            });
        // A scene's position in this list is its build index: Login is 0 and Loading is 1. Scenes
        // that can be loaded but are not listed, such as Town, get -1.
        SceneManager.Configure(_source, ["Login", "Loading"]);
        SceneManager.SceneLoaded += (s, mode) => _events.Add($"loaded {s.Name} {mode}");
        SceneManager.SceneUnloaded += s => _events.Add($"unloaded {s.Name}");
        SceneManager.LoadScene(0);
        // The first load takes effect in this step; its events and hook calls are then discarded
        // so that tests see only their own.
        Runner.Step();
        _events.Clear();
        TakeCalls();
    }

    // Lets the background preparation take one step and waits (in real time) until it reported.
    private static void ReleaseStep(TestSource source, AsyncOperation op, float expectedAfter)
    {
        source.Release.Release();
        // No frame is stepped while waiting, so the report from the worker thread must reach
        // Progress directly. The time limit turns a stuck load into a failed assertion instead of
        // a hang.
        Assert.True(SpinWait.SpinUntil(() => Math.Abs(op.Progress - expectedAfter) < 1e-4f, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Background_load_reports_progress_to_090_then_completes_on_activation()
    {
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        // The waiter has to outlive Login, because destroying its object would end the routine
        // that awaits the operation.
        GameObject.DontDestroyOnLoad(waiter.GameObject);
        var op = SceneManager.LoadSceneAsync("slow");
        op.AllowSceneActivation = false;
        waiter.StartCoroutine(waiter.WaitFor(op));
        var completed = 0;
        op.Completed += _ => completed++;

        Runner.Step();
        Assert.Equal(0f, op.Progress);
        ReleaseStep(_source, op, 0.45f);
        Runner.Step();
        ReleaseStep(_source, op, 0.9f);
        _source.Release.Release();
        // Preparation must really be over before the three steps below; otherwise they would not
        // show that AllowSceneActivation is what holds the load at 0.9.
        Assert.True(SpinWait.SpinUntil(() => _source.SlowWork!.IsCompleted, TimeSpan.FromSeconds(10)));
        Runner.Step(3);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.NotNull(GameObject.Find("login"));

        TakeCalls();
        op.AllowSceneActivation = true;
        // One step does the whole change: Login is torn down first, then the new object wakes and
        // runs a full frame, and the waiting routine resumes.
        Runner.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("slow", SceneManager.GetActiveScene().Name);
        Assert.Null(GameObject.Find("login"));
        Assert.Equal(["login.OnDisable", "login.OnDestroy", "slow object.Awake", "slow object.OnEnable", "slow object.Start",
            "slow object.FixedUpdate", "slow object.Update", "slow object.LateUpdate"], TakeCalls());
        Assert.Equal(["unloaded Login", "loaded slow Single"], _events);
        Assert.True(waiter.Resumed);
    }

    [Fact]
    public void Kept_objects_survive_a_scene_change_and_the_rest_is_destroyed()
    {
        var client = new GameObject("Client");
        client.AddComponent<Journal>();
        GameObject.DontDestroyOnLoad(client);
        var child = new GameObject("kept child");
        child.Transform.SetParent(client.Transform);
        var notRoot = new GameObject("not root");
        notRoot.Transform.SetParent(GameObject.Find("login")!.Transform);
        // Only root objects can be kept. The call logs an error, and the object is destroyed along
        // with its parent login.
        GameObject.DontDestroyOnLoad(notRoot);
        TakeCalls();

        SceneManager.LoadScene("Loading");
        // LoadScene returns before anything changes, so the old scene is still there until the
        // next step.
        Assert.NotNull(GameObject.Find("login"));
        Runner.Step();

        Assert.Same(client, GameObject.Find("Client"));
        Assert.Same(child, GameObject.Find("kept child"));
        Assert.False(client.IsDestroyed);
        Assert.Same(SceneManager.DontDestroyScene, child.Scene);
        Assert.True(notRoot.IsDestroyed);
        Assert.Contains(Errors, e => e.Contains("not a root object", StringComparison.Ordinal));
        // Only the first four calls matter here; later ones belong to the normal frame that
        // follows the change.
        Assert.Equal(["login.OnDisable", "login.OnDestroy", "loader.Awake", "loader.OnEnable"], TakeCalls().Take(4));
        // The scene that holds the kept objects is not included in the count.
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
    }

    [Fact]
    public void Additive_load_keeps_the_first_scene_and_unloading_removes_only_the_added_one()
    {
        var op = SceneManager.LoadSceneAsync("GlobalMap", LoadSceneMode.Additive);
        Runner.Step();

        Assert.True(op.IsDone);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("Login", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("login"));
        Assert.NotNull(GameObject.Find("map"));
        Assert.Equal(["loaded GlobalMap Additive"], _events);

        var unload = SceneManager.UnloadSceneAsync("GlobalMap");
        Runner.Step();
        Assert.True(unload.IsDone);
        Assert.Null(unload.Error);
        Assert.Null(GameObject.Find("map"));
        Assert.NotNull(GameObject.Find("login"));

        // Login is now the last loaded scene, so unloading it is refused through Error and its
        // objects stay.
        var last = SceneManager.UnloadSceneAsync("Login");
        Runner.Step();
        Assert.NotNull(last.Error);
        Assert.NotNull(GameObject.Find("login"));
    }

    [Fact]
    public void Objects_built_by_a_scene_wake_only_after_their_fields_are_set()
    {
        SceneManager.LoadScene("Town");
        Runner.Step();

        var settings = GameObject.Find("town")!.GetComponent<Settings>()!;
        Assert.Equal(11, settings.SeenInAwake);
        Assert.Same(SceneManager.GetActiveScene(), GameObject.Find("gate")!.Scene);
        Assert.Equal(-1, SceneManager.GetActiveScene().BuildIndex);
    }

    /// <summary>
    /// The cases fail at different points: an unknown name, a failed preparation, a builder that
    /// throws halfway, and an index beyond the two listed scenes ("#7" selects the overload that
    /// takes an index).
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("broken")]
    [InlineData("Throws")]
    [InlineData("#7")]
    public void A_scene_that_cannot_load_is_logged_and_the_current_one_stays(string name)
    {
        var op = name == "#7" ? SceneManager.LoadSceneAsync(7) : SceneManager.LoadSceneAsync(name);
        // Preparation may run on a worker thread: keep stepping in real time until the load ends.
        SpinWait.SpinUntil(() =>
        {
            Runner.Step();
            return op.IsDone;
        }, TimeSpan.FromSeconds(10));

        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Equal("Login", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("login"));
        // The half-built object must be gone without having woken: its Journal would otherwise
        // show up among the calls checked next.
        Assert.Null(GameObject.Find("half built"));
        // No hooks at all except the login object's per-frame ones.
        Assert.DoesNotContain(TakeCalls(), c => !c.EndsWith("Update", StringComparison.Ordinal));
        Assert.NotEmpty(Errors);
    }
}

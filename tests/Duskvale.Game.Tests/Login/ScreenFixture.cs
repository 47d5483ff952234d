using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.Tests.Net;

namespace Duskvale.Game.Tests.Login;

/// <summary>
/// The game's own scenes from content, run headless on a fake clock, with a client connected to a loopback
/// peer so that every request a screen sends can be read back.
/// </summary>
public abstract class ScreenFixture : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly LoopbackPeer _peer = new();

    protected ScreenFixture()
    {
        // The runner's reset puts every static of the engine and the game back.
        Runner = new HeadlessRunner();
        ParamSkilPasive.LoadDefaults();
        Extension.Language = 1;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
        var store = new ContentStore(ContentRoot.Find());
        Resources.Use(store);
        var source = new YamlSceneSource(store);
        SceneManager.Configure(source, source.ReadBuildList());

        Client = new GameObject("Client").AddComponent<Client>();
        Client.Notice = (message, color) => Notices.Add((message, color));
        _peer.Connect(Client);
    }

    protected HeadlessRunner Runner { get; }

    protected Client Client { get; }

    /// <summary>Notices posted, with their colours.</summary>
    protected List<(string Message, string Color)> Notices { get; } = [];

    protected IReadOnlyList<string> LogLines => _log.Lines;

    public void Dispose()
    {
        Cleanup();
        Client.CloseSocket();
        Extension.Language = 0;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
        Resources.Use(null);
        EngineRuntime.Reset();
        _peer.Dispose();
        _log.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>What a fixture set up beyond the screens, undone before the screens are.</summary>
    protected virtual void Cleanup()
    {
    }

    /// <summary>Loads a scene of the build list and runs until its objects have started.</summary>
    protected void Open(int buildIndex)
    {
        SceneManager.LoadScene(buildIndex);
        Assert.True(Runner.StepUntil(() => SceneManager.GetActiveScene()?.BuildIndex == buildIndex, 600), $"scene {buildIndex} did not load");
        Runner.Step(2);
    }

    /// <summary>Runs frames until the condition holds; background scene preparation needs real time too.</summary>
    protected void StepUntil(Func<bool> done, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), what);
            Runner.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs until the scene of <paramref name="buildIndex"/> is the active one.</summary>
    protected void StepUntilScene(int buildIndex) =>
        StepUntil(() => SceneManager.GetActiveScene()?.BuildIndex == buildIndex, $"scene {buildIndex} did not load");

    /// <summary>An event from the server, dispatched as the client would.</summary>
    protected void Receive(string text) => Client.OnIncomingData(text);

    /// <summary>Every event the client has sent since the last call, in order, keep-alives left out.</summary>
    protected List<string> Sent() => _peer.SentBy(Client);

    protected static T Find<T>(string path) where T : Component =>
        FindObject(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    protected static GameObject FindObject(string path) =>
        GameObject.Find(path) ?? throw new InvalidOperationException($"no object {path}");
}

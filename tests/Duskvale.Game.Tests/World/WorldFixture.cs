using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;
using Duskvale.Game.Tests.Net;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>
/// A headless engine with the real content, a client connected to a loopback peer (every event the client
/// sends can be read back), a hero tagged "Player" and fresh location statics.
/// </summary>
public abstract class WorldFixture : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly LoopbackPeer _peer = new();

    protected WorldFixture()
    {
        // The runner's reset puts every static of the engine and the game back.
        Runner = new HeadlessRunner();
        Extension.Language = 1;
        Extension.LoadLanguage();
        Resources.Use(new ContentStore(ContentRoot.Find()));
        SceneManager.Configure(new CodeSceneSource().Add("Boot", _ => { }).Add("Loading", _ => { }).Add("Город Вальтемир", _ => { }), ["Boot", "Loading"]);
        Client = new GameObject("Client").AddComponent<Client>();
        _peer.Connect(Client);
        Client.GameStart = true;
        Client.PlayerData.MyID = MyId;

        HeroObject = new GameObject("Hero") { Tag = "Player" };
        HeroObject.AddComponent<Rigidbody2D>();
        HeroObject.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.1f);
        HeroObject.Transform.Position = new Vector3(5f, 2f, 0f);
    }

    protected const int MyId = 77;

    protected HeadlessRunner Runner { get; }

    protected Client Client { get; }

    protected GameObject HeroObject { get; }

    protected IReadOnlyList<string> LogLines => _log.Lines;

    public void Dispose()
    {
        Client.CloseSocket();
        EngineRuntime.Reset();
        Resources.Use(null);
        Extension.Language = 0;
        Extension.LoadLanguage();
        _peer.Dispose();
        _log.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Every event the client has sent since the last call, in order, keep-alives left out.</summary>
    protected List<string> Sent() => _peer.SentBy(Client);

    /// <summary>As if the server's event had just arrived.</summary>
    protected void Receive(string text) => Client.OnIncomingData(text);

    /// <summary>A location description on a fresh object; not started until the next frame.</summary>
    protected static CreateLocations Location(string name, Action<CreateLocations>? setup = null)
    {
        var go = new GameObject("Location");
        go.SetActive(false);
        var c = go.AddComponent<CreateLocations>();
        c.NameLocations = name;
        c.Region = "Вальтемир";
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    protected static JoinedLocations Border(string to, string loadPos, float x, float y)
    {
        var go = new GameObject("Border " + to);
        go.Transform.Position = new Vector3(x, y, 0f);
        var marker = go.AddComponent<JoinedLocations>();
        marker.NameLocations = to;
        marker.LoadPos = loadPos;
        return marker;
    }

    /// <summary>An avatar template like the content's: a sprite and the unit component.</summary>
    protected static SpawnUnit Spawner()
    {
        var template = GameObject.CreateTemplate("Avatar");
        var sprite = template.AddComponent<SpriteRenderer>();
        var unit = template.AddComponent<ActionUnit>();
        unit.sprite = sprite;
        var spawner = new GameObject("Spawner").AddComponent<SpawnUnit>();
        spawner.Unit = template;
        return spawner;
    }

    protected static string UnitRecord(int id, string name = "Ann", float x = 1f, float y = 2f) =>
        $"{name}*{id}*200*150*False*{x}*{y}**Guild**0*0";
}

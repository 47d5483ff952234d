using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.EndToEnd.Tests.Presence;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Monsters;
using Duskvale.Game.Net;
using Duskvale.Game.World;
using Duskvale.Server;
using Duskvale.Server.Accounts;
using Duskvale.Server.Logging;

namespace Duskvale.EndToEnd.Tests.MonstersTwoClients;

/// <summary>
/// Two players among the outskirts' wolves against our real server: the game's own client, headless, and a
/// second player speaking the protocol. A kill by either is paid once to its killer, seen by the other, and
/// the monster comes back to both when its time is up on the server's clock.
/// </summary>
[Collection("statics")]
public sealed class MonstersTwoClientsEndToEndTests : IAsyncLifetime
{
    private const string Password = "moonlit-7";
    private const string Town = "Город Вальтемир";
    private const string Outskirts = "Окрестности Вальтемира";
    private const string Cave = "Пещера Теней";
    private const int SkeletonHealth = 220;

    // The outskirts' wolves: shared with the server, 60 health, 1 armour, 20 experience and 5 silver a kill,
    // back after 25 seconds.
    private const int WolfHealth = 60;
    private const int WolfExp = 20;
    private const int WolfSilver = 5;
    private static readonly TimeSpan WolfRespawn = TimeSpan.FromSeconds(25);

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "duskvale-monsters-e2e", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly ServerLog _serverLog = new();
    private readonly ShiftedClock _clock = new();
    private GameServer _server = null!;
    private HeadlessRunner _runner = null!;
    private Client _client = null!;

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_directory);
        _server = GameServer.Start(new GameServerOptions
        {
            Listen = new IPEndPoint(IPAddress.Loopback, 0),
            DatabasePath = Path.Combine(_directory, "monsters.db"),
            Log = _serverLog,
            Time = _clock,
            Accounts = new AccountOptions { PasswordIterations = 1000 },
        });
        Log.SetSinks(_log);
        _runner = new HeadlessRunner();
        ResetStatics();
        Extension.Language = 1;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
        var store = new ContentStore(ContentRoot.Find());
        Resources.Use(store);
        var source = new YamlSceneSource(store);
        SceneManager.Configure(source, source.ReadBuildList());
        _client = new GameObject("Client").AddComponent<Client>();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _client.CloseSocket();
        Resources.Use(null);
        EngineRuntime.Reset();
        ResetStatics();
        Extension.Language = 0;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
        Log.ResetSinks();
        await _server.StopAsync();
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_kill_by_either_player_is_paid_once_seen_by_the_other_and_the_wolf_returns_whole_to_both()
    {
        var endPoint = new IPEndPoint(IPAddress.Loopback, ((IPEndPoint)_server.LocalEndPoint!).Port);
        using var other = ProtocolPlayer.Connect(endPoint, () => _runner.Step());
        other.Play("rover", Password, "Rowan", heroClass: 1);

        // The other player is there first and kills the second wolf: the game arrives to find it gone.
        Assert.Empty(other.Enter(Outskirts, -5f, -2f));
        other.Send($"Locations|AttackMob|1|{WolfHealth}");
        other.Expect("DropMob|");
        EnterTheOutskirts("wanderer", "Aldric", _server.LocalEndPoint!);
        var me = _client.PlayerData.MyID.ToString(CultureInfo.InvariantCulture);
        Assert.Equal($"JoinedLocations|{me}", string.Join('|', other.Expect("JoinedLocations|").Split('|')[..2]));
        var hero = GameObject.FindWithTag("Player")!.Transform;
        var second = Wolf(1);
        Assert.True(second.death);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.Contains(1, LocationsData.DeadMobs);
        Assert.Empty(GameObject.FindObjectsOfType<DeathAnim>(includeInactive: true));

        // The hero wounds the first wolf; the other player then finishes it and reports the kill as the game does.
        var wolf = Wolf(0);
        var spawn = new Vector2(wolf.X, wolf.Y);
        wolf.IncomingAttack(25f, hero, false, false);
        Assert.Equal(WolfHealth - 24, wolf.Health.GetValue());
        other.Send($"Locations|AttackMob|0|{WolfHealth}");
        var drop = other.Expect("DropMob|").Split('|');
        Assert.Equal(["DropMob", "0", WolfExp.ToString(CultureInfo.InvariantCulture), WolfSilver.ToString(CultureInfo.InvariantCulture), "0"], drop[..5]);

        // For the game the wolf fell to somebody else: hidden, no puff of dust, no report of its own.
        StepUntil("the wolf hidden", () => wolf.death);
        Assert.False(wolf.GameObject.ActiveSelf);
        Assert.Empty(GameObject.FindObjectsOfType<DeathAnim>(includeInactive: true));
        Assert.Null(wolf.controller!.Target);

        // The same kill reported again pays nothing, and the game hears no second death.
        other.Send($"Locations|AttackMob|0|{WolfHealth}");
        other.Sync();
        Assert.DoesNotContain(other.Unread(), t => t.StartsWith("DropMob|", StringComparison.Ordinal));
        Assert.Contains(_serverLog.Errors, l => l.Contains("is dead already", StringComparison.Ordinal));
        other.Send("Locations|GetDataMob");
        Assert.Equal("DataMobs|0|0|True|1|True|2|False|3|False|4|False", other.Expect("DataMobs|"));

        // Short of its time the wolf stays dead; at its time both players are told and the game shows it whole.
        _clock.Advance(WolfRespawn - TimeSpan.FromSeconds(5));
        other.Send("Locations|GetDataMob");
        Assert.StartsWith("DataMobs|0|0|True|", other.Expect("DataMobs|"));
        Assert.True(wolf.death);
        _clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal("MobRespawn|0|1", other.Expect("MobRespawn|0|1"));
        Assert.Equal("MobRespawn|0|0", other.Expect("MobRespawn|0|0"));
        StepUntil("the wolves back", () => !wolf.death && !second.death);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.Equal(WolfHealth, second.Health.GetValue());
        Assert.Empty(LocationsData.DeadMobs);
        Assert.True(wolf.GameObject.ActiveSelf);
        Assert.Equal(WolfHealth, wolf.Health.GetValue());
        Assert.Equal(spawn, new Vector2(wolf.Transform.Position.X, wolf.Transform.Position.Y));

        // The hero kills the wolf that came back: the game reports it, is paid, and the other sees it fall.
        var exp = StatsHero.EXP.GetValue();
        var silver = Inventory.MeSilver;
        wolf.IncomingAttack(25f, hero, false, false);
        wolf.IncomingAttack(25f, hero, false, false);
        Assert.False(wolf.death);
        wolf.IncomingAttack(25f, hero, false, false);
        Assert.True(wolf.death);
        Assert.False(wolf.GameObject.ActiveSelf);
        Assert.Single(GameObject.FindObjectsOfType<DeathAnim>());
        Assert.Equal($"Synchronization_Mob|{me}|Attack|0|{WolfHealth}", other.Expect("Synchronization_Mob|"));
        StepUntil("the hero paid", () => StatsHero.EXP.GetValue() == exp + WolfExp);
        Assert.Equal(silver + WolfSilver, Inventory.MeSilver);
        other.Send("Locations|GetDataMob");
        Assert.StartsWith("DataMobs|0|0|True|", other.Expect("DataMobs|"));

        // A wolf the game killed comes back to both as well.
        _clock.Advance(WolfRespawn);
        Assert.Equal("MobRespawn|0|0", other.Expect("MobRespawn|"));
        StepUntil("the wolf back again", () => !wolf.death);
        Assert.Equal(WolfHealth, wolf.Health.GetValue());
        Assert.DoesNotContain(_log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kill_in_the_location_left_behind_does_not_touch_the_monsters_of_the_one_being_entered()
    {
        var endPoint = new IPEndPoint(IPAddress.Loopback, ((IPEndPoint)_server.LocalEndPoint!).Port);
        using var relay = new HeldRelay(endPoint);
        using var other = ProtocolPlayer.Connect(endPoint, () => _runner.Step());
        other.Play("rover", Password, "Rowan", heroClass: 1);
        other.Enter(Cave, 0f, 0f);
        EnterTheOutskirts("wanderer", "Aldric", new IPEndPoint(IPAddress.Loopback, relay.Port));
        Travel(Cave);
        StepUntil("the cave loaded", () => Arrived(Cave));
        other.Expect("JoinedLocations|");

        // Back to the outskirts on a slow line: the game has put up the outskirts' wolves while the server,
        // not having heard yet, still has the hero in the cave and tells it of a skeleton killed there.
        relay.Hold();
        Travel(Outskirts);
        StepUntil("the outskirts' wolves in place", () => CreateLocations.instance is { IsDestroyed: false, NameLocations: Outskirts } && LocationsData.AllMobs.ContainsKey(0));
        other.Send($"Locations|AttackMob|0|{SkeletonHealth}");
        other.Expect("DropMob|");
        StepUntil("the cave's kill heard", () => _log.Lines.Any(l => l.Contains("OnIncomingData: Synchronization_Mob|", StringComparison.Ordinal)));
        relay.Release();
        StepUntil("the outskirts loaded", () => Arrived(Outskirts));
        Assert.StartsWith("ExitLocations|", other.Expect("ExitLocations|"));

        var wolf = Wolf(0);
        Assert.False(wolf.death);
        Assert.True(wolf.GameObject.ActiveSelf);
        Assert.Equal(WolfHealth, wolf.Health.GetValue());
    }

    private static void ResetStatics()
    {
        Input.Reset();
        StatsHero.Reset();
        LoadedSave.Reset();
        LocationsData.Reset();
        UILoadLocations.Reset();
        CreateLocations.Reset();
        Mob.ResetStatics();
        Synchronization_Mob.ResetStatics();
    }

    /// <summary>Signs up, makes a character, plays it into the town and walks over the border to the outskirts.</summary>
    private void EnterTheOutskirts(string login, string name, EndPoint server)
    {
        Assert.True(_client.ConnectToServer("127.0.0.1", ((IPEndPoint)server).Port, select: true));
        var answers = new List<string>();
        string? id = null;
        _client.Register("CreateAccountDone", (in IncomingEvent e) => answers.Add(e.Name));
        _client.Register("AunteficationsDone", (in IncomingEvent e) => answers.Add(e.Name));
        _client.Register("CreateCharactersDone", (in IncomingEvent e) => answers.Add(e.Name));
        _client.Register("DataAllHero", (string[] f) => id = f[2].Split('*')[6]);
        _client.Register("SelectCharacter", (in IncomingEvent _) =>
        {
            // The introduction was seen in an earlier session.
            _client.Send(string.Empty, "IsIntroduction");
            SceneManager.LoadSceneAsync(SelectCharacter.LoadingScene);
        });
        _client.Send(login + "`" + Password, "CreateAccount");
        StepUntil("registration", () => answers.Contains("CreateAccountDone"));
        _client.Send(AccountOptions.OwnVersion + "`" + login + "`" + Password, "Auntefications");
        StepUntil("login", () => answers.Contains("AunteficationsDone"));
        _client.Send(name + "`1", "CreateCharacters");
        StepUntil("the character", () => answers.Contains("CreateCharactersDone"));
        _client.Send(string.Empty, "GetDataAllHero");
        StepUntil("the list", () => id != null);
        _client.Send(id!, "SelectCharacter");
        StepUntil("the character loaded", () => GeneralLoad.instance is { Ended: true });
        StepUntil("the town loaded", () => _client.GameStart && CreateLocations.instance is { IsDestroyed: false, NameLocations: Town } && UILoadLocations.EndLoadLoc);
        Travel(Outskirts);
        StepUntil("the outskirts loaded", () => Arrived(Outskirts));
    }

    // The hero walks into the current location's border marker to the other.
    private static void Travel(string location)
    {
        var hero = GameObject.FindWithTag("Player")!;
        CreateLocations.instance!.LocationsСompound.Single(m => m != null && m.NameLocations == location)!
            .Enter(hero.GetComponent<Duskvale.Engine.Physics.Collider2D>()!);
    }

    private static bool Arrived(string location) =>
        CreateLocations.instance is { IsDestroyed: false } here && here.NameLocations == location && UILoadLocations.EndLoadLoc;

    private static Mob Wolf(int id)
    {
        Assert.True(LocationsData.AllMobs.TryGetValue(id, out var entry), $"no monster {id}");
        var mob = Assert.IsType<Mob>(entry);
        Assert.True(mob.Synchronization);
        Assert.Equal(WolfHealth, mob.MaxHealth.GetValue());
        return mob;
    }

    // Frames of a sixtieth of a second on the fake clock; the server needs a little real time to answer.
    private void StepUntil(string what, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"not reached: {what}; log: {string.Join(" / ", _log.Lines.TakeLast(5))}");
            _runner.Step();
            Thread.Sleep(1);
        }
    }

    private sealed class ServerLog : IServerLog
    {
        private readonly ConcurrentQueue<string> _errors = new();

        public IEnumerable<string> Errors => _errors;

        public void Info(string message)
        {
        }

        public void Error(string message) => _errors.Enqueue(message);
    }
}

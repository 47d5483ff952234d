using System.Globalization;
using System.Net;
using System.Numerics;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.World;
using Duskvale.Server.Monsters;
using Microsoft.Extensions.Time.Testing;

namespace Duskvale.EndToEnd.Tests.MonstersTwoClients;

/// <summary>
/// Two players among the outskirts' wolves against our real server: the game's own client, headless, and a
/// second player speaking the protocol. A kill by either is paid once to its killer, seen by the other, and
/// the monster comes back to both when its time is up on the server's clock, which moves only when the test
/// says so (its timers too).
/// </summary>
[Collection("statics")]
public sealed class MonstersTwoClientsEndToEndTests : IAsyncLifetime
{
    private const string Password = "moonlit-7";
    private const string Outskirts = "Окрестности Вальтемира";
    private const string Cave = "Пещера Теней";
    private const int SkeletonHealth = 220;

    // The outskirts' wolves: shared with the server, 60 health, 1 armour, 20 experience and 5 silver a kill,
    // back after 25 seconds.
    private const int WolfHealth = 60;
    private const int WolfExp = 20;
    private const int WolfSilver = 5;
    private static readonly TimeSpan WolfRespawn = TimeSpan.FromSeconds(25);

    private readonly ServerErrorLog _serverLog = new();
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2030, 1, 1, 0, 0, 1, TimeSpan.Zero));
    private HeadlessGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new HeadlessGame("monsters-e2e", o => o with { Log = _serverLog, Time = _clock });
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [Fact]
    public void A_kill_by_either_player_is_paid_once_seen_by_the_other_and_the_wolf_returns_whole_to_both()
    {
        using var other = _game.Connect();
        other.Play("rover", Password, "Rowan", heroClass: 1);

        // The other player is there first and, a fight's time later, kills the second wolf: the game arrives to find it gone.
        Assert.Empty(other.Enter(Outskirts, -5f, -2f));
        _clock.Advance(new KillOptions().AfterEntry);
        other.Send($"Locations|AttackMob|1|{WolfHealth}");
        other.Expect("DropMob|");
        EnterTheOutskirts("wanderer", "Aldric", _game.Server.EndPoint);
        var me = _game.Client.PlayerData.MyID.ToString(CultureInfo.InvariantCulture);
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
        _game.StepUntil("the wolf hidden", () => wolf.death);
        Assert.False(wolf.GameObject.ActiveSelf);
        Assert.Empty(GameObject.FindObjectsOfType<DeathAnim>(includeInactive: true));
        Assert.Null(wolf.controller!.Target);

        // The same kill reported again pays nothing, and the game hears no second death.
        other.Send($"Locations|AttackMob|0|{WolfHealth}");
        other.Sync();
        Assert.DoesNotContain(other.Unread(), t => t.StartsWith("DropMob|", StringComparison.Ordinal));
        Assert.Contains(_serverLog.Errors, l => l.Contains("is dead already", StringComparison.Ordinal));
        other.Send("Locations|GetDataMob");
        Assert.Equal("DataMobs|0|0|True|1|True|2|False|3|False|4|False|5|False|6|False", other.Expect("DataMobs|"));

        // Short of its time the wolf stays dead; at its time both players are told and the game shows it whole.
        _clock.Advance(WolfRespawn - TimeSpan.FromSeconds(5));
        other.Send("Locations|GetDataMob");
        Assert.StartsWith("DataMobs|0|0|True|", other.Expect("DataMobs|"));
        Assert.True(wolf.death);
        _clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal("MobRespawn|0|1", other.Expect("MobRespawn|0|1"));
        Assert.Equal("MobRespawn|0|0", other.Expect("MobRespawn|0|0"));
        _game.StepUntil("the wolves back", () => !wolf.death && !second.death);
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
        _game.StepUntil("the hero paid", () => StatsHero.EXP.GetValue() == exp + WolfExp);
        Assert.Equal(silver + WolfSilver, Inventory.MeSilver);
        other.Send("Locations|GetDataMob");
        Assert.StartsWith("DataMobs|0|0|True|", other.Expect("DataMobs|"));

        // A wolf the game killed comes back to both as well.
        _clock.Advance(WolfRespawn);
        Assert.Equal("MobRespawn|0|0", other.Expect("MobRespawn|"));
        _game.StepUntil("the wolf back again", () => !wolf.death);
        Assert.Equal(WolfHealth, wolf.Health.GetValue());
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kill_in_the_location_left_behind_does_not_touch_the_monsters_of_the_one_being_entered()
    {
        using var relay = new HeldRelay(_game.Server.EndPoint);
        using var other = _game.Connect();
        other.Play("rover", Password, "Rowan", heroClass: 1);
        other.Enter(Outskirts, 0f, 0f);
        other.Enter(Cave, 0f, 0f);
        EnterTheOutskirts("wanderer", "Aldric", new IPEndPoint(IPAddress.Loopback, relay.Port));
        Travel(Cave);
        _game.StepUntil("the cave loaded", () => Arrived(Cave));
        other.Expect("JoinedLocations|");

        // Back to the outskirts on a slow line: the game has put up the outskirts' wolves while the server,
        // not having heard yet, still has the hero in the cave and tells it of a skeleton killed there.
        relay.Hold();
        _clock.Advance(new KillOptions().AfterEntry);
        Travel(Outskirts);
        _game.StepUntil("the outskirts' wolves in place", () => CreateLocations.instance is { IsDestroyed: false, NameLocations: Outskirts } && LocationsData.AllMobs.ContainsKey(0));
        other.Send($"Locations|AttackMob|0|{SkeletonHealth}");
        other.Expect("DropMob|");
        _game.StepUntil("the cave's kill heard", () => _game.Log.Lines.Any(l => l.Contains("OnIncomingData: Synchronization_Mob|", StringComparison.Ordinal)));
        relay.Release();
        _game.StepUntil("the outskirts loaded", () => Arrived(Outskirts));
        Assert.StartsWith("ExitLocations|", other.Expect("ExitLocations|"));

        var wolf = Wolf(0);
        Assert.False(wolf.death);
        Assert.True(wolf.GameObject.ActiveSelf);
        Assert.Equal(WolfHealth, wolf.Health.GetValue());
    }

    /// <summary>Signs up, makes a character, plays it into the town and walks over the border to the outskirts.</summary>
    private void EnterTheOutskirts(string login, string name, EndPoint server)
    {
        _game.EnterTown(login, Password, name, server);
        Travel(Outskirts);
        _game.StepUntil("the outskirts loaded", () => Arrived(Outskirts));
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
}

using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.Quests;
using Duskvale.Server.World;

namespace Duskvale.Server.Monsters;

/// <summary>
/// The monsters of the locations: which are dead, kills reported by the killer's client and paid
/// once from the kind's drop table, the kill shown to the others there, the return of the dead when
/// their time is up, and forced aggro passed to everybody in the location. A kill pays only from a
/// living hero that has been in the location a moment, at a rate a fight can reach.
/// </summary>
internal sealed class MonstersModule : IServerModule
{
    public const string EventName = "Locations";

    // Returns are looked for at least this often while a monster is dead, so a moved clock is followed too.
    private static readonly TimeSpan MaxSweepWait = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan MinSweepWait = TimeSpan.FromMilliseconds(20);

    /// <summary>Longer forced aggro than any skill gives is a bad report.</summary>
    private const float MaxAggroSeconds = 3600f;

    private readonly Random _random = new();
    private readonly Dictionary<long, KillGuard> _guards = [];
    private IDisposable? _sweep;
    private bool _resumed;

    public void Register(HandlerTable handlers)
    {
        handlers.On(EventName, "GetDataMob", States, RequestAccess.WithCharacter);
        handlers.On(EventName, "AttackMob", Attack, RequestAccess.WithCharacter);
        handlers.On(EventName, "SetAgr", Taunt, RequestAccess.WithCharacter);
        handlers.OnConnected((game, session) =>
        {
            // Deaths from before a restart still have to come back, even if nobody asks.
            if (!_resumed)
            {
                _resumed = true;
                KeepSweeping(game);
                var root = game.Options.ContentRoot;
                var log = game.Log;
                _ = Task.Run(() => MonsterCatalog.For(root, log));
            }
        });

        // A hero's rate outlives its connection, so reconnecting does not refill it; a full one is forgotten.
        handlers.OnDisconnected((game, session) =>
        {
            if (session.CharacterId is { } id && _guards.TryGetValue(id, out var guard) && guard.AtRest)
            {
                _guards.Remove(id);
            }
        });
    }

    /// <summary>Pairs of monster identifier and "dead" for every monster of the hero's location.</summary>
    private void States(Request request)
    {
        if (Location(request) is not { } location)
        {
            return;
        }

        var game = request.Game;
        Sweep(game);
        var count = Catalog(game).In(location).Count;
        var dead = MonsterDeaths.DeadIn(game.Db, location);
        var fields = new string[count * 2];
        for (var i = 0; i < count; i++)
        {
            fields[2 * i] = i.ToString(CultureInfo.InvariantCulture);
            fields[(2 * i) + 1] = dead.Contains(i) ? "True" : "False";
        }

        request.Reply("DataMobs", 0, fields);
        KeepSweeping(game);
    }

    /// <summary>AttackMob|id|maxHealth: the hero killed that monster of its location.</summary>
    private void Attack(Request request)
    {
        if (Location(request) is not { } location)
        {
            return;
        }

        var game = request.Game;
        var args = request.Args;
        if (args.Count != 3 || !TryId(args[1], out var id) || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var maxHealth))
        {
            Drop(request, "a monster number and its maximum health expected");
            return;
        }

        Sweep(game);
        var kind = Catalog(game).Find(location, id);
        if (kind is null)
        {
            Drop(request, $"\"{LogText.Safe(location)}\" has no monster {id}");
            return;
        }

        if (!kind.Shared)
        {
            Drop(request, $"monster {id} (\"{LogText.Safe(kind.Name)}\") is not killed through the server");
            return;
        }

        if (maxHealth != kind.Health)
        {
            Drop(request, $"monster {id} (\"{LogText.Safe(kind.Name)}\") has {kind.Health} health, not {maxHealth}");
            return;
        }

        if (!Events.VillageSiege.For(game).IsOut(game, location, kind.Name))
        {
            Drop(request, $"monster {id} (\"{LogText.Safe(kind.Name)}\") comes only with a siege, and none runs");
            return;
        }

        var session = request.Session;
        var characterId = session.CharacterId!.Value;
        var now = game.Time.GetUtcNow();
        var hero = CharacterStore.Load(game.Db, characterId) ?? throw new InvalidOperationException($"The selected character {characterId} is gone.");
        var options = game.Options.Kills;
        var guard = Guard(game, characterId);
        var inLocation = now - session.Get<Presence>()!.EnteredAt;
        if (hero.Health <= 0)
        {
            Refuse(request, guard, id, "the hero is dead");
            return;
        }

        if (inLocation < options.AfterEntry)
        {
            Refuse(request, guard, id, $"the hero entered {inLocation.TotalSeconds:0.###} s ago, less than {options.AfterEntry.TotalSeconds:0.###} s");
            return;
        }

        if (MonsterDeaths.IsDead(game.Db, location, id))
        {
            Drop(request, $"monster {id} (\"{LogText.Safe(kind.Name)}\") is dead already");
            return;
        }

        if (!guard.TryPay())
        {
            Refuse(request, guard, id, $"more kills than {options.Burst} in a row and one each {options.Interval.TotalSeconds:0.###} s");
            return;
        }

        // The death row is the guard: whoever reports second finds it and is paid nothing.
        if (!MonsterDeaths.Kill(game.Db, location, id, now + kind.Drop.Respawn, characterId))
        {
            Drop(request, $"monster {id} (\"{LogText.Safe(kind.Name)}\") is dead already");
            return;
        }

        var pay = Pay(game, hero, kind);
        request.Reply("DropMob", 0, pay);
        WorldPresence.For(game).SendToLocation(
            game, session, false, "Synchronization_Mob", session.UnitId, "Attack", Number(id), Number(kind.Health));
        KeepSweeping(game);
    }

    /// <summary>SetAgr|id|seconds: the hero forced that monster to chase it; everybody there, the hero too, is told.</summary>
    private void Taunt(Request request)
    {
        if (Location(request) is not { } location)
        {
            return;
        }

        var game = request.Game;
        var args = request.Args;
        if (args.Count != 3 || !TryId(args[1], out var id) || !RelayText.TryFraction(args[2], out var seconds)
            || seconds is < 0 or > MaxAggroSeconds)
        {
            Drop(request, "a monster number and a time in seconds expected");
            return;
        }

        Sweep(game);
        if (Catalog(game).Find(location, id) is not { Shared: true })
        {
            Drop(request, $"\"{LogText.Safe(location)}\" has no shared monster {id}");
            return;
        }

        if (MonsterDeaths.IsDead(game.Db, location, id))
        {
            Drop(request, $"monster {id} is dead");
            return;
        }

        var session = request.Session;
        WorldPresence.For(game).SendToLocation(game, session, true, "Synchronization_Mob", session.UnitId, "SetNewAgr", Number(id));
    }

    /// <summary>Rolls the kill's reward and writes it to the save; returns the fields of "DropMob".</summary>
    private string[] Pay(GameContext game, CharacterRecord hero, MonsterKind kind)
    {
        var db = game.Db;
        var characterId = hero.Id;
        var roll = kind.Drop.Roll(_random);
        var catalog = Inventory.Catalog(game);

        // Silver dropped as an item is paid in the silver field: the client would add it again from the list.
        long silver = roll.Silver;
        var items = new List<ItemAmount>(roll.Items.Count);
        foreach (var item in roll.Items)
        {
            if (item.Key == Inventory.SilverKey)
            {
                silver += (long)(catalog.Find(item.Key)?.Value ?? 0) * item.Count;
            }
            else
            {
                items.Add(item);
            }
        }

        // Experience buffs add their percent to what the kill gives.
        // ...and so does the VIP level.
        var bonus = BuffStore.ExpBonus(db, catalog, characterId, game.Time.GetUtcNow()) + Premium.VipStatus.Bonus(db, characterId);
        var gained = (int)Math.Min(roll.Exp + ((long)roll.Exp * bonus / 100), int.MaxValue);
        var (level, exp) = HeroLevels.Add(hero.Level, hero.Exp, gained);
        db.Execute("UPDATE characters SET level = $l, exp = $e WHERE id = $id", ("$l", level), ("$e", exp), ("$id", characterId));

        // The client holds currencies in 32 bits: pay what fits and report just that.
        var paidSilver = (int)Math.Clamp(silver, 0, Math.Max(Inventory.MaxCurrency - hero.Silver, 0));
        var paidRunes = (int)Math.Clamp(roll.Runes, 0, Math.Max(Inventory.MaxCurrency - hero.AncientRunes, 0));
        Inventory.ChangeSilver(db, characterId, paidSilver);
        Inventory.ChangeRunes(db, characterId, paidRunes);

        // The items travel in "DropMob" only; an "AddItem" as well would put them in the bag twice.
        var given = items.Count > 0 ? Inventory.Give(game, characterId, items, ItemEvent.None) : [];
        CharacterStore.AddKill(db, characterId);
        QuestProgress.Killed(game, characterId, kind.Name, kind.Level);
        QuestProgress.Levelled(game, characterId, level);
        return [Number(gained), Number(paidSilver), Number(paidRunes), ItemList.Write(given.Select(g => g.ToRecord()))];
    }

    /// <summary>Brings back every monster whose time is up and tells the players in its location.</summary>
    private static void Sweep(GameContext game)
    {
        var due = MonsterDeaths.TakeDue(game.Db, game.Time.GetUtcNow());
        if (due.Count == 0)
        {
            return;
        }

        var world = WorldPresence.For(game);
        foreach (var (location, id) in due)
        {
            var targets = world.SessionsIn(location).Where(s => !s.IsClosed).ToArray();
            if (targets.Length > 0)
            {
                game.Send(targets, "MobRespawn", 0, Number(id));
            }
        }
    }

    /// <summary>Keeps one pending sweep while any monster is dead.</summary>
    private void KeepSweeping(GameContext game)
    {
        if (_sweep is not null || MonsterDeaths.NextRespawn(game.Db) is not { } next)
        {
            return;
        }

        var wait = next - game.Time.GetUtcNow();
        wait = wait < MinSweepWait ? MinSweepWait : wait > MaxSweepWait ? MaxSweepWait : wait;
        _sweep = game.Schedule(wait, g =>
        {
            _sweep = null;
            Sweep(g);
            KeepSweeping(g);
        });
    }

    private KillGuard Guard(GameContext game, long characterId)
    {
        if (!_guards.TryGetValue(characterId, out var guard))
        {
            _guards[characterId] = guard = new KillGuard(game.Options.Kills, game.Time);
        }

        return guard;
    }

    /// <summary>A report that may be a script: logged once per quiet time with the count of the others.</summary>
    private static void Refuse(Request request, KillGuard guard, int id, string reason)
    {
        if (guard.Note(reason) is { } line)
        {
            request.Game.Log.Error($"{request.Session}: kill of monster {id} refused: {line}");
        }
    }

    private static string? Location(Request request)
    {
        var location = WorldPresence.LocationOf(request.Session);
        if (location is null)
        {
            request.Game.Log.Error($"{request.Session}: \"{request.Name}\" outside any location, dropped");
        }

        return location;
    }

    private static bool TryId(string text, out int id) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Drop(Request request, string reason) =>
        request.Game.Log.Error($"{request.Session}: \"{LogText.Safe(request.Data)}\" refused: {reason}");

    private static MonsterCatalog Catalog(GameContext game) => MonsterCatalog.For(game.Options.ContentRoot, game.Log);
}

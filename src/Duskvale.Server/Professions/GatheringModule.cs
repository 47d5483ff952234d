using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.World;

namespace Duskvale.Server.Professions;

/// <summary>
/// The gathering nodes of the locations: which are gathered, a gathering decided from the node's
/// content (level, energy, yield, experience), the node shown gathered to everybody there, and its
/// return for everybody when its time is up, also after a restart.
/// </summary>
internal sealed class GatheringModule : IServerModule
{
    // Returns are looked for at least this often while a node is gathered, so a moved clock is followed too.
    private static readonly TimeSpan MaxSweepWait = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan MinSweepWait = TimeSpan.FromMilliseconds(20);

    private IDisposable? _sweep;
    private bool _resumed;

    public void Register(HandlerTable handlers)
    {
        handlers.On("Locations", "GetDataResources", States, RequestAccess.WithCharacter);
        handlers.On("Loot", Loot, RequestAccess.WithCharacter);
        handlers.OnConnected((game, session) =>
        {
            // Nodes gathered before a restart still have to come back, even if nobody asks.
            if (!_resumed)
            {
                _resumed = true;
                KeepSweeping(game);
            }
        });
    }

    /// <summary>"True" (available) or "False" (gathered) for every node of the hero's location, in node order.</summary>
    private void States(Request request)
    {
        if (Location(request) is not { } location)
        {
            return;
        }

        var game = request.Game;
        Sweep(game);
        var gathered = ResourceDepletions.GatheredIn(game.Db, location.Name);
        var fields = new string[location.ResourceCount];
        for (var i = 0; i < fields.Length; i++)
        {
            fields[i] = gathered.Contains(i + 1) ? "False" : "True";
        }

        request.Reply("DataResources", 0, fields);
        KeepSweeping(game);
    }

    /// <summary>Loot|id: the hero gathers that node of its location.</summary>
    private void Loot(Request request)
    {
        if (Location(request) is not { } location)
        {
            return;
        }

        var game = request.Game;
        if (request.Args.Count != 1 || !int.TryParse(request.Args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            || location.Resource(id) is not { } node)
        {
            Drop(request, $"\"{LogText.Safe(location.Name)}\" has no such resource");
            return;
        }

        Sweep(game);
        var characterId = request.Session.CharacterId!.Value;
        var hero = CharacterStore.Load(game.Db, characterId) ?? throw new InvalidOperationException($"The selected character {characterId} is gone.");
        var (level, _) = ProfessionStore.Get(game.Db, characterId, ProfessionStore.Mining);
        if (level < node.ReqLevel)
        {
            Drop(request, $"resource {id} needs mining level {node.ReqLevel}, the hero has {level}");
            return;
        }

        if (hero.Energy <= node.ReqEnergy)
        {
            Drop(request, $"resource {id} needs more than {node.ReqEnergy} energy, the hero has {hero.Energy}");
            return;
        }

        // The depletion row is the guard: whoever comes second finds it and gets nothing.
        if (!ResourceDepletions.Gather(game.Db, location.Name, id, game.Time.GetUtcNow() + node.Respawn, characterId))
        {
            Drop(request, $"resource {id} is gathered already");
            return;
        }

        game.Db.Execute("UPDATE characters SET energy = energy - $e WHERE id = $id", ("$e", node.ReqEnergy), ("$id", characterId));
        ProfessionStore.AddExp(game.Db, characterId, ProfessionStore.Mining, node.AddExp);
        if (node.Item is { } item)
        {
            Inventory.Give(game, characterId, item, node.Num);
        }

        WorldPresence.For(game).SendToLocation(game, request.Session, false, "LootResources", 0, Number(id));
        KeepSweeping(game);
    }

    /// <summary>Brings back every node whose time is up and tells the players in its location.</summary>
    private static void Sweep(GameContext game)
    {
        var due = ResourceDepletions.TakeDue(game.Db, game.Time.GetUtcNow());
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
                game.Send(targets, "ResourcesRespawn", 0, Number(id));
            }
        }
    }

    /// <summary>Keeps one pending sweep while any node is gathered.</summary>
    private void KeepSweeping(GameContext game)
    {
        if (_sweep is not null || ResourceDepletions.NextRespawn(game.Db) is not { } next)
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

    private static LocationScene? Location(Request request)
    {
        var game = request.Game;
        if (WorldPresence.LocationOf(request.Session) is not { } name || LocationCatalog.For(game.Options.ContentRoot, game.Log).Find(name) is not { } location)
        {
            game.Log.Error($"{request.Session}: \"{request.Name}\" outside any location, dropped");
            return null;
        }

        return location;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Drop(Request request, string reason) =>
        request.Game.Log.Error($"{request.Session}: \"{LogText.Safe(request.Text)}\" refused: {reason}");
}

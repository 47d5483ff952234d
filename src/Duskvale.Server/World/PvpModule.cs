using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Logging;

namespace Duskvale.Server.World;

/// <summary>
/// Fights between players. The attacker's client reports a skill's hit on another player; the server judges
/// it: both in the same location, both with player-versus-player mode on, outside the revival locations
/// (their towns are safe), both alive, near each other, with a damage a hero can deal. The victim's health
/// drops in the save; the location sees the bar move ("SetHealth") and the fall ("Death"), the victim's own
/// client takes the hit ("UpdateHelath"). Anything else is logged and changes nothing.
/// </summary>
internal sealed class PvpModule : IServerModule
{
    public const string AttackEvent = "IncomingAttack";

    /// <summary>The farthest a skill reaches, with room for the walk the positions lag behind.</summary>
    public const float Reach = 4f;

    /// <summary>More than any hero deals in one hit.</summary>
    public const int MaxDamage = 100_000;

    private LocationCatalog? _locations;

    public void Register(HandlerTable handlers) => handlers.On(AttackEvent, Attack, RequestAccess.WithCharacter);

    private void Attack(Request request)
    {
        var game = request.Game;
        var attacker = request.Session;
        var args = request.Args;
        if (args.Count != 2 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var unit)
            || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var damage) || damage is < 1 or > MaxDamage)
        {
            Refuse(request, "a unit and a damage of 1 or more expected");
            return;
        }

        var world = WorldPresence.For(game);
        var from = attacker.Get<Presence>();
        var to = world.ByUnit(unit);
        string? problem = (from, to) switch
        {
            (null, _) => "the attacker is in no location",
            (_, null) => "no such player is in a location",
            _ when to.Session == attacker => "a hero cannot strike itself",
            _ when to.Location != from.Location => "the target is in another location",
            _ when attacker.Get<PvpState>()?.On != true => "the attacker's PvP mode is off",
            _ when to.Session.Get<PvpState>()?.On != true => "the target's PvP mode is off",
            _ when Locations(game).Find(from.Location) is { IsRevivalLocation: true } => "no fights in a revival location",
            _ when Distance(from, to) > Reach => "the target is out of reach",
            _ => null,
        };
        if (problem is not null)
        {
            Refuse(request, problem);
            return;
        }

        var db = game.Db;
        var hero = CharacterStore.Load(db, from!.CharacterId);
        var victim = CharacterStore.Load(db, to!.CharacterId);
        if (hero is not { Health: > 0 } || victim is not { Health: > 0 })
        {
            Refuse(request, "the attacker or the target is dead");
            return;
        }

        var health = Math.Max(victim.Health - damage, 0);
        CharacterStore.SetHealth(db, victim.Id, health);
        game.Send(to.Session, "UpdateHelath", health - victim.Health);
        world.SendToLocation(game, to.Session, false, "SetHealth", to.UnitId, health.ToString(CultureInfo.InvariantCulture));
        if (health == 0)
        {
            world.SendToLocation(game, to.Session, false, "Death", to.UnitId);
            game.Log.Info($"{attacker}: struck down unit {to.UnitId} in {from.Location}");
        }
    }

    private static float Distance(Presence a, Presence b) => MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y)));

    private static void Refuse(Request request, string problem) =>
        request.Game.Log.Error($"{request.Session}: \"{request.Name}\" with \"{LogText.Safe(request.Data)}\" refused: {problem}");

    private LocationCatalog Locations(GameContext game) => _locations ??= LocationCatalog.For(game.Options.ContentRoot, game.Log);
}

using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.World;

namespace Duskvale.Server.Events;

/// <summary>
/// Taking the timed events: the daily gold chest gives its chest item once a day (and once more after each
/// advertisement), the boss dungeon closes until midnight once its boss falls. A refused claim changes
/// nothing and sends the stored state back, so the client shows the truth again.
/// </summary>
internal sealed class EventsModule : IServerModule
{
    public const string CompletedEvent = "EventCompleted";
    public const string StateEvent = "EventsParam";

    /// <summary>What the daily chest gives: a chest item the player opens like any other.</summary>
    public const string DailyChestItem = "[CH]Золотой сундук";

    public void Register(HandlerTable handlers) => handlers.On(CompletedEvent, Completed, RequestAccess.WithCharacter);

    /// <summary>"EventsParam|0|boss|chest": the stored state of both events, to the hero's connections.</summary>
    public static void TellState(GameContext game, CharacterRecord hero)
    {
        var owners = game.Sessions.Where(s => s.CharacterId == hero.Id && !s.IsClosed).ToArray();
        if (owners.Length > 0)
        {
            game.Send(owners, StateEvent, 0, EventStore.Fields(game.Db, hero, game.Time.GetUtcNow(), game.Time));
        }
    }

    private static void Completed(Request request)
    {
        var game = request.Game;
        var hero = CharacterStore.Load(game.Db, request.Session.CharacterId!.Value)
            ?? throw new InvalidOperationException($"The selected character {request.Session.CharacterId} is gone.");
        var now = game.Time.GetUtcNow().ToUnixTimeSeconds();
        var today = EventDay.Today(game.Time);
        var state = EventStore.IsEvent(request.Data) ? EventStore.Load(game.Db, hero, request.Data, today) : null;
        var problem = state is null ? "no such event"
            : !state.IsAvailable(now) ? "it is not open now"
            : state.Name == EventStore.Boss && !state.Passed ? "the hero has not found the dungeon yet"
            : state.Name == EventStore.Boss && WorldPresence.LocationOf(request.Session) != BossDungeon.Hall ? "the hero is not in the boss's hall"
            : null;
        if (problem is not null)
        {
            game.Log.Info($"{request.Session}: \"{CompletedEvent}\" with \"{LogText.Safe(request.Data)}\" refused: {problem}");
            TellState(game, hero);
            return;
        }

        EventStore.Close(game.Db, hero.Id, state!.Name, EventDay.NextMidnight(game.Time));
        if (state.Name == EventStore.DailyChest)
        {
            Inventory.Give(game, hero.Id, DailyChestItem, 1);
        }
        else
        {
            // The boss falls once per opening: closing the event above is what keeps a second report from paying.
            request.Reply("DropMob", 0, BossDungeon.Pay(game, hero));
            TellState(game, hero);
        }
    }
}

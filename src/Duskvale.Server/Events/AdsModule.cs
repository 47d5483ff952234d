/*
 * Guards rewarded advertisements with a two-step exchange: Show checks that the reward could be
 * given and stores an AdView in the session, and a later reward request is measured against that
 * view before anything is written. Each check returns null to go ahead or a Why, whose Problem
 * goes to the log and whose Reason goes to the client. Both rewards clear the view, so a showing
 * pays once. An event reward is written through EventStore at once, while a revive leaves a
 * ReviveGrant in the session for TakeRevive to consume.
 */
using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Logging;
using Duskvale.Server.Net;

namespace Duskvale.Server.Events;

/// <summary>
/// Rewarded advertisements. The server hands out the advertisement ("AdMob|Show|kind[|event]" answered with
/// "AdMob|0|Ready|kind|seconds") and grants its reward only when asked after it has run its whole length on the
/// server's own clock, once per showing and within the daily limits: an event opens again
/// ("EventsParam|0|AD|name"), a dead hero may revive where it fell. Refusals answer "AdMob|0|Refused|reason"
/// and change nothing.
/// </summary>
internal sealed class AdsModule : IServerModule
{
    public const string EventName = "AdMob";
    public const string Revive = "Revive";
    public const string Event = "Event";

    /// <summary>Refusal reasons the client explains.</summary>
    public const string Limit = "Limit";
    public const string NotWatched = "NotWatched";
    /// <summary>
    /// Also answers an unknown event or advertisement kind, not only a living hero or an event that
    /// is already open.
    /// </summary>
    public const string NotNeeded = "NotNeeded";

    // The client's countdown and the server's clock may start a moment apart.
    private static readonly TimeSpan Slack = TimeSpan.FromSeconds(1);

    public void Register(HandlerTable handlers)
    {
        handlers.On(EventName, "Show", Show, RequestAccess.WithCharacter);
        handlers.On(EventName, Event, EventReward, RequestAccess.WithCharacter);
        handlers.On(EventName, Revive, ReviveReward, RequestAccess.WithCharacter);
    }

    /// <summary>Whether the hero may revive where it fell: an advertisement was watched for it. Used up by the revival.</summary>
    public static bool TakeRevive(Session session)
    {
        if (session.Get<ReviveGrant>() is null)
        {
            return false;
        }

        // Cleared before the caller hears yes, so a second call for the same grant returns false.
        session.Set<ReviveGrant>(null);
        return true;
    }

    private static void Show(Request request)
    {
        var game = request.Game;
        var hero = Hero(request);
        var kind = request.Arg(1);
        var name = request.Arg(2);
        // The limits are checked before the showing, so nobody watches an advertisement that could
        // not pay. A missing kind falls to the last arm, which is why kind and name can be used as
        // non-null further down.
        var problem = kind switch
        {
            Revive => ReviveProblem(game, hero),
            Event => name is not null && EventStore.IsEvent(name) ? EventProblem(game, hero, name) : new Why("no such event", NotNeeded),
            _ => new Why("no such advertisement", NotNeeded),
        };
        if (problem is not null)
        {
            Refuse(request, problem.Value);
            return;
        }

        // Replaces any earlier view, so asking again restarts the clock. The name is kept for
        // events only, since a revive is later matched against a null name.
        request.Session.Set(new AdView(kind!, kind == Event ? name : null, game.Time.GetUtcNow()));
        // Rounded up to whole seconds, so a length of 2.5 s is sent as 3 and the client does not
        // count down to less than the server demands.
        request.Reply(EventName, 0, "Ready", kind!, ((int)Math.Ceiling(game.Options.Events.AdLength.TotalSeconds)).ToString(CultureInfo.InvariantCulture));
    }

    private static void EventReward(Request request)
    {
        var game = request.Game;
        var hero = Hero(request);
        var name = request.Arg(1) ?? string.Empty;
        // The event's own state is checked again after the watching, because it may have opened or
        // reached its limit since Show.
        var problem = EventStore.IsEvent(name) ? Watched(request, Event, name) ?? EventProblem(game, hero, name) : new Why("no such event", NotNeeded);
        if (problem is not null)
        {
            Refuse(request, problem.Value);
            return;
        }

        var today = EventDay.Today(game.Time);
        // Load counts only today's advertisements: 3 stored yesterday read as 0 and are saved as
        // 1. The opening time becomes now, so the event is available at once.
        EventStore.OpenByAd(game.Db, hero.Id, EventStore.Load(game.Db, hero, name, today), game.Time.GetUtcNow().ToUnixTimeSeconds(), today);
        request.Session.Set<AdView>(null);
        request.Reply(EventsModule.StateEvent, 0, "AD", name);
    }

    private static void ReviveReward(Request request)
    {
        var game = request.Game;
        var hero = Hero(request);
        var problem = Watched(request, Revive, null) ?? ReviveProblem(game, hero);
        if (problem is not null)
        {
            Refuse(request, problem.Value);
            return;
        }

        var today = EventDay.Today(game.Time);
        var used = RevivesToday(game, hero.Id, today);
        // Each character has one row, overwritten on a new day: yesterday's count is not matched
        // by RevivesToday, so the first revive today stores 1.
        game.Db.Execute(
            "INSERT INTO character_ad_revives (character_id, day, count) VALUES ($c, $d, $n) ON CONFLICT (character_id) DO UPDATE SET day = $d, count = $n",
            ("$c", hero.Id), ("$d", today), ("$n", used + 1));
        request.Session.Set<AdView>(null);
        // The daily count is spent above, when the grant is made, and not when the hero revives.
        request.Session.Set(new ReviveGrant());
        request.Reply(EventName, 0, "Granted", Revive);
    }

    // The showing asked for this reward and has run its length.
    private static Why? Watched(Request request, string kind, string? name)
    {
        var view = request.Session.Get<AdView>();
        if (view is null || view.Kind != kind || view.EventName != name)
        {
            return new Why("no advertisement of that kind was shown", NotWatched);
        }

        var ran = request.Game.Time.GetUtcNow() - view.Started;
        // With a length of 15 s, 14.0 s passes (15 is not below 15) and 13.9 s is refused.
        return ran + Slack < request.Game.Options.Events.AdLength
            ? new Why($"the advertisement ran {ran.TotalSeconds:0.#} s of {request.Game.Options.Events.AdLength.TotalSeconds:0.#}", NotWatched)
            : null;
    }

    private static Why? EventProblem(GameContext game, CharacterRecord hero, string name)
    {
        // The limit is tested first, so a hero without advertisements left hears Limit even while
        // the event is open. With 3 allowed, counts 0 to 2 pass.
        var state = EventStore.Load(game.Db, hero, name, EventDay.Today(game.Time));
        return state.AdsToday >= game.Options.Events.AdsPerEvent ? new Why("today's advertisements for the event are used up", Limit)
            : state.IsAvailable(game.Time.GetUtcNow().ToUnixTimeSeconds()) ? new Why("the event is open already", NotNeeded)
            : null;
    }

    private static Why? ReviveProblem(GameContext game, CharacterRecord hero) =>
        hero.Health > 0 ? new Why("the hero is alive", NotNeeded)
        : RevivesToday(game, hero.Id, EventDay.Today(game.Time)) >= game.Options.Events.AdRevivesPerDay ? new Why("today's revives are used up", Limit)
        : null;

    /// <summary>
    /// A missing row, or one from another day, gives null and counts as 0.
    /// </summary>
    private static int RevivesToday(GameContext game, long characterId, int today) => Convert.ToInt32(
        game.Db.Scalar("SELECT count FROM character_ad_revives WHERE character_id = $c AND day = $d", ("$c", characterId), ("$d", today)) ?? 0,
        CultureInfo.InvariantCulture);

    private static CharacterRecord Hero(Request request) => CharacterStore.Load(request.Game.Db, request.Session.CharacterId!.Value)
        ?? throw new InvalidOperationException($"The selected character {request.Session.CharacterId} is gone.");

    private static void Refuse(Request request, Why why)
    {
        request.Game.Log.Info($"{request.Session}: \"{EventName}\" with \"{LogText.Safe(request.Data)}\" refused: {why.Problem}");
        request.Reply(EventName, 0, "Refused", why.Reason);
    }

    private readonly record struct Why(string Problem, string Reason);

    /// <summary>
    /// Carries no data: its presence in the session is the permission.
    /// </summary>
    private sealed record ReviveGrant;
}

using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.World;

namespace Duskvale.Server.Professions;

/// <summary>
/// A catch attempt: every attempt spends one bait and gives 10 fishing experience, as the hero's client
/// counts it; a catch gives the fish, which must be one that bites at a spot of the hero's location
/// that the hero's fishing level reaches. Without bait nothing happens.
/// </summary>
internal sealed class FishingModule : IServerModule
{
    public const int ExpPerAttempt = 10;

    private bool _baitMissingLogged;

    public void Register(HandlerTable handlers) => handlers.On("Fishing", Attempt, RequestAccess.WithCharacter);

    /// <summary>Fishing|true|fishKey or Fishing|false.</summary>
    private void Attempt(Request request)
    {
        var game = request.Game;
        var args = request.Args;
        var caught = args is ["true", { Length: > 0 }];
        if (!caught && args is not ["false"])
        {
            Drop(request, "\"true|\" and a fish, or \"false\", expected");
            return;
        }

        if (WorldPresence.LocationOf(request.Session) is not { } name
            || LocationCatalog.For(game.Options.ContentRoot, game.Log).Find(name) is not { FishingSpots.Count: > 0 } location)
        {
            Drop(request, "the hero is at no fishing spot");
            return;
        }

        if (Bait(game) is not { } bait)
        {
            Drop(request, "the content names no bait");
            return;
        }

        var characterId = request.Session.CharacterId!.Value;
        var (level, _) = ProfessionStore.Get(game.Db, characterId, ProfessionStore.Fishing);
        if (caught && !location.FishingSpots.Any(s => s.ReqLevel <= level && s.Fish.Contains(args[1], StringComparer.Ordinal)))
        {
            Drop(request, $"\"{LogText.Safe(args[1])}\" does not bite at a spot of \"{LogText.Safe(location.Name)}\" for fishing level {level}");
            return;
        }

        // The client takes its own bait out of the bag; telling it again would take a second one.
        if (!Inventory.Take(game, characterId, [new ItemAmount(bait, 1)], ItemEvent.None))
        {
            Drop(request, "the hero has no bait");
            return;
        }

        ProfessionStore.AddExp(game.Db, characterId, ProfessionStore.Fishing, ExpPerAttempt);
        if (caught)
        {
            Inventory.Give(game, characterId, args[1], 1);
        }
    }

    private string? Bait(GameContext game)
    {
        var bait = FishingBait.Key(game.Options.ContentRoot);
        if (bait is null && !_baitMissingLogged)
        {
            _baitMissingLogged = true;
            game.Log.Error($"\"{FishingBait.InterfacePrefab}\" names no fishing bait; catches are refused.");
        }

        return bait;
    }

    private static void Drop(Request request, string reason) =>
        request.Game.Log.Error($"{request.Session}: \"{LogText.Safe(request.Text)}\" refused: {reason}");
}

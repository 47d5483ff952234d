using Duskvale.Server.Characters;
using Duskvale.Server.Content;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Shops;

/// <summary>
/// Improving a piece of equipment by one level with a stone and, optionally, a luck scroll. The server rolls
/// with the chance the client shows; the stone and scroll are used up either way, a failure destroys the
/// piece. The client applies the outcome itself, so nothing but the outcome is sent.
/// </summary>
internal sealed class ImprovementModule : IServerModule
{
    public const string RequestEvent = "GetResult_Improvement";
    public const string ResultEvent = "Result_Improvement";

    public const int MaxLevel = 7;
    public const string Success = "1";
    public const string Failure = "2";

    public void Register(HandlerTable handlers) => handlers.On(RequestEvent, Improve, RequestAccess.WithCharacter);

    /// <summary>Percent chance of raising a piece at <paramref name="level"/> with a scroll bonus of <paramref name="bonus"/>.</summary>
    public static int Chance(int level, int bonus) => 100 + bonus - (level * 13 / 2);

    private static void Improve(Request request)
    {
        var game = request.Game;
        var me = request.Session.CharacterId!.Value;
        var catalog = Inventory.Catalog(game);
        var problem = Check(request, catalog, out var records);
        if (problem is null)
        {
            var piece = records[0];
            var level = piece.Improvement!.Value;
            var scroll = records.Count == 3 ? catalog.Find(records[2].Key)!.Grindstone!.Value : 0;
            List<ItemAmount> used = [new(records[1].Key, 1)];
            if (records.Count == 3)
            {
                used.Add(new(records[2].Key, 1));
            }

            if (!Inventory.Take(game, me, used, ItemEvent.None))
            {
                problem = "the stone or scroll is not in the bag";
            }
            else
            {
                var success = game.Options.Dice.Next(100) < Chance(level, scroll);
                if (success)
                {
                    game.Db.Execute(
                        "UPDATE character_items SET improvement = improvement + 1 WHERE character_id = $c AND place = $p AND item_id = $id",
                        ("$c", me), ("$p", CharacterStore.BagPlace), ("$id", piece.Id));
                }
                else if (!Inventory.TakeNamed(game, me, [piece with { Count = 1 }], ItemEvent.None))
                {
                    throw new InvalidOperationException($"Item {piece.Id} left the bag of character {me} during its improvement.");
                }

                game.Log.Info($"{request.Session}: \"{LogText.Safe(piece.Key)}\" {piece.Id} at level {level}, chance {Chance(level, scroll)}%: {(success ? "raised" : "lost")}");
                request.Reply(ResultEvent, 0, success ? Success : Failure);
                return;
            }
        }

        game.Log.Info($"{request.Session}: \"{RequestEvent}\" with \"{LogText.Safe(request.Data)}\" refused: {problem}");
        game.SendErrorWait(request.Session);
    }

    private static string? Check(Request request, ItemCatalog catalog, out List<ItemRecord> records)
    {
        var game = request.Game;
        var me = request.Session.CharacterId!.Value;
        if (!ItemList.TryParse(request.Data, catalog, out records, out var error))
        {
            return error;
        }

        if (records.Count is not (2 or 3))
        {
            return "the piece, a stone and perhaps a scroll expected";
        }

        var kind = catalog.Find(records[0].Key)!;
        if (!kind.Equip || !kind.HasStats || kind.IsStacked)
        {
            return "only equipment is improved";
        }

        // The stored level decides: a record claiming another one is not the held piece.
        if (Inventory.Find(game.Db, me, records[0]) is not { } held || held.Improvement != records[0].Improvement)
        {
            return "the piece is not in the bag at that level";
        }

        if (held.Improvement >= MaxLevel)
        {
            return $"the piece is at level {MaxLevel} already";
        }

        if (catalog.Find(records[1].Key)!.Grindstone is not 0)
        {
            return "the second item is no improvement stone";
        }

        if (records.Count == 3 && catalog.Find(records[2].Key)!.Grindstone is not > 0)
        {
            return "the third item is no luck scroll";
        }

        return null;
    }
}

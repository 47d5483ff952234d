using Duskvale.Server.Game;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Items;

/// <summary>
/// Eating food or drinking a potion: the client has already taken one unit and started the buff, so the
/// server takes that unit from the bag without telling it and keeps the buff with its end time, so it comes
/// back with the character. A request naming something else, or an item not held, is logged and dropped.
/// </summary>
internal sealed class ConsumablesModule : IServerModule
{
    public const string UseEvent = "AddBaff";

    private static readonly string[] Consumables = ["еда", "зелье"];

    public void Register(HandlerTable handlers) => handlers.On(UseEvent, Use, RequestAccess.WithCharacter);

    private static void Use(Request request)
    {
        var game = request.Game;
        var catalog = Inventory.Catalog(game);
        string? problem = null;
        List<ItemRecord> records = [];
        if (request.Args.Count != 2 || !ItemList.TryParse(request.Args[1], catalog, out records, out _))
        {
            problem = "an item key and its record expected";
        }
        else if (records.Count != 1 || records[0].Key != request.Args[0])
        {
            problem = "one record of the named item expected";
        }
        else if (!Consumables.Contains(catalog.Find(records[0].Key)!.TypeItem))
        {
            problem = "it is neither food nor a potion";
        }
        else if (!Inventory.TakeNamed(game, request.Session.CharacterId!.Value, [records[0] with { Count = 1 }], ItemEvent.None))
        {
            problem = "it is not in the bag";
        }

        if (problem is not null)
        {
            game.Log.Error($"{request.Session}: \"{request.Name}\" with \"{LogText.Safe(request.Data)}\" dropped: {problem}");
            return;
        }

        BuffStore.Start(game.Db, catalog, request.Session.CharacterId!.Value, catalog.Find(records[0].Key)!, game.Time.GetUtcNow());
    }
}

/*
 * Answers three requests from a client with a selected character: list a chest item's possible
 * contents, open a chest item from the bag, and open a chest standing in the world. The chest
 * tables come from TradeCatalog, bag changes go through Inventory, and world openings are recorded
 * in character_chests. Both opening handlers run their checks as one chain that ends with the step
 * that changes state, so a refused request has taken or stored nothing. What the chest holds is
 * given only after that step.
 */
using System.Globalization;
using System.Text;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Shops;

/// <summary>
/// Chest items and the chests that stand in the world. A chest item shows what it may hold and, opened,
/// gives one of those (rolled by weight) while one chest unit is used up. A world chest is opened once per
/// character: the opening is stored with what it gives, and a second one is refused.
/// </summary>
internal sealed class ChestModule : IServerModule
{
    public const string ContentsEvent = "GetDataChest";
    public const string OpenEvent = "OpenChest";
    public const string WorldEvent = "IdChestOpen";
    /// <summary>
    /// Carries both answers about chest items; the first argument tells them apart, "Items" for the
    /// contents and "Drop" for what was won.
    /// </summary>
    public const string AnswerEvent = "RewardChest";

    /// <summary>
    /// The handlers read CharacterId without a null check, which relies on the WithCharacter access
    /// asked for here.
    /// </summary>
    public void Register(HandlerTable handlers)
    {
        handlers.On(ContentsEvent, Contents, RequestAccess.WithCharacter);
        handlers.On(OpenEvent, Open, RequestAccess.WithCharacter);
        handlers.On(WorldEvent, OpenWorldChest, RequestAccess.WithCharacter);
    }

    /// <summary>"key#contents#total weight#" then one counted record per possible content; a non-stacked one carries number 0.</summary>
    public static string ContentsText(string chestKey, IReadOnlyList<ChestLoot> loot, Func<string, bool> hasStats, Func<string, bool> isStacked)
    {
        // Only the sum of the weights is written, not the single ones: two contents of weights 1
        // and 3 start the text with "key#2#4#".
        var text = new StringBuilder()
            .Append(chestKey).Append('#')
            .Append(loot.Count.ToString(CultureInfo.InvariantCulture)).Append('#')
            .Append(loot.Sum(l => l.Weight).ToString(CultureInfo.InvariantCulture)).Append('#');
        foreach (var entry in loot)
        {
            new ItemRecord(entry.Key, isStacked(entry.Key) ? null : 0, hasStats(entry.Key) ? 0 : null, entry.Count).AppendTo(text);
        }

        return text.ToString();
    }

    /// <summary>
    /// The catalog is cached per content folder, so calling this on each request reads the files
    /// only the first time.
    /// </summary>
    private static TradeCatalog Trade(GameContext game) => TradeCatalog.For(game.Options.ContentRoot, Inventory.Catalog(game), game.Log);

    private static void Contents(Request request)
    {
        var game = request.Game;
        var catalog = Inventory.Catalog(game);
        if (!Trade(game).Chests.TryGetValue(request.Data, out var loot))
        {
            Refuse(request, "no chest item of the content");
            return;
        }

        // The keys in the loot were resolved against an item catalog at load, which is why Find is
        // taken as non-null.
        request.Reply(AnswerEvent, 0, "Items", ContentsText(request.Data, loot, k => catalog.Find(k)!.HasStats, k => catalog.Find(k)!.IsStacked));
    }

    private static void Open(Request request)
    {
        var game = request.Game;
        var me = request.Session.CharacterId!.Value;
        var catalog = Inventory.Catalog(game);
        IReadOnlyList<ChestLoot>? loot = null;
        // The first failing check gives the text and stops the chain. TakeNamed must stay last
        // because it removes the chest; Count = 1 uses up one unit whatever count the client
        // named.
        var problem = !ItemList.TryParse(request.Data, catalog, out var records, out var error) ? error
            : records.Count != 1 ? "one chest record expected"
            : !Trade(game).Chests.TryGetValue(records[0].Key, out loot) ? "no chest item of the content"
            : !Inventory.TakeNamed(game, me, [records[0] with { Count = 1 }], ItemEvent.None) ? "the chest is not in the bag"
            : null;
        if (problem is not null)
        {
            Refuse(request, problem);
            return;
        }

        // The catalog keeps only non-empty lists with weights of at least 1, so the total is
        // positive.
        var roll = game.Options.Dice.Next(loot!.Sum(l => l.Weight));
        // Each step subtracts a weight from the roll, and the entry that takes it below zero wins.
        // With weights 1 and 3, a roll of 0 gives the first entry and 1 to 3 the second.
        var won = loot!.First(l => (roll -= l.Weight) < 0);
        var given = Inventory.Give(game, me, [new ItemAmount(won.Key, won.Count)], ItemEvent.None);

        // One record, the units won: for a non-stacked item the first piece stands for them.
        request.Reply(AnswerEvent, 0, "Drop", ItemList.Write([given[0].ToRecord() with { Count = won.Count }]));
    }

    private static void OpenWorldChest(Request request)
    {
        var game = request.Game;
        var me = request.Session.CharacterId!.Value;
        var hero = CharacterStore.Load(game.Db, me) ?? throw new InvalidOperationException($"The selected character {me} is gone.");
        WorldChest? chest = null;
        // The insert stays last: it marks the chest as opened, and 0 changed rows means the mark
        // existed already. Placed earlier, it would use up the chest for a hero standing
        // elsewhere. NumberStyles.None accepts digits only, without sign or spaces.
        var problem = !int.TryParse(request.Data, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? "a chest number expected"
            : !Trade(game).WorldChests.TryGetValue(id, out chest) ? "no chest of that number stands in the world"
            : chest.Location != hero.Location ? $"the chest stands in \"{chest.Location}\", not where the hero is"
            : game.Db.Execute("INSERT OR IGNORE INTO character_chests (character_id, chest_id) VALUES ($c, $id)", ("$c", me), ("$id", id)) == 0 ? "it was opened before"
            : null;
        if (problem is not null)
        {
            // This refusal is only logged; unlike Refuse, it sends no error to the client.
            game.Log.Info($"{request.Session}: \"{WorldEvent}\" with \"{LogText.Safe(request.Data)}\" refused: {problem}");
            return;
        }

        Inventory.Give(game, me, chest!.Items);
    }

    private static void Refuse(Request request, string problem)
    {
        request.Game.Log.Info($"{request.Session}: \"{request.Name}\" with \"{LogText.Safe(request.Data)}\" refused: {problem}");
        request.Game.SendErrorWait(request.Session);
    }
}

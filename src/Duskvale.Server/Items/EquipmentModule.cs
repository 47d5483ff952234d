using Duskvale.Content;
using Duskvale.Server.Characters;
using Duskvale.Server.Content;
using Duskvale.Server.Game;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Items;

/// <summary>
/// Putting items on and taking them off. The client applies both at once and expects no answer; the server
/// moves the named item between the bag and the worn list so the save holds what the player wears. A request
/// naming an item the character does not hold there, or one it may not wear, is logged and dropped.
/// A full slot is emptied the way the client empties it (both weapons for a two-handed one, the earliest
/// weapon or ring of two, the one item of any other kind), so the worn list stays wearable even when the
/// client's take-off for the displaced item never comes; that take-off then finds it in the bag already.
/// </summary>
internal sealed class EquipmentModule : IServerModule
{
    public const string EquipEvent = "EquipItem";
    public const string UnEquipEvent = "UnEquipItem";
    public const string EquipPetEvent = "EquipPet";
    public const string DeEquipPetEvent = "DeEquipPet";
    public const string CompanionType = "помощь";
    public const string CompanionPrefix = "[PET]";

    public void Register(HandlerTable handlers)
    {
        handlers.On(EquipEvent, Equip, RequestAccess.WithCharacter);
        handlers.On(UnEquipEvent, UnEquip, RequestAccess.WithCharacter);
        handlers.On(EquipPetEvent, EquipPet, RequestAccess.WithCharacter);
        handlers.On(DeEquipPetEvent, DeEquipPet, RequestAccess.WithCharacter);
    }

    private static void Equip(Request request)
    {
        if (Named(request) is not var (record, kind))
        {
            return;
        }

        var game = request.Game;
        var characterId = request.Session.CharacterId!.Value;
        var hero = CharacterStore.Load(game.Db, characterId)
            ?? throw new InvalidOperationException($"The selected character {characterId} is gone.");

        // The client refuses these itself; a request for one comes from a broken or hostile client.
        var problem = !kind.Equip ? "it is not equipment"
            : hero.Level < kind.ReqLevel ? $"it needs level {kind.ReqLevel}"
            : kind.IsWeapon && kind.WeaponClass >= 0 && kind.WeaponClass != hero.Class ? $"it is a weapon of class {kind.WeaponClass}"
            : Inventory.Find(game.Db, characterId, record) is null ? "it is not in the bag"
            : null;
        if (problem is not null)
        {
            Drop(request, problem);
            return;
        }

        var catalog = Inventory.Catalog(game);
        foreach (var worn in Displaced(Inventory.Worn(game.Db, characterId), kind, catalog))
        {
            Inventory.MoveToBag(game.Db, characterId, worn.Id!.Value);
            game.Log.Info($"{request.Session}: \"{LogText.Safe(worn.Key)}\" {worn.Id} taken off for \"{LogText.Safe(kind.Key)}\" {record.Id}");
        }

        Inventory.MoveToWorn(game.Db, characterId, record.Id!.Value);
    }

    /// <summary>The worn items that putting on <paramref name="kind"/> sends back to the bag, as the client does.</summary>
    public static IReadOnlyList<HeldItem> Displaced(IReadOnlyList<HeldItem> worn, ItemKind kind, ItemCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(worn);
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(catalog);
        var kinds = worn.Select(w => (Item: w, Kind: catalog.Find(w.Key))).Where(w => w.Kind is not null).ToList();
        if (kind.IsWeapon)
        {
            var weapons = kinds.Where(w => w.Kind!.IsWeapon).ToList();
            if (kind.IsTwoHanded)
            {
                return weapons.Select(w => w.Item).ToArray();
            }

            var big = weapons.Where(w => w.Kind!.IsTwoHanded).Select(w => w.Item).ToArray();
            if (big.Length > 0)
            {
                return big;
            }

            return weapons.Count >= 2 ? [weapons[0].Item] : [];
        }

        if (kind.IsRing)
        {
            var rings = kinds.Where(w => w.Kind!.IsRing).ToList();
            return rings.Count >= 2 ? [rings[0].Item] : [];
        }

        return kinds.Where(w => !w.Kind!.IsWeapon && !w.Kind.IsRing && w.Kind.TypeItem == kind.TypeItem).Select(w => w.Item).ToArray();
    }

    private static void UnEquip(Request request)
    {
        if (Named(request) is not var (record, _))
        {
            return;
        }

        var game = request.Game;
        var characterId = request.Session.CharacterId!.Value;
        if (!Inventory.Worn(game.Db, characterId).Any(w => w.Key == record.Key && w.Id == record.Id))
        {
            if (Inventory.Find(game.Db, characterId, record) is not null)
            {
                // Sent back already when the item that took its slot was put on.
                game.Log.Info($"{request.Session}: \"{UnEquipEvent}\" for \"{LogText.Safe(record.Key)}\" {record.Id}, already in the bag");
                return;
            }

            Drop(request, "it is not worn");
            return;
        }

        Inventory.MoveToBag(game.Db, characterId, record.Id!.Value);
    }

    // The creature of a worn companion: nothing is stored apart from the worn item itself, but a key the
    // other players could not load, or a companion the character does not wear, is refused.
    private static void EquipPet(Request request)
    {
        var key = request.Data;
        if (!key.StartsWith(CompanionPrefix, StringComparison.Ordinal) || ContentKeys.HasPathParts(key) || key.Contains('|', StringComparison.Ordinal))
        {
            Drop(request, "not a companion key");
            return;
        }

        var game = request.Game;
        var catalog = Inventory.Catalog(game);
        if (!Inventory.Worn(game.Db, request.Session.CharacterId!.Value).Any(w => catalog.Find(w.Key) is { TypeItem: CompanionType }))
        {
            Drop(request, "no companion is worn");
            return;
        }

        // Those who come into the location later see it in the hero's unit record.
        request.Session.Set(new World.WornCompanion(key));
    }

    private static void DeEquipPet(Request request)
    {
        if (request.Data.Length > 0)
        {
            Drop(request, "no data expected");
            return;
        }

        request.Session.Set<World.WornCompanion>(null);
    }

    // The one non-stacked item of a known kind the request names.
    private static (ItemRecord Record, ItemKind Kind)? Named(Request request)
    {
        var catalog = Inventory.Catalog(request.Game);
        if (!ItemList.TryParse(request.Data, catalog, out var records, out var error))
        {
            Drop(request, error);
            return null;
        }

        if (records.Count != 1 || records[0].Id is null)
        {
            Drop(request, "one non-stacked item expected");
            return null;
        }

        return (records[0], catalog.Find(records[0].Key)!);
    }

    private static void Drop(Request request, string why) =>
        request.Game.Log.Error($"{request.Session}: \"{request.Name}\" with \"{LogText.Safe(request.Data)}\" dropped: {why}");
}

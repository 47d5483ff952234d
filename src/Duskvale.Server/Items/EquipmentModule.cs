using Duskvale.Server.Characters;
using Duskvale.Server.Content;
using Duskvale.Server.Game;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Items;

/// <summary>
/// Putting items on and taking them off. The client applies both at once and expects no answer; the server
/// moves the named item between the bag and the worn list so the save holds what the player wears. A request
/// naming an item the character does not hold there, or one it may not wear, is logged and dropped.
/// </summary>
internal sealed class EquipmentModule : IServerModule
{
    public const string EquipEvent = "EquipItem";
    public const string UnEquipEvent = "UnEquipItem";

    public void Register(HandlerTable handlers)
    {
        handlers.On(EquipEvent, Equip, RequestAccess.WithCharacter);
        handlers.On(UnEquipEvent, UnEquip, RequestAccess.WithCharacter);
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

        Inventory.MoveToWorn(game.Db, characterId, record.Id!.Value);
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
            Drop(request, "it is not worn");
            return;
        }

        Inventory.MoveToBag(game.Db, characterId, record.Id!.Value);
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

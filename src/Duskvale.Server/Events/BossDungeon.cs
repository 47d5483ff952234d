using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Monsters;
using Duskvale.Server.Quests;

namespace Duskvale.Server.Events;

/// <summary>
/// The Nether Mage's hall: entered only while the hero's boss event is open, and completed there once per
/// opening, which pays what the event card shows.
/// </summary>
internal static class BossDungeon
{
    public const string Hall = "Dungeon NetherMage 2";

    public const int Exp = 2500;
    public const int Silver = 1500;
    public const int Runes = 10;
    public const string ChestItem = "[CH]Золотой сундук";

    /// <summary>The hero's boss event is open now: found, and not taken since the last midnight.</summary>
    public static bool IsOpen(GameContext game, CharacterRecord hero)
    {
        var state = EventStore.Load(game.Db, hero, EventStore.Boss, EventDay.Today(game.Time));
        return state.Passed && state.IsAvailable(game.Time.GetUtcNow().ToUnixTimeSeconds());
    }

    /// <summary>Writes the reward to the save; the fields of the "DropMob" the client is paid with.</summary>
    public static string[] Pay(GameContext game, CharacterRecord hero)
    {
        var db = game.Db;
        var (level, exp) = HeroLevels.Add(hero.Level, hero.Exp, Exp);
        db.Execute("UPDATE characters SET level = $l, exp = $e WHERE id = $id", ("$l", level), ("$e", exp), ("$id", hero.Id));
        QuestProgress.Levelled(game, hero.Id, level);

        // The client holds currencies in 32 bits: pay what fits and report just that.
        var silver = (int)Math.Clamp(Silver, 0, Math.Max(Inventory.MaxCurrency - hero.Silver, 0));
        var runes = (int)Math.Clamp(Runes, 0, Math.Max(Inventory.MaxCurrency - hero.AncientRunes, 0));
        Inventory.ChangeSilver(db, hero.Id, silver);
        Inventory.ChangeRunes(db, hero.Id, runes);

        // The chest travels in the answer only; an "AddItem" as well would put it in the bag twice.
        var given = Inventory.Give(game, hero.Id, [new ItemAmount(ChestItem, 1)], ItemEvent.None);
        return [Number(Exp), Number(silver), Number(runes), ItemList.Write(given.Select(g => g.ToRecord()))];
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

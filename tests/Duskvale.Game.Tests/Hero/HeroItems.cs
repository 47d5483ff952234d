/*
 * Builds items directly on new game objects, without the catalogue or a saved record, filling in
 * just the fields that a horse or a weapon needs.
 */
using Duskvale.Engine;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;

namespace Duskvale.Game.Tests.Hero;

/// <summary>Worn items made in place for the control tests.</summary>
internal static class HeroItems
{
    public static Item Horse(string key, int speed)
    {
        var item = new GameObject(key).AddComponent<Item>();
        item.GameObjectName = key;
        item.horse = new HorseBaff { Speed = new SecureInt(speed) };
        return item;
    }

    /// <summary>
    /// Called without names, it gives an empty attack list, not null.
    /// </summary>
    public static Item Weapon(params string[] attacks)
    {
        var item = new GameObject("Weapon").AddComponent<Item>();
        item.StatsItem = new StatsItem { isWeapon = true, AnimationAttack = attacks };
        return item;
    }
}

using Duskvale.Engine;

namespace Duskvale.Game.Items;

/// <summary>What the hero wears. One worn state per process.</summary>
public class EquipItems : Component
{
    /// <summary>Every worn item, in the order it was put on.</summary>
    public static List<Item> EquipItem = [];

    /// <summary>The worn mount.</summary>
    public static Item? PET_Horse;

    /// <summary>The two weapon slots; a two-handed weapon occupies entry 0 alone.</summary>
    public static Item?[] weapons = new Item?[2];

    /// <summary>The creature of the worn companion.</summary>
    public static GameObject? InstatiatePet;

    /// <summary>Puts a weapon into the first empty slot; false when both are taken.</summary>
    public static bool PutIntoWeaponSlot(Item weapon)
    {
        for (int i = 0; i < weapons.Length; i++)
        {
            if (weapons[i] == null)
            {
                weapons[i] = weapon;
                return true;
            }
        }

        return false;
    }

    /// <summary>Nothing worn, for tests.</summary>
    internal static void Reset()
    {
        EquipItem = [];
        PET_Horse = null;
        weapons = new Item?[2];
        InstatiatePet = null;
    }
}

namespace Duskvale.Server.Content;

/// <summary>What the server needs to know of one item kind, read from its content file.</summary>
/// <param name="Key">The content key, also the file's name.</param>
/// <param name="TypeItem">The category word or, for equipment, the slot name.</param>
/// <param name="IsStacked">Units are counted, not held as separate objects with their own number.</param>
/// <param name="HasStats">The item has equipment statistics, so its record carries an improvement level.</param>
/// <param name="IsWeapon">A weapon (the weapon slots).</param>
/// <param name="WeaponClass">The hero class a weapon is made for (0..3), or -1.</param>
/// <param name="ReqLevel">Hero level needed to wear it (equipment), else 0.</param>
/// <param name="Value">Value in silver, the base of shop prices.</param>
/// <param name="InstantApplication">Takes effect on receipt and never enters an inventory.</param>
/// <param name="Equip">Equipment that can be worn.</param>
/// <param name="Emporium">May be offered on the player market.</param>
/// <param name="IsNotSell">NPC shops do not sell it.</param>
/// <param name="IsTwoHanded">A weapon that takes both weapon slots.</param>
/// <param name="IsRing">A ring (two ring slots).</param>
/// <param name="Grindstone">For an improvement stone or scroll (a Grindstone part) its value: 0 a stone, above 0 a scroll's bonus; else null.</param>
/// <param name="AddHealth">Health the equipment adds before improvements and skills.</param>
/// <param name="BuffPicture">The picture of the buff the item starts when used; buffs of one picture never run together.</param>
/// <param name="BuffHealth">Maximum health that buff adds while it runs.</param>
/// <param name="BuffSeconds">How long that buff runs, in seconds.</param>
/// <param name="BuffExp">Percent more experience while that buff runs.</param>
public sealed record ItemKind(
    string Key,
    string TypeItem,
    bool IsStacked,
    bool HasStats,
    bool IsWeapon,
    int WeaponClass,
    int ReqLevel,
    int Value,
    bool InstantApplication,
    bool Equip = false,
    bool Emporium = false,
    bool IsNotSell = false,
    bool IsTwoHanded = false,
    bool IsRing = false,
    int? Grindstone = null,
    int AddHealth = 0,
    string? BuffPicture = null,
    int BuffHealth = 0,
    long BuffSeconds = 0,
    int BuffExp = 0)
{
    /// <summary>The health a worn piece adds at an improvement level: each level adds 20 to a piece that adds any.</summary>
    public int AddHealthAt(int improvement) => AddHealth > 0 ? AddHealth + (20 * Math.Max(improvement, 0)) : 0;
}

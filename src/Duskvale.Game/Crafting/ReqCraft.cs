using Duskvale.Game.Content;
using Duskvale.Game.Items;

namespace Duskvale.Game.Crafting;

/// <summary>The recipe of the item it is attached to: its ingredients, their counts per unit, the energy and experience.</summary>
[Serializable]
public sealed class ReqCraft
{
    public List<Item?> ReqItems = [];
    public List<int> Counts = [];
    public int AddExp;
    public int ReqEnergy;
    public int MinValue;

    /// <summary>The level of the maker's profession (cooking for food, craft otherwise) the recipe needs; the server checks it too.</summary>
    public int ReqLevel = 1;

    /// <summary>The ingredients have been replaced by catalog copies.</summary>
    public bool load;

    /// <summary>
    /// The first call replaces each ingredient, authored as a reference to its template, by a catalog copy of the
    /// same key with its settings loaded (name, picture); later calls do nothing.
    /// </summary>
    public void LoadCraft()
    {
        if (load)
        {
            return;
        }

        load = true;
        for (var i = 0; i < ReqItems.Count; i++)
        {
            if (ReqItems[i] is not { } template)
            {
                continue;
            }

            var key = template.GameObjectName.Length > 0 ? template.GameObjectName : template.GameObject.Name;
            var copy = Extension.GetItem(key);
            copy.LoadSettings();
            ReqItems[i] = copy;
        }
    }
}

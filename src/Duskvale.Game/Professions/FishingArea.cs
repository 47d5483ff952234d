using Duskvale.Engine;
using Duskvale.Game.Items;

namespace Duskvale.Game.Professions;

/// <summary>A fishing spot, on a trigger area tagged "Fishing" by the water. The server decides what a catch is worth.</summary>
public sealed class FishingArea : Component
{
    /// <summary>Shown while the hero fishes here.</summary>
    public GameObject? area;

    /// <summary>Fishing level required.</summary>
    public int ReqLevel;

    /// <summary>The fish that can bite.</summary>
    public List<Item?> drops = [];

    // Authored for the server's tables; the client does not read them.
    public List<int> Chance = [];
    public List<Item?> ItemTrueDrop = [];
}

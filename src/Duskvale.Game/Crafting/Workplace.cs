using Duskvale.Engine;
using Duskvale.Game.Items;

namespace Duskvale.Game.Crafting;

/// <summary>A forge or anvil in a location: the items made there, each by the recipe it carries.</summary>
public sealed class Workplace : Component
{
    public List<Item> Items = [];

    public string[] LanguageName = [string.Empty, string.Empty];

    /// <summary>The place's glow, shown while the crafting screen is open there.</summary>
    public GameObject? Working;
}

using Duskvale.Engine;

namespace Duskvale.Game.Crafting;

/// <summary>A campfire or stove where the hero cooks; its boiler shows while the cooking screen is open there.</summary>
public sealed class CookingPlace : Component
{
    public GameObject? BoilerCook;

    public string[] LanguageName = [string.Empty, string.Empty];
}

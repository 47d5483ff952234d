using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using EngineColor = Duskvale.Engine.Rendering.Color;

namespace Duskvale.Game.Items;

/// <summary>
/// One item object made from a catalog template: what it is, how it may be used, and its optional parts
/// (equipment stats, base value, mount speed, improvement data, buff, companion).
/// </summary>
public sealed class Item : Component
{
    /// <summary>Display name in the current language.</summary>
    public new string Name = string.Empty;

    public Sprite? Sprite;

    /// <summary>Category word ("еда", "зелье", "сундук"...) or, for equipment, the slot the item fits.</summary>
    public string TypeItem = string.Empty;

    /// <summary>Tint of the item's cell background.</summary>
    public EngineColor Rarity = EngineColor.White;

    /// <summary>Server-assigned instance number of a non-stacked item.</summary>
    public int ID;

    /// <summary>The content key: identity of the item kind.</summary>
    public string GameObjectName = string.Empty;

    public int CombatStrength;

    /// <summary>Attack animation set of a weapon.</summary>
    public AnimationSet? animatorsItem;

    public bool IsStacked;

    public bool IsNotSell;

    public bool Use;

    public string TypeUse = string.Empty;

    public bool Equip;

    public bool Emporium;

    public StatsItem? StatsItem;

    public BaseStatsItem? BaseStatsItem;

    public HorseBaff? horse;

    public Grindstone? Grindstone;

    /// <summary>How the item is made, when it is made at all.</summary>
    public Crafting.ReqCraft? crafting;

    /// <summary>A chest item's contents and looks.</summary>
    public ItChest? chest;

    /// <summary>Takes effect on receipt and never enters the inventory.</summary>
    public bool InstantApplication;

    public string Application = string.Empty;

    /// <summary>Colour name for the amount of an instant-application item in reward lists.</summary>
    public string Color = "white";

    public string Story = string.Empty;

    public string Descriptions = string.Empty;

    public string[] LanguageName = new string[2];

    public string[] LanguageStory = new string[2];

    public string[] LanguageDescriptions = new string[2];

    /// <summary>Value in silver; for an instant-application item the amount it grants.</summary>
    public SecureInt Value;

    /// <summary>The buff the item gives when used.</summary>
    public Baff? baff;

    /// <summary>Companion creature template of a companion item.</summary>
    public GameObject? Pet;

    /// <summary>Which item-check panel variant of a screen shows this item.</summary>
    public int NumPanel;

    /// <summary>(Re)loads the texts of the current language and resets the live values from the template.</summary>
    public void LoadSettings()
    {
        Value = new SecureInt(0);
        var language = Extension.Language == 0 ? 0 : 1;
        if (LanguageName is { } names && names.Length > language && names[language] is { } name)
        {
            Name = name;
        }

        if (LanguageStory is { Length: 2 } story && story[language] is { } storyText)
        {
            Story = storyText;
        }

        if (LanguageDescriptions is { Length: 2 } descriptions && descriptions[language] is { } descriptionText)
        {
            Descriptions = descriptionText;
        }

        if (horse is not null)
        {
            horse.Speed = new SecureInt(horse.LoadSpeed);
        }

        StatsItem?.LoadStandartStats(this);
        BaseStatsItem?.LoadStandartStats(this);
        // A buff without a name of its own (a dish, a potion) is named after its item, so its details say what it is.
        if (baff is not null)
        {
            if (TypeItem == "еда" || baff.LanguageName is not { Length: > 0 })
            {
                baff.LoadSettings(Name, this);
            }
            else
            {
                baff.LoadSettings();
            }
        }
    }

    /// <summary>
    /// Applies the improvement level to the stats just reset by <see cref="LoadSettings"/>: damage and armour
    /// rise by the level, the health bonus by 20 per level, each only where the stat is above 0.
    /// </summary>
    public void LoadImprovement()
    {
        var stats = StatsItem;
        if (stats == null)
        {
            return;
        }

        int n = stats.Improvement.GetValue();
        var template = stats.s ?? new StandartStatsItem();
        if (stats.Damage.GetValue() > 0)
        {
            stats.Damage = new SecureInt(template.Damage + n);
        }

        if (stats.Armor.GetValue() > 0)
        {
            stats.Armor = new SecureInt(template.Armor + n);
        }

        if (stats.AddHealth.GetValue() > 0)
        {
            stats.AddHealth = new SecureInt(template.AddHealth + 20 * n);
        }
    }

    /// <summary>Entry 1 of an authored value pair (entry 0 is not used); 0 when it is missing.</summary>
    internal static int ValueEntry(int[]? value) => value is { Length: > 1 } ? value[1] : 0;
}

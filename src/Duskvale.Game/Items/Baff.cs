using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Content;

namespace Duskvale.Game.Items;

/// <summary>
/// A timed buff: its picture (also its kind), duration, and bonuses. Part of food and potion items,
/// or a stand-alone "[BAFF]" asset.
/// </summary>
public sealed class Baff : Component
{
    /// <summary>The buff's picture; two buffs with the same picture do not run together.</summary>
    public Sprite? img;

    /// <summary>Days, hours, minutes, seconds.</summary>
    public int[] duration = new int[4];

    /// <summary>Bonus kinds, parallel to <see cref="value"/>.</summary>
    public string[] type = [];

    public int[] value = [];

    /// <summary>The buff's family; "рыба" marks a fish dish.</summary>
    public string typeName = string.Empty;

    public new string Name = string.Empty;

    public string desc = string.Empty;

    public string[] LanguageName = [];

    public string[] LanguageDesc = new string[2];

    /// <summary>The item that carries the buff.</summary>
    public Item? meItem;

    /// <summary>Effect attached to the hero while the buff starts.</summary>
    public GameObject? Effect;

    /// <summary>Takes the texts of the current language.</summary>
    public void LoadSettings()
    {
        var language = Extension.Language == 0 ? 0 : 1;
        if (LanguageDesc is { } descs && descs.Length > language && descs[language] is { } text)
        {
            desc = text;
        }

        if (LanguageName is { } names && names.Length > language && names[language] is { } name)
        {
            Name = name;
        }
    }

    /// <summary>For food: the buff is named after its dish and belongs to the given item object.</summary>
    public void LoadSettings(string name, Item it)
    {
        Name = name;
        LoadSettings();
        if (meItem is not null)
        {
            meItem = it;
        }
    }
}

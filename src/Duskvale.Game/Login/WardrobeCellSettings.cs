using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;

namespace Duskvale.Game.Login;

/// <summary>One cell of the wardrobe: a skin with its name and price; a tap sends the cell's operation to the wardrobe.</summary>
public sealed class WardrobeCellSettings : Component, IPointerClickHandler
{
    /// <summary>The cell's name label.</summary>
    public new Text? Name;

    public bool IsClick;

    public Skin? skin;

    /// <summary>The wardrobe operation a tap calls.</summary>
    public string message = string.Empty;

    /// <summary>Templates created inside the cell when it is made.</summary>
    public List<GameObject?> Objects = [];

    [NonSerialized]
    public Wardrobe? objectSend;

    public int CurrencyType;

    public int Value;

    public Text? Description;

    /// <summary>Russian at 0, English at 1.</summary>
    public string[] LanguageName = [];

    public void LoadTexts()
    {
        if (LanguageName.Length > 1 && Name != null)
        {
            Name.Value = LanguageName[Extension.Language == 0 ? 0 : 1];
        }

        skin?.LoadSkin();
        if (LanguageName.Length <= 1 && Name != null && skin != null)
        {
            // A cell without names of its own shows its skin's.
            Name.Value = skin.Name;
        }

        if (Description != null && skin != null)
        {
            Description.Value = IsWorn(skin) && objectSend is { LanguageWorn.Length: > 1 } w ? w.LanguageWorn[Extension.Language == 0 ? 0 : 1] : string.Empty;
        }
    }

    private static bool IsWorn(Skin s) =>
        Hero.HERO.EquipSkin is { IsDestroyed: false } worn && worn.ID == s.ID;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsClick && objectSend != null && message.Length > 0)
        {
            objectSend.SendMessage(message, this);
        }
    }
}

using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.Game.Professions;

/// <summary>
/// A gathering node of the location, a tree or an ore vein. The client checks the level and energy and
/// reports the gathering; the server decides the yield (Item, Num and TimeRespawn are read by it only).
/// </summary>
public sealed class Mining : Component, ILocationResource
{
    // The label's level line, "\nдобыча N" in Russian.
    private static readonly string[] LevelWordPair = ["\nдобыча ", "\nmining "];
    private static readonly string[] ReqLevelTextPair = ["Требуется уровень добычи ", "Mining level required: "];
    private static readonly string[] NoEnergyTextPair = ["не достаточно энергии.", "not enough energy."];

    public bool State = true;
    public SpriteRenderer? Sprite;
    public Sprite? DefSprite;
    public Sprite? LootSprite;
    public int ReqLevel;
    public int AddExp;
    public int ReqEnergy;
    public string[] LanguageName = [string.Empty, string.Empty];
    public GameObject? CanBeObtained;
    public WorldLabel? TMPro_Name;
    public string Item = string.Empty;
    public int Num = 1;
    public int TimeRespawn = 60;

    public int ID { get; set; }

    public static string ReqLevelText => Extension.InLanguage(ReqLevelTextPair);

    public static string NoEnergyText => Extension.InLanguage(NoEnergyTextPair);

    public void LoadState()
    {
        if (TMPro_Name != null)
        {
            TMPro_Name.Text = Extension.InLanguage(LanguageName) + Extension.InLanguage(LevelWordPair) + ReqLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        ShowObtainable(State);
    }

    /// <summary>The gathering attempt once the action bar is full: checked here, decided by the server.</summary>
    public void Loot()
    {
        // Someone else took it while the bar ran: nothing to gather.
        if (!State)
        {
            return;
        }

        var mining = AddProfessions.dataProfessions[AddProfessions.Mining];
        if (mining.Level < ReqLevel)
        {
            MessageNotification.Post(ReqLevelText + ReqLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), "#FFFFFF");
            return;
        }

        if (StatsHero.Energy.GetValue() <= ReqEnergy)
        {
            MessageNotification.Post(NoEnergyText, "#FFFFFF");
            return;
        }

        Client.instance?.Send(ID.ToString(System.Globalization.CultureInfo.InvariantCulture), "Loot");
        mining.AddExp(AddExp);
        StatsHero.UpdateEnergy(-ReqEnergy);
        Disable();
    }

    public void Disable()
    {
        if (Sprite != null && LootSprite != null)
        {
            Sprite.Sprite = LootSprite;
        }

        State = false;
        ShowObtainable(false);
    }

    public void Respawn()
    {
        if (Sprite != null && DefSprite != null)
        {
            Sprite.Sprite = DefSprite;
        }

        State = true;
        ShowObtainable(true);
    }

    void ILocationResource.SetLoot() => Disable();

    private void ShowObtainable(bool on) => CanBeObtained?.SetActive(on);
}

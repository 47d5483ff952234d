using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Content;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Quests;

/// <summary>An inhabitant of a location: its name, the label over it, and optionally quests, a day routine and scripted walking.</summary>
public sealed class NPC : Component, ILocationNpc, INpcTarget
{
    /// <summary>The label over the NPC.</summary>
    public WorldLabel? TMP_Name;

    /// <summary>The name in the current language.</summary>
    public new string Name = string.Empty;

    /// <summary>The NPC's number in its location; quests name their taker by it.</summary>
    public int ID;

    /// <summary>Carries the hero to other places instead of giving quests.</summary>
    public bool Coachman;

    public NPC_Quest? pC_Quest;

    public string[] LanguageName = ["житель", "citizen"];

    /// <summary>The label's text by language.</summary>
    public string[] LanguageDestiny = new string[2];

    public ControllNPcDay? ControllNPc;

    public NPCMove? move;

    /// <summary>The picture the dialogue box shows for this NPC.</summary>
    public SpriteRenderer? sprite;

    int ILocationNpc.ID => ID;

    ControllNPcDay? ILocationNpc.DayRoutine => ControllNPc;

    public bool GivesQuests => pC_Quest != null;

    public string TargetName => Name;

    /// <summary>The NPC's picture as it stands now.</summary>
    public Sprite? Picture => (sprite ?? GetComponent<SpriteRenderer>())?.Sprite;

    /// <summary>Name and label in the current language.</summary>
    public void LoadNPC()
    {
        var language = Extension.Language == 0 ? 0 : 1;
        Name = Entry(LanguageName, language);
        if (TMP_Name != null)
        {
            TMP_Name.Text = Entry(LanguageDestiny, language) is { Length: > 0 } destiny ? destiny : Name;
        }

        // At home at night, out by day, from the moment the location is entered.
        ControllNPc?.LoadLocations(ControllNPcDay.WorldHour());
    }

    public void RefreshQuestMarks() => pC_Quest?.CheckStatsQuest();

    private static string Entry(string[]? texts, int language) =>
        texts is not null && texts.Length > language && texts[language] is { } text ? text : string.Empty;
}

namespace Duskvale.Game.World;

/// <summary>An inhabitant of the location.</summary>
public interface ILocationNpc
{
    /// <summary>Identifier of a quest-giving inhabitant.</summary>
    int ID { get; }

    /// <summary>Whether it gives quests (then it is registered by <see cref="ID"/>).</summary>
    bool GivesQuests { get; }

    /// <summary>Initialises itself (texts, look).</summary>
    void LoadNPC();

    /// <summary>Its day routine, when it goes home at night.</summary>
    Quests.ControllNPcDay? DayRoutine => null;

    /// <summary>Redraws the marks of the quests it offers or takes back.</summary>
    void RefreshQuestMarks();
}

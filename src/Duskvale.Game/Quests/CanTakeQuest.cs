using Duskvale.Engine;

namespace Duskvale.Game.Quests;

/// <summary>What a giver's list of quests means for the hero now.</summary>
public sealed class CanTakeQuest : Component
{
    /// <summary>
    /// 1 at the first quest held and reached, 0 at the first quest neither taken nor handed in,
    /// 3 when the list holds neither.
    /// </summary>
    public static int CanTake(IReadOnlyList<Quest?> quests)
    {
        ArgumentNullException.ThrowIfNull(quests);
        foreach (var listed in quests)
        {
            if (listed is null)
            {
                continue;
            }

            if (!listed.Load)
            {
                listed.LoadSettings();
            }

            if (MeQuest.GetTheSameQuest(listed) is { IsMade: true })
            {
                return 1;
            }

            if (!MeQuest.ContainsID(listed, MeQuest.TakeQuest) && !MeQuest.ContainsID(listed, MeQuest.MadeQuest))
            {
                return 0;
            }
        }

        return 3;
    }
}

using Duskvale.Game.Items;
using Duskvale.Game.Skills;

namespace Duskvale.EndToEnd.Tests.Support;

/// <summary>What a played hero leaves in statics: the bag, the worn items, the learnt skills and the skill in use.</summary>
internal static class HeroState
{
    /// <summary>Empties it all; before an engine reset where there is one, so the skills' removal goes with it.</summary>
    public static void Reset()
    {
        Inventory.Clear();
        EquipItems.Reset();
        PlayerSkills.ClearSkills();
        EventSkill.Reset();
    }
}

using Duskvale.Engine;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;

namespace Duskvale.Game.Quests;

/// <summary>The reward of a hand-in, as the server pays it.</summary>
public sealed class PanelQuestMade : Component
{
    /// <summary>
    /// "RewardQuest": field 2 silver, 3 ancient runes, 4 experience, 5 an item list in counted form.
    /// The numbers are all read before anything is paid, so a malformed event pays nothing.
    /// </summary>
    public static void IncomingData(string[] aData)
    {
        ArgumentNullException.ThrowIfNull(aData);
        int silver = IntField(aData, 2, "silver");
        int runes = IntField(aData, 3, "ancient runes");
        int exp = IntField(aData, 4, "experience");
        string items = aData.Length > 5 ? aData[5] : string.Empty;

        Inventory.LoadSaveCurrency(
            (int)Math.Clamp((long)Inventory.MeSilver + silver, 0, int.MaxValue),
            (int)Math.Clamp((long)Inventory.MeAncientRunes + runes, 0, int.MaxValue));
        StatsHero.AddExp(exp);
        Inventory.ReadItemList(items, static (item, count) =>
        {
            if (item.InstantApplication)
            {
                Inventory.ApplyInstant(item, count);
            }

            Inventory.AddItem(item, count);
        });
    }

    private static int IntField(string[] data, int index, string what) =>
        data.Length > index && WireText.TryParseInt(data[index], out int value)
            ? value
            : throw new FormatException($"RewardQuest: {what} (field {index}) is not a whole number");
}

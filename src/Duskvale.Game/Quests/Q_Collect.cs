using Duskvale.Game.Items;

namespace Duskvale.Game.Quests;

/// <summary>Counts the items of its quest's list the hero received, compared by key.</summary>
public sealed class Q_Collect(Quest quest)
{
    public readonly Quest quest = quest;

    public void q_collect(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        var key = KeyOf(it);
        foreach (var wanted in quest.WhatCollect)
        {
            if (wanted != null && KeyOf(wanted) == key)
            {
                quest.AddProgress(1);
                return;
            }
        }
    }

    // An item named in content but never made through the catalog carries its key only as its object's name.
    private static string KeyOf(Item item) => string.IsNullOrEmpty(item.GameObjectName) ? item.GameObject.Name : item.GameObjectName;
}

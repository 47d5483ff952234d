using Duskvale.Game.Items;

namespace Duskvale.Game.Quests;

/// <summary>Counts the items of its quest's list the hero received, compared by key.</summary>
public sealed class Q_Collect(Quest quest)
{
    public readonly Quest quest = quest;

    public void q_collect(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        foreach (var wanted in quest.WhatCollect)
        {
            if (wanted != null && wanted.GameObjectName == it.GameObjectName)
            {
                quest.AddProgress(1);
                return;
            }
        }
    }
}

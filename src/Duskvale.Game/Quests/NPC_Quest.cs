using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.Quests;

/// <summary>What an NPC gives and takes back, and the sign over its head that says so.</summary>
public sealed class NPC_Quest : Component
{
    private static readonly List<NPC_Quest> Loaded = [];

    /// <summary>The quests given, in order of preference.</summary>
    public List<Quest?> PlotQuest = [];

    /// <summary>The quests that can be handed in here.</summary>
    public List<Quest?> CanHandOverQuest = [];

    /// <summary>For each given quest, one that must be handed in first, or none.</summary>
    public List<Quest?> ShouldDidTakePlotQuest = [];

    /// <summary>The sign over the NPC.</summary>
    public SpriteRenderer? sprite;

    /// <summary>The sign while a quest can be taken.</summary>
    public Sprite? s_Take;

    /// <summary>The sign while a quest can be handed in.</summary>
    public Sprite? s_Made;

    public override void OnEnable() => Loaded.Add(this);

    public override void OnDisable() => Loaded.Remove(this);

    /// <summary>Recomputes the sign of every quest NPC of the location.</summary>
    public static void RefreshAll()
    {
        for (var i = 0; i < Loaded.Count; i++)
        {
            Loaded[i].CheckStatsQuest();
        }
    }

    /// <summary>The first given quest that is neither held nor handed in, whose prerequisite is handed in and whose level the hero has.</summary>
    public Quest? GetNewQuest()
    {
        var level = StatsHero.Lvl.GetValue();
        for (var i = 0; i < PlotQuest.Count; i++)
        {
            if (PlotQuest[i] is not { } quest)
            {
                continue;
            }

            if (!quest.Load)
            {
                quest.LoadSettings();
            }

            if (MeQuest.ContainsID(quest, MeQuest.TakeQuest) || MeQuest.ContainsID(quest, MeQuest.MadeQuest))
            {
                continue;
            }

            var before = i < ShouldDidTakePlotQuest.Count ? ShouldDidTakePlotQuest[i] : null;
            if (before != null && !MeQuest.ContainsID(before, MeQuest.MadeQuest))
            {
                continue;
            }

            if (quest.ReqLevel.GetValue() > level)
            {
                continue;
            }

            return MeQuest.ResolveQuest(quest.Key, "Offered quest");
        }

        return null;
    }

    /// <summary>The first quest taken back here that the hero holds with its objective reached.</summary>
    public Quest? CheckMadeQuest()
    {
        foreach (var listed in CanHandOverQuest)
        {
            if (listed != null && MeQuest.GetTheSameQuest(listed) is { IsMade: true } held)
            {
                return held;
            }
        }

        return null;
    }

    /// <summary>
    /// Quests whose objective is to find this NPC or to bring it something (no counter of their own) are
    /// reached when the hero meets it.
    /// </summary>
    public void MeetQuests()
    {
        foreach (var listed in CanHandOverQuest)
        {
            if (listed != null && MeQuest.GetTheSameQuest(listed) is { IsMade: false } held && (held.Find || held.Other))
            {
                if (held.Value < held.ReqValue)
                {
                    held.Value = held.ReqValue;
                }

                held.Made();
            }
        }
    }

    /// <summary>"?" while a quest can be handed in here, "!" while one can be taken, nothing otherwise.</summary>
    public void CheckStatsQuest()
    {
        if (sprite == null)
        {
            return;
        }

        sprite.Enabled = false;
        foreach (var listed in CanHandOverQuest)
        {
            if (listed == null)
            {
                continue;
            }

            if (!listed.Load)
            {
                listed.LoadSettings();
            }

            if (MeQuest.GetTheSameQuest(listed) is { IsMade: true })
            {
                SetSprite(true);
                return;
            }
        }

        if (GetNewQuest() != null)
        {
            SetSprite(false);
        }
    }

    public void SetSprite(bool set)
    {
        if (sprite == null)
        {
            return;
        }

        sprite.Sprite = set ? s_Made : s_Take;
        sprite.Enabled = true;
    }

    internal static void ResetStatics() => Loaded.Clear();
}

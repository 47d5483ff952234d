using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Data;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.Monsters;

namespace Duskvale.Server.Quests;

/// <summary>
/// The character's quests: taken (each once), given for a location, progress of examine objectives, and
/// hand-ins checked as far as the server can and paid once from the authored rewards.
/// </summary>
internal sealed class QuestsModule : IServerModule
{
    /// <summary>A location names no more quests than this in one question.</summary>
    private const int MaxLocationQuests = 64;

    public void Register(HandlerTable handlers)
    {
        handlers.On("AddQuest", Take, RequestAccess.WithCharacter);
        handlers.On("RemoveQuest", Remove, RequestAccess.WithCharacter);
        handlers.On("GetRewardQuest", Reward, RequestAccess.WithCharacter);
        handlers.On("UpdateStatsQuest", Progress, RequestAccess.WithCharacter);
        handlers.On(MonstersModule.EventName, "CheckQuest", GiveForLocation, RequestAccess.WithCharacter);
    }

    /// <summary>AddQuest|key: the hero takes a quest it may take.</summary>
    private static void Take(Request request)
    {
        var game = request.Game;
        var hero = Hero(request);
        var key = request.Data;
        if (Catalog(game).Find(key) is not { } quest)
        {
            Drop(request, "no such quest");
            return;
        }

        if (Refusal(game.Db, hero, quest) is { } reason)
        {
            Drop(request, reason);
            return;
        }

        QuestStore.Take(game.Db, hero.Id, key);
    }

    /// <summary>RemoveQuest|key: the hero gives a quest up; nothing is paid.</summary>
    private static void Remove(Request request)
    {
        var hero = Hero(request);
        if (!QuestStore.Remove(request.Game.Db, hero.Id, request.Data))
        {
            Drop(request, "the quest is not held");
        }
    }

    /// <summary>GetRewardQuest|key: a held quest whose end the server can confirm is recorded and paid.</summary>
    private static void Reward(Request request)
    {
        var game = request.Game;
        var db = game.Db;
        var hero = Hero(request);
        var key = request.Data;
        if (Catalog(game).Find(key) is not { } quest)
        {
            Drop(request, "no such quest");
            return;
        }

        if (QuestStore.Held(db, hero.Id, key) is not { } held)
        {
            Drop(request, "the quest is not held (handed in already or never taken)");
            return;
        }

        if (Unfulfilled(db, hero, quest, held) is { } reason)
        {
            Drop(request, reason);
            return;
        }

        // Leaving the taken list is what makes a second hand-in pay nothing.
        QuestStore.Remove(db, hero.Id, key);
        if (!quest.NoOne)
        {
            QuestStore.AddDone(db, hero.Id, key);
        }

        request.Reply("RewardQuest", 0, Pay(game, hero, quest));
    }

    /// <summary>UpdateStatsQuest|key|Check: one more object examined for a held examine quest.</summary>
    private static void Progress(Request request)
    {
        var args = request.Args;
        if (args.Count != 2 || args[1] != "Check")
        {
            Drop(request, "a quest key and \"Check\" expected");
            return;
        }

        var game = request.Game;
        var hero = Hero(request);
        if (Catalog(game).Find(args[0]) is not { Objective: QuestObjective.Check } quest)
        {
            Drop(request, "no such examine quest");
            return;
        }

        if (!QuestStore.AddProgress(game.Db, hero.Id, quest.Key, quest.ReqValue))
        {
            Drop(request, "the quest is not held");
        }
    }

    /// <summary>Locations|CheckQuest|territory|key|...: the location's quests the hero may take are given and named back.</summary>
    private static void GiveForLocation(Request request)
    {
        var args = request.Args;
        if (args.Count < 3)
        {
            Drop(request, "a territory and quest keys expected");
            return;
        }

        var game = request.Game;
        var hero = Hero(request);
        var catalog = Catalog(game);
        var given = new List<string>();
        var asked = 0;
        for (var i = 2; i < args.Count && asked < MaxLocationQuests; i++)
        {
            if (args[i].Length == 0 || given.Contains(args[i]))
            {
                continue;
            }

            asked++;

            // Story quests come from their givers and the save, never from a location.
            if (catalog.Find(args[i]) is not { Plot: false } quest || Refusal(game.Db, hero, quest) is not null)
            {
                continue;
            }

            QuestStore.Take(game.Db, hero.Id, quest.Key);
            given.Add(quest.Key);
        }

        if (given.Count > 0)
        {
            request.Reply("AddQuest", 0, given.ToArray());
        }
    }

    /// <summary>Why the hero may not take the quest now, or null.</summary>
    private static string? Refusal(Database db, CharacterRecord hero, QuestKind quest)
    {
        if (QuestStore.Held(db, hero.Id, quest.Key) is not null)
        {
            return "the quest is taken already";
        }

        if (!quest.NoOne && QuestStore.IsDone(db, hero.Id, quest.Key))
        {
            return "the quest was handed in already";
        }

        return hero.Level < quest.ReqLevel ? $"level {hero.Level} is below the quest's {quest.ReqLevel}" : null;
    }

    /// <summary>Why the objective is not reached as far as the server keeps count, or null.</summary>
    private static string? Unfulfilled(Database db, CharacterRecord hero, QuestKind quest, HeldQuest held)
    {
        switch (quest.Objective)
        {
            case QuestObjective.UpLevel when hero.Level < quest.ReqValue:
                return $"level {hero.Level} of {quest.ReqValue}";
            case QuestObjective.Kill or QuestObjective.KillMobByLevel:
                var kills = QuestStore.Kills(db, hero.Id) - held.KillsAtTake;
                return kills < quest.ReqValue ? $"{kills} kills since taking it, {quest.ReqValue} needed" : null;
            case QuestObjective.Check when held.Progress < quest.ReqValue:
                return $"{held.Progress} of {quest.ReqValue} examined";
            default:
                return null;
        }
    }

    /// <summary>Writes the reward to the save; the fields of "RewardQuest" (silver, runes, experience, items).</summary>
    private static string[] Pay(GameContext game, CharacterRecord hero, QuestKind quest)
    {
        var db = game.Db;
        var (level, exp) = HeroLevels.Add(hero.Level, hero.Exp, quest.Exp);
        db.Execute("UPDATE characters SET level = $l, exp = $e WHERE id = $id", ("$l", level), ("$e", exp), ("$id", hero.Id));

        // The client holds currencies in 32 bits: pay what fits and report just that.
        var silver = (int)Math.Clamp(quest.Silver, 0, Math.Max(Inventory.MaxCurrency - hero.Silver, 0));
        var runes = (int)Math.Clamp(quest.AncientRunes, 0, Math.Max(Inventory.MaxCurrency - hero.AncientRunes, 0));
        Inventory.ChangeSilver(db, hero.Id, silver);
        Inventory.ChangeRunes(db, hero.Id, runes);

        var items = quest.RewardsFor(hero.Class).Select(r => new ItemAmount(r.Key, r.Count)).ToArray();

        // The items travel in the answer only; an "AddItem" as well would put them in the bag twice.
        var given = items.Length > 0 ? Inventory.Give(game, hero.Id, items, ItemEvent.None) : [];
        return [Number(silver), Number(runes), Number(quest.Exp), ItemList.Write(given.Select(g => g.ToRecord()))];
    }

    private static CharacterRecord Hero(Request request)
    {
        var id = request.Session.CharacterId!.Value;
        return CharacterStore.Load(request.Game.Db, id) ?? throw new InvalidOperationException($"The selected character {id} is gone.");
    }

    private static QuestCatalog Catalog(GameContext game) => QuestCatalog.For(game.Options.ContentRoot, game.Log);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Drop(Request request, string reason) =>
        request.Game.Log.Error($"{request.Session}: \"{LogText.Safe(request.Text)}\" refused: {reason}");
}

using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Data;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.Monsters;
using Duskvale.Server.World;

namespace Duskvale.Server.Quests;

/// <summary>
/// The character's quests: taken (each once) where they are given, given for the location the hero
/// stands in, progress of examine objectives, and hand-ins checked against what the server counted
/// and paid once from the authored rewards, a collect quest's items taken in the same transaction.
/// </summary>
internal sealed class QuestsModule : IServerModule
{
    /// <summary>A location names no more quests than this in one question.</summary>
    private const int MaxLocationQuests = 64;

    /// <summary>A new character's first story quest, which its client takes when the save holds none.</summary>
    public const string FirstStoryQuest = "[0_P]Прибытие";

    public void Register(HandlerTable handlers)
    {
        handlers.On("AddQuest", Take, RequestAccess.WithCharacter);
        handlers.On("RemoveQuest", Remove, RequestAccess.WithCharacter);
        handlers.On("GetRewardQuest", Reward, RequestAccess.WithCharacter);
        handlers.On("UpdateStatsQuest", Progress, RequestAccess.WithCharacter);
        handlers.On(MonstersModule.EventName, "CheckQuest", GiveForLocation, RequestAccess.WithCharacter);

        // Reading the quests and the scenes' givers takes a moment: start it beside the loop at the first connection.
        var warmed = false;
        handlers.OnConnected((game, session) =>
        {
            if (!warmed)
            {
                warmed = true;
                var root = game.Options.ContentRoot;
                var log = game.Log;
                _ = Task.Run(() =>
                {
                    QuestCatalog.For(root, log);
                    QuestPlaces.For(root, log);
                });
            }
        });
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

        if ((Refusal(game.Db, hero, quest) ?? NotOffered(request, hero, quest)) is { } reason)
        {
            Drop(request, reason);
            return;
        }

        TakeNow(request, hero.Id, quest);
        if (NeverCounted(game, quest) is { } problem)
        {
            // The client holds it whatever the server says; the operator learns that the content cannot pay it.
            game.Log.Error($"{request.Session}: took \"{LogText.Safe(quest.Key)}\", which can never be handed in: {problem}");
        }
    }

    /// <summary>Why no kill the server hears of counts for a kill quest, or null: only shared monsters are reported.</summary>
    private static string? NeverCounted(GameContext game, QuestKind quest)
    {
        if (quest.Objective is not (QuestObjective.Kill or QuestObjective.KillMobByLevel))
        {
            return null;
        }

        var monsters = MonsterCatalog.For(game.Options.ContentRoot, game.Log);
        var shared = LocationCatalog.For(game.Options.ContentRoot, game.Log).All
            .SelectMany(l => monsters.In(l.Name))
            .Where(m => m is { Shared: true });
        return quest.Objective == QuestObjective.Kill
            ? shared.Any(m => m!.Name == quest.Target) ? null : $"no location has a \"{LogText.Safe(quest.Target)}\" whose kills are reported"
            : shared.Any(m => m!.Level >= quest.MobLevel) ? null : $"no location has a monster of level {quest.MobLevel} or more whose kills are reported";
    }

    /// <summary>Records a taken quest; a find objective in the place the hero stands is reached at once.</summary>
    private static void TakeNow(Request request, long characterId, QuestKind quest)
    {
        var db = request.Game.Db;
        QuestStore.Take(db, characterId, quest.Key);
        if (quest.Objective == QuestObjective.UpLevel && CharacterStore.Load(db, characterId) is { } hero)
        {
            QuestStore.Raise(db, characterId, quest.Key, Math.Min(hero.Level, quest.ReqValue));
        }

        if (quest.Objective == QuestObjective.Find && WorldPresence.LocationOf(request.Session) is { } here && here == quest.DidLoc)
        {
            QuestStore.Raise(db, characterId, quest.Key, quest.ReqValue);
        }
    }

    /// <summary>
    /// Why nobody offers the hero this quest, or null: a giver in the hero's location (its earlier quest
    /// handed in), the next quest of a chain handed in, or a new character's first story quest.
    /// </summary>
    private static string? NotOffered(Request request, CharacterRecord hero, QuestKind quest)
    {
        var game = request.Game;
        var here = WorldPresence.LocationOf(request.Session);
        var place = Places(game).In(here);
        var done = QuestStore.DoneKeys(game.Db, hero.Id);
        if (place.Given.TryGetValue(quest.Key, out var first) && first.Any(f => f is null || done.Contains(f)))
        {
            return null;
        }

        if (place.Listed.Contains(quest.Key))
        {
            return null;
        }

        var catalog = Catalog(game);
        if (done.Any(k => catalog.Find(k)?.NextQuest == quest.Key))
        {
            return null;
        }

        if (quest.Key == FirstStoryQuest
            && !done.Concat(QuestStore.HeldKeys(game.Db, hero.Id)).Any(k => catalog.Find(k) is { Plot: true }))
        {
            return null;
        }

        return place.Given.ContainsKey(quest.Key)
            ? "its giver here wants an earlier quest handed in first"
            : $"nobody in \"{LogText.Safe(here ?? "no location")}\" gives it and no quest handed in leads to it";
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

        if ((WrongPlace(request, quest) ?? Unfulfilled(hero, quest, held)) is { } reason)
        {
            Drop(request, reason);
            return;
        }

        // The bag is checked and emptied here, in the transaction that pays.
        if (quest.Objective == QuestObjective.Collect && !TakeCollected(game, hero.Id, quest))
        {
            Drop(request, $"the bag holds fewer than {quest.ReqValue} of {string.Join(", ", quest.Collect)}");
            return;
        }

        // Leaving the taken list is what makes a second hand-in pay nothing.
        QuestStore.Remove(db, hero.Id, key);
        if (!quest.NoOne)
        {
            QuestStore.AddDone(db, hero.Id, key);
        }

        request.Reply("RewardQuest", 0, Pay(game, hero, quest));
        if (quest.DefendsVillage)
        {
            QuestProgress.DefendedVillage(game, hero.Id);
            Events.VillageSiege.For(game).HandedIn(game, hero.Id, quest);
        }
    }

    /// <summary>
    /// Why the hero cannot hand the quest in where it stands, or null. A quest the client hands in on
    /// reaching its objective (auto delivery, chains) or one with no hand-in place is taken anywhere;
    /// the others only in their hand-in location, from somebody there who takes them back.
    /// </summary>
    private static string? WrongPlace(Request request, QuestKind quest)
    {
        if (quest.SelfDelivered || quest.LocHandOver.Length == 0)
        {
            return null;
        }

        var here = WorldPresence.LocationOf(request.Session);
        if (here != quest.LocHandOver)
        {
            return $"it is handed in at \"{LogText.Safe(quest.LocHandOver)}\", not at \"{LogText.Safe(here ?? "no location")}\"";
        }

        return Places(request.Game).In(here).TakenBack.Contains(quest.Key) ? null : $"nobody in \"{LogText.Safe(here)}\" takes it back";
    }

    /// <summary>Takes the objective's count from the bag, the listed kinds in their order; false and nothing taken when short.</summary>
    private static bool TakeCollected(GameContext game, long characterId, QuestKind quest)
    {
        var wanted = quest.ReqValue;
        var take = new List<ItemAmount>();
        foreach (var key in quest.Collect.Distinct(StringComparer.Ordinal))
        {
            if (wanted <= 0)
            {
                break;
            }

            var units = (int)Math.Min(Inventory.CountOf(game.Db, characterId, key), wanted);
            if (units > 0)
            {
                take.Add(new ItemAmount(key, units));
                wanted -= units;
            }
        }

        return wanted <= 0 && (take.Count == 0 || Inventory.Take(game, characterId, take, ItemEvent.Quiet));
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

        // The objects examined stand where the objective is done; the report names no object, so that is all there is to check.
        if (quest.DidLoc.Length > 0 && WorldPresence.LocationOf(request.Session) is var here && here != quest.DidLoc)
        {
            Drop(request, $"its objects are in \"{LogText.Safe(quest.DidLoc)}\", not in \"{LogText.Safe(here ?? "no location")}\"");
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

        // Only the location the hero stands in gives its quests, and only under its own territory.
        var here = WorldPresence.LocationOf(request.Session);
        var place = Places(game).In(here);
        if (here is null || place.Territory != args[1])
        {
            Drop(request, $"the hero stands in \"{LogText.Safe(here ?? "no location")}\", whose territory is not \"{LogText.Safe(args[1])}\"");
            return;
        }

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
            if (!place.Listed.Contains(args[i]) || catalog.Find(args[i]) is not { Plot: false } quest || Refusal(game.Db, hero, quest) is not null)
            {
                continue;
            }

            TakeNow(request, hero.Id, quest);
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
    /// <remarks>
    /// Kills, levels, find places and village defences are counted by the server itself; examined
    /// objects are the client's reports; collected items are checked in the bag at hand-in; an "other"
    /// objective is reached by the client's scenes, which the server cannot see, so only its place counts.
    /// </remarks>
    private static string? Unfulfilled(CharacterRecord hero, QuestKind quest, HeldQuest held) => quest.Objective switch
    {
        QuestObjective.UpLevel when hero.Level < quest.ReqValue => $"level {hero.Level} of {quest.ReqValue}",
        QuestObjective.Kill when held.Progress < quest.ReqValue => $"{held.Progress} of {quest.ReqValue} \"{LogText.Safe(quest.Target)}\" killed since taking it",
        QuestObjective.KillMobByLevel when held.Progress < quest.ReqValue => $"{held.Progress} of {quest.ReqValue} monsters of level {quest.MobLevel} or more killed since taking it",
        QuestObjective.Check when held.Progress < quest.ReqValue => $"{held.Progress} of {quest.ReqValue} examined",
        QuestObjective.Find when quest.DidLoc.Length > 0 && held.Progress < quest.ReqValue => $"\"{LogText.Safe(quest.DidLoc)}\" not reached since taking it",
        QuestObjective.ProtectTheVillage when held.Progress < quest.ReqValue => $"{held.Progress} of {quest.ReqValue} village defences handed in",
        _ => null,
    };

    /// <summary>Writes the reward to the save; the fields of "RewardQuest" (silver, runes, experience, items).</summary>
    private static string[] Pay(GameContext game, CharacterRecord hero, QuestKind quest)
    {
        var db = game.Db;
        var (level, exp) = HeroLevels.Add(hero.Level, hero.Exp, quest.Exp);
        db.Execute("UPDATE characters SET level = $l, exp = $e WHERE id = $id", ("$l", level), ("$e", exp), ("$id", hero.Id));
        QuestProgress.Levelled(game, hero.Id, level);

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

    private static QuestPlaces Places(GameContext game) => QuestPlaces.For(game.Options.ContentRoot, game.Log);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Drop(Request request, string reason) =>
        request.Game.Log.Error($"{request.Session}: \"{LogText.Safe(request.Text)}\" refused: {reason}");
}

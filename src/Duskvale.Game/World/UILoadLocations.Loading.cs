/*
 * Loads a location as one coroutine that spreads its work over frames. Load first walks the
 * holders of monsters, inhabitants and animals, then asks the server for states and resumes when
 * the flags in LocationsData and CreateLocations.ActiveEvent show that they are known. Chests and
 * quests follow, and only then does the hero regain movement and Loaded fire. StartLoad sets
 * createLocations before starting the routine, and the registries in LocationsData are shared with
 * the network handlers. The waits for server data have no time limit, so the overlay stays up
 * until the data comes.
 */
using System.Collections;
using System.Diagnostics;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Routines;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Social;

namespace Duskvale.Game.World;

// The loading routine: the location's monsters, inhabitants, animals, resources, event and quests.
public sealed partial class UILoadLocations
{
    private const float Step = 0.001f;

    /// <summary>
    /// Loading work done in one frame before the overlay is drawn again: the objects load several a frame up to this
    /// many milliseconds, not one a frame, so a large location does not take a frame for each of its objects.
    /// </summary>
    public const double FrameBudgetMs = 4.0;

    /// <summary>
    /// Russian first, English second, the same order as StepTexts.
    /// </summary>
    private static readonly string[] SiegeNoticePair = ["на деревню поблизости напали монстры.", "monsters have attacked a village nearby."];

    private static string SiegeNotice => Extension.InLanguage(SiegeNoticePair);
    /// <summary>The location's loading routine.</summary>
    public IEnumerator Load()
    {
        // This is an iterator, so the exception comes when the routine first advances, not when
        // Load is called. The local keeps the routine on one location even if the field is set
        // again.
        var c = createLocations ?? throw new InvalidOperationException("no location to load");
        // A missing holder counts as zero children, so its loop is skipped and the null-forgiving
        // accesses inside are never reached.
        int mobs = c.mobLoad?.Transform.ChildCount ?? 0;
        int npcs = c.npcLoad?.Transform.ChildCount ?? 0;
        int animals = c.animalsLoad?.Transform.ChildCount ?? 0;
        LocationsData.ResetForLoad();
        // LoadInhabitant adds to this list below; without the clearing, schedules of the previous
        // location would stay in it.
        WorldTime.Current?.controllNPcDays.Clear();
        var wait = new WaitForSeconds(Step);
        yield return wait;
        // Taken after the wait and again after each pause, so time spent outside this routine does
        // not use up the budget. The three holder loops share the clock, so several small holders
        // can fit in one frame.
        var frameStart = Stopwatch.GetTimestamp();

        for (int i = 0; i < mobs; i++)
        {
            var child = c.mobLoad!.Transform.GetChild(i).GameObject;
            // The monster may sit on the child itself or deeper, even on an inactive object.
            var mob = child.GetComponent<ILocationMob>() ?? child.GetComponentInChildren<ILocationMob>(includeInactive: true);
            if (mob != null)
            {
                // The identifier is the child's position in the holder, so reordering the children
                // changes it. A child that is no monster leaves a gap: with three children and a
                // bad second one, the keys are 0 and 2.
                mob.ID = i;
                mob.LoadScene();
                LocationsData.AllMobs[i] = mob;
            }
            else
            {
                Log.Error($"{c.NameLocations}: monster holder child '{child.Name}' is not a monster");
            }

            ShowProgress(0, mobs, i + 1);
            // Checked after the work, so at least one child loads between pauses, and a single
            // slow child can exceed the budget.
            if (Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds >= FrameBudgetMs)
            {
                yield return wait;
                frameStart = Stopwatch.GetTimestamp();
            }
        }

        if (npcs > 0)
        {
            for (int i = 0; i < npcs; i++)
            {
                var holder = c.npcLoad!.Transform.GetChild(i);
                // Only the holder's first child is looked at. An empty holder gives null, which
                // LoadInhabitant logs.
                var inhabitant = holder.ChildCount > 0 ? holder.GetChild(0).GameObject.GetComponent<ILocationNpc>() : null;
                LoadInhabitant(inhabitant, holder.GameObject.Name);
                ShowProgress(1, npcs, i + 1);
                if (Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds >= FrameBudgetMs)
                {
                    yield return wait;
                    frameStart = Stopwatch.GetTimestamp();
                }
            }

            foreach (var item in c.EnableOrDisable)
            {
                item?.Check();
            }

            // These inhabitants are found at any depth below their holder, inactive ones included.
            // They are not counted in the progress and load without a pause between them.
            foreach (var holder in c.otherNpcLoad)
            {
                if (holder != null)
                {
                    LoadInhabitant(holder.GetComponentInChildren<ILocationNpc>(includeInactive: true), holder.Name);
                }
            }
        }

        for (int i = 0; i < animals; i++)
        {
            var child = c.animalsLoad!.Transform.GetChild(i).GameObject;
            // A child without an animal is passed over silently but still counts towards the
            // progress.
            child.GetComponent<ILocationAnimal>()?.LoadAnimal();
            ShowProgress(2, animals, i + 1);
            if (Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds >= FrameBudgetMs)
            {
                yield return wait;
                frameStart = Stopwatch.GetTimestamp();
            }
        }

        // Sent once the monsters are in AllMobs under their identifiers, and their data is applied
        // only when MobsLoad is true. Without a connection Send only logs, so no answer to this
        // request can end the wait.
        Send("GetDataMob", "Locations");
        yield return new WaitUntil(static () => LocationsData.MobsLoad);
        LocationsData.LoadDataMobs();
        Send("GetDataResources", "Locations");

        // Resources and events concern only locations in the world; a dungeon goes straight on to
        // its chests.
        bool inWorld = !c.Dungeon && !c.notInTheWorld;
        if (inWorld)
        {
            yield return new WaitUntil(static () => LocationsData.ResourcesLoad);
            c.resources = CollectResources(c);
            foreach (var resource in c.resources)
            {
                resource.LoadState();
            }

            LocationsData.LoadDataResources(c.resources);

            // Empty text means the event state is still unknown, while NoEvent is a known answer
            // that nothing is going on. Any other value shows the event text, but only SiegeEvent
            // rearranges the location.
            yield return new WaitUntil(static () => CreateLocations.ActiveEvent.Length > 0);
            StatsHero.ActiveEvent = CreateLocations.ActiveEvent;
            if (CreateLocations.ActiveEvent != NoEvent)
            {
                SetProcess(controllLanguage[4]);
                if (CreateLocations.ActiveEvent == SiegeEvent)
                {
                    StartSiege(c);
                }
            }
        }

        foreach (var chest in c.chests)
        {
            // A chest's object name is its identifier in decimal. Chests with other names stay as
            // they are, as do all chests while IsChestOpened has its default, which answers false.
            if (chest != null && int.TryParse(chest.Name, out int id) && WorldLinks.IsChestOpened(id))
            {
                chest.SetActive(false);
            }
        }

        // The last step's text for a frame; the two whole seconds that used to follow here and after the quest check
        // waited for nothing (no answer is awaited) and were most of a load's time.
        SetProcess(controllLanguage[3]);
        yield return wait;

        var unchecked_ = new List<string>();
        foreach (var quest in c.Quests)
        {
            if (quest != null && !WorldLinks.IsTaken(quest) && !WorldLinks.IsMade(quest))
            {
                // The quest's own GameObjectName wins; the name of its object is used only when
                // that is null or empty.
                unchecked_.Add(string.IsNullOrEmpty(quest.GameObjectName) ? quest.GameObject.Name : quest.GameObjectName);
            }
        }

        if (unchecked_.Count > 0)
        {
            // Every key is followed by a separator, the last one too: territory T with quests a
            // and b gives "CheckQuest|T|a|b|".
            var data = new System.Text.StringBuilder("CheckQuest|").Append(c.Territory).Append('|');
            foreach (var key in unchecked_)
            {
                data.Append(key).Append('|');
            }

            Send(data.ToString(), "Locations");
        }

        yield return wait;

        PanelLoadScene?.SetActive(false);
        WorldLinks.BlockMove(false);
        EndLoadLoc = true;
        // Cleared before the cut scene and the Loaded handlers run, so a StartLoad called from one
        // of them does not try to stop the routine it is running in.
        _load = null;
        if (c.Dungeon)
        {
            MessageNotification.Post(Extension._Language.InfoForDungeon[0], "#FFFFFF");
        }

        c.checkCutScene?.GetComponent<CutScenes.CheckCutScene>()?.Load();
        Loaded?.Invoke(c);
    }

    /// <summary>Re-evaluates the quest-dependent objects of the current location (a quest was taken).</summary>
    public void LoadEnableOrDisableObjects()
    {
        if (createLocations == null)
        {
            return;
        }

        foreach (var item in createLocations.EnableOrDisable)
        {
            item?.Check();
        }
    }

    private static void LoadInhabitant(ILocationNpc? inhabitant, string holder)
    {
        if (inhabitant == null)
        {
            Log.Error($"Inhabitant holder '{holder}' holds no inhabitant");
            return;
        }

        inhabitant.LoadNPC();
        // Only inhabitants with a day routine are listed, and only when a world clock exists.
        // WorldTime walks this list, one entry per ScheduleStep, after the server tells the time.
        if (inhabitant.DayRoutine is { } routine && WorldTime.Current is { } clock)
        {
            clock.controllNPcDays.Add(routine);
        }

        // The first quest giver with an identifier keeps it; a later one with the same identifier
        // is loaded but neither registered nor given refreshed marks here.
        if (inhabitant.GivesQuests && !LocationsData.AllNPC.ContainsKey(inhabitant.ID))
        {
            LocationsData.AllNPC.Add(inhabitant.ID, inhabitant);
            inhabitant.RefreshQuestMarks();
        }
    }

    private static List<ILocationResource> CollectResources(CreateLocations c)
    {
        var found = new List<ILocationResource>();
        if (c.ObjectResources == null)
        {
            return found;
        }

        foreach (var child in c.ObjectResources.Transform)
        {
            // The node sits a few levels down, along the first children.
            var t = child;
            ILocationResource? resource = null;
            // Examines the child itself and up to three levels below it, following first children
            // only. A resource on a second child or at the fourth level is not found, and the
            // holder child is then logged.
            for (int depth = 0; depth <= 3 && resource == null; depth++)
            {
                resource = t.GameObject.GetComponent<ILocationResource>();
                if (resource == null)
                {
                    if (t.ChildCount == 0)
                    {
                        break;
                    }

                    t = t.GetChild(0);
                }
            }

            if (resource != null)
            {
                found.Add(resource);
            }
            else
            {
                Log.Error($"{c.NameLocations}: resource holder child '{child.GameObject.Name}' holds no resource");
            }
        }

        return found;
    }

    private void StartSiege(CreateLocations c)
    {
        if (c.npcLoad != null)
        {
            // Inhabitant i goes to position i, up to the shorter list: five positions and three
            // inhabitants move three, while two positions and three inhabitants leave the third in
            // place.
            int count = Math.Min(c.PositionEvent_Siege.Count, c.npcLoad.Transform.ChildCount);
            for (int i = 0; i < count; i++)
            {
                c.npcLoad.Transform.GetChild(i).Position = c.PositionEvent_Siege[i];
            }
        }

        foreach (var shown in c.SetActive_Siege)
        {
            shown?.SetActive(true);
        }

        foreach (var hidden in c.Disable_Siege)
        {
            hidden?.SetActive(false);
        }

        foreach (var mob in c.MobEvent)
        {
            // Only a monster whose identifier is in DeadMobs stays hidden. An object without
            // ILocationMob directly on it is shown.
            if (mob != null && !(mob.GetComponent<ILocationMob>() is { } m && LocationsData.DeadMobs.Contains(m.ID)))
            {
                mob.SetActive(true);
            }
        }

        MessageNotification.Post(SiegeNotice, "#FFFFFF");
    }
}

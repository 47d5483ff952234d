/*
 * Carries the hero from one location to the next and keeps the other players' units in step with
 * server messages. StartLoad places the hero, shows the overlay, starts the Load routine and sends
 * the join request. Load registers what the location contains step by step, pauses until flags in
 * LocationsData and CreateLocations show that server data is in, then hides the overlay, frees
 * movement and raises Loaded. Alongside it, the handlers that RegisterHandlers gives the client
 * find a unit in LocationsData.AllUnit and pass the change on, or build new units through
 * SpawnUnit. Awake comes before StartLoad because it fills the step texts, and createLocations
 * must be set before Load runs.
 */
using System.Collections;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Routines;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;
using Duskvale.Game.Social;

namespace Duskvale.Game.World;

/// <summary>
/// The loading overlay and the loading of a location: places the hero, registers the location's monsters,
/// inhabitants and animals one per frame, applies the server's states, waits for the event state and hands
/// control back to the player.
/// </summary>
public sealed class UILoadLocations : Component
{
    public const string HeroTag = "Player";
    public const string ControlsTag = "GameController";
    public const string SiegeEvent = "Event_Siege";
    /// <summary>
    /// Load waits until ActiveEvent has some text, so this value ends the wait like a real event
    /// does but starts nothing.
    /// </summary>
    public const string NoEvent = "NoEvent";
    /// <summary>
    /// Seconds passed to the wait between two loaded items.
    /// </summary>
    private const float Step = 0.001f;

    private const string SiegeNotice = "на деревню поблизости напали монстры.";

    /// <summary>The location has finished loading.</summary>
    public static bool EndLoadLoc;

    /// <summary>
    /// The overlay parts are optional: each use checks for null, so a location still loads without
    /// its panel, slider or texts.
    /// </summary>
    public GameObject? PanelLoadScene;
    public Slider? sliderLoad;
    public Text? hints;
    public Text? process;

    /// <summary>The five step texts of the current language.</summary>
    [NonSerialized]
    public string[] controllLanguage = new string[5];

    /// <summary>
    /// Set by StartLoad and kept after loading ends, because LoadEnableOrDisableObjects and Restart
    /// act on it later.
    /// </summary>
    [NonSerialized]
    public CreateLocations? createLocations;

    /// <summary>
    /// Looked up by tag at each StartLoad. The object can be destroyed while this reference
    /// remains, so readers test IsDestroyed as well as null.
    /// </summary>
    [NonSerialized]
    public GameObject? player;

    [NonSerialized]
    public GameObject? m;

    /// <summary>
    /// Reused for each progress label, so a step does not need a new builder; ShowProgress clears
    /// it first.
    /// </summary>
    private readonly System.Text.StringBuilder _label = new(64);
    /// <summary>
    /// The load in progress, or null once Load has run to its end. StartLoad uses it to stop an
    /// earlier load.
    /// </summary>
    private Coroutine? _load;

    public static UILoadLocations? instance { get; private set; }

    /// <summary>Raised when a location has finished loading.</summary>
    public static event Action<CreateLocations>? Loaded;

    public override void Awake()
    {
        instance = this;
        FillTexts(Extension.Language);
        PanelLoadScene?.SetActive(false);
        // The client is looked up once, here. One that appears later gets its handlers only if
        // RegisterHandlers is called for it.
        if (Client.instance is { } client)
        {
            RegisterHandlers(client);
        }
        else
        {
            Log.Info("Location overlay started without a client; server events will not reach the location");
        }
    }

    public override void OnDestroy()
    {
        // Only the current overlay clears the reference; if a newer one has already run Awake, its
        // registration survives the old one's destruction.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The step texts for a language (0 Russian, 1 English).</summary>
    public void FillTexts(int lang)
    {
        // Any value other than 0 takes the second variant, and only the inhabitant and animal
        // texts differ between the two.
        bool ru = lang == 0;
        // The order is fixed by the callers: ShowProgress gets 0, 1 and 2 for monsters,
        // inhabitants and animals, while Load reads 3 for the finish and 4 for the event check.
        controllLanguage =
        [
            "загрузка монстров локации: ",
            ru ? "загрузка жителей локации: " : "загрузка жителей, локации: ",
            ru ? "загрузка животных локации: " : "загрузка животных, локации: ",
            "загрузка закончена, запуск...",
            "проверка на ивенты.",
        ];
    }

    /// <summary>Registers the location and other-player events with the client.</summary>
    public void RegisterHandlers(Client client)
    {
        ArgumentNullException.ThrowIfNull(client);
        LocationsData.RegisterHandlers(client);
        // Ends the travelling state that StartLoad began. ReplaceUnits goes before IncomingData
        // because the latter skips identifiers found in AllUnit.
        client.Register("AllUnitOnThisLoc", (string[] f) =>
        {
            LocationsData.Travelling = false;
            LocationsData.ReplaceUnits();
            // Field 2 packs the records with a backtick between them; a message without that field
            // counts as an empty location.
            IncomingData(f.Length > 2 ? f[2].Split('`') : []);
        });
        client.Register("JoinedLocations", (in IncomingEvent e) => Joined(e.Key, e.Fields()));
        // Unit(f) is evaluated before the record is parsed, so an unknown unit is reported first,
        // whatever the record holds.
        client.Register("Moved", static (string[] f) => Unit(f).Moved(World.Moved.Parse(LocationsData.Field(f, 2))));
        client.Register("PlayAnim", static (string[] f) =>
        {
            var record = World.PlayAnim.Parse(LocationsData.Field(f, 2));
            Unit(f).SetAnim(record.anim, record.speed);
        });
        client.Register("EquipSkin", static (string[] f) => Unit(f).EquipSkin(LocationsData.IntField(f, 2), LocationsData.IntField(f, 3)));
        client.Register("SetHealth", static (string[] f) => Unit(f).SetHealth(LocationsData.IntField(f, 2)));
        client.Register("SetMaxHealth", static (string[] f) => Unit(f).SetMaxHealth(LocationsData.IntField(f, 2)));
        client.Register("Death", static (string[] f) => Unit(f).Death());
        client.Register("ExitLocations", static (string[] f) => Unit(f).ExitLocations());
        client.Register("HorseEquip", static (string[] f) =>
        {
            float speed = Extension.GetFloat(LocationsData.Field(f, 3));
            // A NaN or infinite speed is refused before the unit is looked up, so nothing on the
            // unit changes.
            if (!float.IsFinite(speed))
            {
                throw new FormatException($"HorseEquip speed '{f[3]}' is not finite");
            }

            Unit(f).Horse(LocationsData.Field(f, 2), speed);
        });
        client.Register("SetNewPvpStatus", static (string[] f) => Unit(f).SetNewPvpStatus(WireText.ParseBool(LocationsData.Field(f, 2))));
    }

    /// <summary>
    /// The players already in the location: every record is read first, then spawned in order. A malformed
    /// record, a repeated identifier and the local player's own are skipped.
    /// </summary>
    public void IncomingData(string[] records)
    {
        ArgumentNullException.ThrowIfNull(records);
        var units = new List<LoadOtherUnit>(records.Length);
        foreach (var record in records)
        {
            // Splitting leaves empty pieces around a leading, trailing or doubled separator:
            // "a`b`" gives "a", "b" and an empty string.
            if (record.Length == 0)
            {
                continue;
            }

            // Caught per record, so one malformed entry costs only that player. Exceptions other
            // than FormatException still end the whole call.
            try
            {
                units.Add(LoadOtherUnit.Parse(record));
            }
            catch (FormatException e)
            {
                Log.Error($"AllUnitOnThisLoc: record skipped: {e.Message}");
            }
        }

        int me = MyID();
        var seen = new HashSet<int>();
        foreach (var unit in units)
        {
            // seen.Add runs last, so it catches repeats within this message while AllUnit catches
            // units already present. With own identifier 9, the records 7, 7, 9 spawn 7 once.
            if (unit.ID == me || LocationsData.AllUnit.ContainsKey(unit.ID) || !seen.Add(unit.ID))
            {
                Log.Error($"AllUnitOnThisLoc: unit {unit.ID} skipped (own or repeated identifier)");
                continue;
            }

            SpawnOne(unit);
        }
    }

    public void StartLoad(CreateLocations c, bool Respawn)
    {
        ArgumentNullException.ThrowIfNull(c);
        createLocations = c;
        player = GameObject.FindWithTag(HeroTag);
        m = GameObject.FindWithTag(ControlsTag);
        c.player = player;

        // Has to precede the assignment of the new name to StatsHero.Locations further down, or
        // the previous location would be lost.
        StatsHero.OldLocations = StatsHero.Locations;
        WorldLinks.StopControls();
        // Relies on StatsHero.Locations still naming the location being left, since the arrival
        // marker is chosen by that name.
        SetPositionPlayer(c, Respawn);
        WorldLinks.PlayMusic(c.PlayAudio, c.volume);
        WorldLinks.ClearTarget();

        PanelLoadScene?.SetActive(true);
        int mobs = c.mobLoad?.Transform.ChildCount ?? 0;
        ShowProgress(0, mobs, 0);
        if (hints != null)
        {
            var tips = Extension.MessageLoadScene;
            // The upper bound of Next is exclusive, so the index stays inside the array; an empty
            // tip list shows no hint.
            hints.Value = tips.Length > 0 ? tips[Random.Shared.Next(tips.Length)] : string.Empty;
        }

        // Two routines running together would both write the progress and fill the same
        // registries, so the older one is stopped first.
        if (_load != null)
        {
            StopCoroutine(_load);
        }

        _load = StartCoroutine(Load());
        c.checkCutScene?.SetActive(true);

        StatsHero.Locations = c.NameLocations;
        // A location with a revival point becomes the hero's revival location, on the server as
        // well as locally. Others leave the earlier one in place.
        if (c.Respawn.HasValue)
        {
            Send(c.NameLocations, "LocRespawn");
            StatsHero.LocRespawn = c.NameLocations;
        }

        var hero = HeroPosition();
        // Raised before the join request goes out and lowered by the AllUnitOnThisLoc handler when
        // the reply arrives.
        LocationsData.Travelling = true;
        // The data reads region|name|x|y, and the location itself supplies the event name through
        // TypeJoined.
        Send(
            c.Region + "|" + c.NameLocations + "|" + Extension.GetFloatText(hero.X) + "|" + Extension.GetFloatText(hero.Y),
            c.TypeJoined);
    }

    /// <summary>Puts the hero where it arrives: by coach, revived, after a restart, by position or at a border marker.</summary>
    public void SetPositionPlayer(CreateLocations c, bool Respawn)
    {
        ArgumentNullException.ThrowIfNull(c);
        // Lets the method be called without a preceding StartLoad.
        player ??= GameObject.FindWithTag(HeroTag);
        // The starting value is where the hero stands, so a case that finds no arrival point
        // leaves it there.
        var position = HeroPosition();
        // The cases are tried in order of priority: coach, revival, restart, then ordinary
        // arrival. The flag is cleared so that it serves one placement.
        if (FastTravel.Teleport)
        {
            position = c.NpcFastTravel;
            FastTravel.Teleport = false;
        }
        else if (Respawn)
        {
            if (c.Respawn.HasValue)
            {
                position = c.Respawn.Value;
            }
            else
            {
                Log.Error($"{c.NameLocations} has no revival point; the hero revives where it stands");
            }

            // Health and the death flag are restored even when the location has no revival point,
            // so the hero is alive wherever it ends up.
            StatsHero.Health = StatsHero.MaxHealth;
            StatsHero.UpdateHelath(0, string.Empty, false);
            StatsHero.IDeath = false;
        }
        else if (StatsHero.Restart)
        {
            position = c.PosRestart;
            StatsHero.Restart = false;
        }
        else if (!c.Dungeon)
        {
            // The stored name already matches when the hero loads the location it was last in, so
            // the saved position is used instead of a marker.
            if (c.NameLocations == StatsHero.Locations)
            {
                position = StatsHero.PlayerPosition;
            }
            else
            {
                foreach (var marker in c.LocationsСompound)
                {
                    if (marker == null || !marker.GameObject.ActiveInHierarchy || marker.NameLocations != StatsHero.Locations)
                    {
                        continue;
                    }

                    var at = marker.Transform.Position;
                    // "x" or "y" takes just that coordinate from the marker and keeps the hero's
                    // other one, so a hero at (1, 9) meeting an "x" marker at (5, 2) arrives at
                    // (5, 9). The loop does not stop at the first match: later matching markers
                    // build on the position reached so far.
                    position = marker.LoadPos switch
                    {
                        "x" => new Vector3(at.X, position.Y, position.Z),
                        "y" => new Vector3(position.X, at.Y, position.Z),
                        _ => new Vector3(at.X, at.Y, position.Z),
                    };
                }
            }
        }
        else if (c.LocationsСompound.Count > 0 && c.LocationsСompound[0] is { } first)
        {
            // Dungeons use the first marker in the list, whichever location it names, so the list
            // order decides the entrance.
            position = first.Transform.Position;
        }
        else
        {
            Log.Error($"Dungeon {c.NameLocations} has no border marker to arrive at");
        }

        PlaceHero(new Vector3(position.X, position.Y, 0f));
    }

    /// <summary>Places the hero and makes its position its walk target.</summary>
    public void PlaceHero(Vector3 position)
    {
        if (player is { IsDestroyed: false } hero)
        {
            // A hero with a physics body is moved through that body; the transform is written
            // directly only when there is none.
            if (hero.GetComponent<Rigidbody2D>() is { } body)
            {
                body.Position = new Vector2(position.X, position.Y);
            }
            else
            {
                hero.Transform.Position = position;
            }
        }

        // Sent even if no hero object was found. Without it the hero would walk back towards its
        // earlier target.
        WorldLinks.HeroPlaced(position);
    }

    /// <summary>The location's loading routine.</summary>
    public IEnumerator Load()
    {
        // As an iterator, the method runs nothing until it is first advanced, so this exception
        // appears then and not at the call. The local copy ties the whole run to one location.
        var c = createLocations ?? throw new InvalidOperationException("no location to load");
        int mobs = c.mobLoad?.Transform.ChildCount ?? 0;
        int npcs = c.npcLoad?.Transform.ChildCount ?? 0;
        int animals = c.animalsLoad?.Transform.ChildCount ?? 0;
        LocationsData.ResetForLoad();
        var wait = new WaitForSeconds(Step);
        yield return wait;

        for (int i = 0; i < mobs; i++)
        {
            var child = c.mobLoad!.Transform.GetChild(i).GameObject;
            // A component on the child itself wins; otherwise its descendants are searched,
            // inactive ones included.
            var mob = child.GetComponent<ILocationMob>() ?? child.GetComponentInChildren<ILocationMob>(includeInactive: true);
            if (mob != null)
            {
                // The identifier is the child's index in the holder, so reordering the children
                // changes which monster an identifier means. A bad child leaves a gap and does not
                // shift the rest: if child 1 of 0 to 2 is no monster, the identifiers are 0 and 2.
                mob.ID = i;
                mob.LoadScene();
                LocationsData.AllMobs[i] = mob;
            }
            else
            {
                Log.Error($"{c.NameLocations}: monster holder child '{child.Name}' is not a monster");
            }

            ShowProgress(0, mobs, i + 1);
            yield return wait;
        }

        // An empty or absent inhabitant holder skips this whole block, including the
        // EnableOrDisable checks and the otherNpcLoad holders.
        if (npcs > 0)
        {
            for (int i = 0; i < npcs; i++)
            {
                var holder = c.npcLoad!.Transform.GetChild(i);
                // The inhabitant is expected on the holder's first child; an empty holder gives
                // null, which LoadInhabitant logs.
                var inhabitant = holder.ChildCount > 0 ? holder.GetChild(0).GameObject.GetComponent<ILocationNpc>() : null;
                LoadInhabitant(inhabitant, holder.GameObject.Name);
                ShowProgress(1, npcs, i + 1);
                yield return wait;
            }

            foreach (var item in c.EnableOrDisable)
            {
                item?.Check();
            }

            foreach (var holder in c.otherNpcLoad)
            {
                if (holder != null)
                {
                    LoadInhabitant(holder.GetComponentInChildren<ILocationNpc>(includeInactive: true), holder.Name);
                }

                yield return wait;
            }
        }

        for (int i = 0; i < animals; i++)
        {
            var child = c.animalsLoad!.Transform.GetChild(i).GameObject;
            // A child without the animal component is passed over without a log entry but still
            // counts as progress.
            child.GetComponent<ILocationAnimal>()?.LoadAnimal();
            ShowProgress(2, animals, i + 1);
            yield return wait;
        }

        // The request follows the monster loop so that AllMobs is filled before LoadDataMobs runs.
        // The routine stays at the next wait until MobsLoad turns true.
        Send("GetDataMob", "Locations");
        yield return new WaitUntil(static () => LocationsData.MobsLoad);
        LocationsData.LoadDataMobs();
        Send("GetDataResources", "Locations");

        // Dungeons and places outside the world skip the wait for resources and for the event
        // state, although the resource request above is sent for them too.
        bool inWorld = !c.Dungeon && !c.notInTheWorld;
        if (inWorld)
        {
            yield return new WaitUntil(static () => LocationsData.ResourcesLoad);
            c.resources = CollectResources(c);
            // Each resource loads its own state before LoadDataResources is given the list.
            foreach (var resource in c.resources)
            {
                resource.LoadState();
            }

            LocationsData.LoadDataResources(c.resources);

            // An empty text means the event state has not arrived yet; NoEvent is an answer too
            // and lets the routine go on.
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
            // A chest's object name doubles as its identifier: one named "12" is hidden if chest
            // 12 was opened. Chests whose names are not whole numbers stay as they are.
            if (chest != null && int.TryParse(chest.Name, out int id) && WorldLinks.IsChestOpened(id))
            {
                chest.SetActive(false);
            }
        }

        SetProcess(controllLanguage[3]);
        yield return new WaitForSeconds(1f);

        var unchecked_ = new List<string>();
        foreach (var quest in c.Quests)
        {
            // Only quests neither taken nor handed in are sent for checking.
            if (quest != null && !WorldLinks.IsTaken(quest) && !WorldLinks.IsMade(quest))
            {
                // The explicit name takes precedence, with the scene object's name as the fallback
                // key.
                unchecked_.Add(string.IsNullOrEmpty(quest.GameObjectName) ? quest.GameObject.Name : quest.GameObjectName);
            }
        }

        if (unchecked_.Count > 0)
        {
            // Each key is followed by a separator, the last one included: territory T with keys A
            // and B gives "CheckQuest|T|A|B|". With no keys, nothing is sent.
            var data = new System.Text.StringBuilder("CheckQuest|").Append(c.Territory).Append('|');
            foreach (var key in unchecked_)
            {
                data.Append(key).Append('|');
            }

            Send(data.ToString(), "Locations");
        }

        yield return new WaitForSeconds(1f);

        PanelLoadScene?.SetActive(false);
        WorldLinks.BlockMove(false);
        EndLoadLoc = true;
        // Cleared before Loaded is raised, so a listener that starts another load neither stops
        // this finishing routine nor has its new one overwritten here.
        _load = null;
        if (c.Dungeon)
        {
            MessageNotification.Post(Extension._Language.InfoForDungeon[0], "#FFFFFF");
        }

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

    /// <summary>After an event restart: the next placement uses the restart point.</summary>
    public void Restart(Vector3 pos)
    {
        // SetPositionPlayer consumes the flag. The point itself is stored on the current location,
        // so it applies when that same location object is loaded again.
        StatsHero.Restart = true;
        if (createLocations != null)
        {
            createLocations.PosRestart = pos;
        }
    }

    /// <summary>
    /// These statics outlive any single overlay, so listeners and the finished flag would otherwise
    /// carry over.
    /// </summary>
    internal static void Reset()
    {
        EndLoadLoc = false;
        Loaded = null;
        instance = null;
        SpawnUnit.Forget();
    }

    // Without a connection (a location opened offline) nothing is sent and the loading waits.
    internal static void Send(string data, string name)
    {
        // The pattern demands both a client and a ready socket. Otherwise the message is dropped
        // and not queued, so a caller that needs an answer must send it again.
        if (Client.instance is { SocketReady: true } client)
        {
            client.Send(data, name);
        }
        else
        {
            Log.Info($"Not connected: {name} not sent");
        }
    }

    /// <summary>
    /// Without a client, int.MinValue stands for "no own identifier", so ordinary unit identifiers
    /// do not match it.
    /// </summary>
    private static int MyID() => Client.instance?.PlayerData.MyID ?? int.MinValue;

    /// <summary>
    /// Field 1 carries the unit's identifier and field 0 the event name used in the error. An
    /// unknown unit throws, so no handler has to deal with null.
    /// </summary>
    private static ActionUnit Unit(string[] f) =>
        LocationsData.AllUnit.TryGetValue(LocationsData.IntField(f, 1), out var unit)
            ? unit
            : throw new KeyNotFoundException($"{f[0]}: unit {f[1]} is not in the location");

    private static void LoadInhabitant(ILocationNpc? inhabitant, string holder)
    {
        if (inhabitant == null)
        {
            Log.Error($"Inhabitant holder '{holder}' holds no inhabitant");
            return;
        }

        inhabitant.LoadNPC();
        // Only quest givers are registered, and the first with a given identifier keeps the entry.
        // A later duplicate is still loaded, but its quest marks are not refreshed here.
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
            // Looks at the child itself and at most three levels below it, following first
            // children only. A resource on the first grandchild is found at depth 2; one on a
            // second child is not found.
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
            // The shorter list sets the limit: five positions and three inhabitants move three,
            // and with fewer positions the remaining inhabitants stay put.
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
            // Monsters listed in DeadMobs stay hidden, so the siege does not bring them back. An
            // object without the monster component is shown regardless.
            if (mob != null && !(mob.GetComponent<ILocationMob>() is { } m && LocationsData.DeadMobs.Contains(m.ID)))
            {
                mob.SetActive(true);
            }
        }

        MessageNotification.Post(SiegeNotice, "#FFFFFF");
    }

    private void Joined(int key, string[] f)
    {
        // The hero's own join and a repeated one are expected here and are ignored without an
        // error.
        if (key == MyID() || LocationsData.AllUnit.ContainsKey(key))
        {
            return;
        }

        var unit = LoadOtherUnit.Parse(LocationsData.Field(f, 2));
        // The sender key and the record must name the same unit; otherwise the unit would be
        // stored under an identifier that its later messages do not use.
        if (unit.ID != key)
        {
            throw new FormatException($"JoinedLocations for unit {key} carries the record of unit {unit.ID}");
        }

        SpawnOne(unit);
    }

    private static void SpawnOne(LoadOtherUnit unit)
    {
        // A destroyed factory counts as missing, and the exception goes to the caller because no
        // unit can be made without one.
        var spawner = SpawnUnit.instance is { IsDestroyed: false } made ? made : throw new InvalidOperationException("no avatar factory");
        spawner.Spawn(unit);
    }

    private Vector3 HeroPosition() => player is { IsDestroyed: false } hero ? hero.Transform.Position : Vector3.Zero;

    private void ShowProgress(int entry, int total, int done)
    {
        if (sliderLoad != null)
        {
            // The maximum never drops below 1. With nothing to load the slider shows 1 of 1, so it
            // looks full while the label reads 0/0.
            sliderLoad.MaxValue = Math.Max(total, 1);
            sliderLoad.Value = total == 0 ? 1 : done;
        }

        _label.Clear().Append(controllLanguage[entry]).Append(' ').Append(done).Append('/').Append(total);
        SetProcess(_label.ToString());
    }

    private void SetProcess(string text)
    {
        if (process != null)
        {
            process.Value = text;
        }
    }
}

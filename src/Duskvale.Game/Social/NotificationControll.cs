using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Ads;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;
using Duskvale.Game.Market;
using Duskvale.Game.Net;
using Duskvale.Game.Quests;
using Duskvale.Game.World;

namespace Duskvale.Game.Social;

/// <summary>
/// The state of the server's timed events: the boss dungeon and the daily gold chest with their badges, the
/// chest's claim (and its extra claims after an advertisement), and the village siege, whose updates give and
/// withdraw event quests and restart the location the hero stands in when a siege starts or ends there.
/// </summary>
public sealed class NotificationControll : Component, IAdMob
{
    public const string BossEvent = "Nether Mage";
    public const string DailyChest = "Dialy Gold Chest";
    public const string SiegeEvent = "Event_Siege";

    /// <summary>Advertisements that reopen one event per day.</summary>
    public const int MaxAds = 3;

    private static RuntimeInstance<NotificationControll> _inc;

    // Said when the chest can be neither taken nor reopened today.
    private static readonly string[] QuestGiven = ["Получено ивентовое задание ", "Event quest received: "];
    private static readonly string[] MaxQuests = ["Вы выполнили максимальное количество заданий", "You have done the most quests this event allows"];
    private static readonly string[] EventOver = ["Ивент закончился, задание было отменено", "The event is over; the quest was cancelled"];

    private static readonly string[] ChestTomorrow = ["Сундук снова будет доступен завтра.", "The chest will be there again tomorrow."];

    /// <summary>The chest item; not used here.</summary>
    public GameObject? GoldChest;

    /// <summary>Badges: 0 the boss event, 1 the daily chest.</summary>
    public List<GameObject> Notification = [];

    /// <summary>Badges offering an advertisement: 1 the daily chest.</summary>
    public List<GameObject> AD_Notification = [];

    public Dictionary<string, EventsParam> events = new(StringComparer.Ordinal);

    /// <summary>The events screen.</summary>
    public PanelEvents? PanelEvents;

    public Button? ChestButton;

    public Button? EventsButton;

    private bool _loaded;
    private double _nextCheck;

    public static NotificationControll? inc
    {
        get => _inc.Value;
        private set => _inc.Set(value);
    }

    public override void Awake()
    {
        inc = this;
        ResetEvents();
        Client.instance?.Register("EventsParam", (string[] f) => IncomingData(f));
        Client.instance?.Register("UpdateEvent", (string[] f) => IncomingData(f));
        ChestButton?.OnClick.AddListener(OnClick_DialyChest);
        EventsButton?.OnClick.AddListener(() => PanelEvents?.Toggle());
        ShowBadges();
    }

    public override void OnDestroy() => _inc.Forget(this);

    public override void Update()
    {
        // Step 12 of the save is complete once the game has started; a new character starts over.
        var started = Client.instance?.GameStart == true;
        if (started && !_loaded)
        {
            _loaded = true;
            LoadSave(LoadedSave.EventParams);
        }
        else if (!started && _loaded)
        {
            _loaded = false;
            ResetEvents();
            ShowBadges();
        }

        // A countdown that runs out opens its event without a word from the server.
        if (Time.RealtimeSinceStartup >= _nextCheck)
        {
            _nextCheck = Time.RealtimeSinceStartup + 1;
            foreach (var state in events.Values)
            {
                if (!state.Available && state.GetTime() <= 0)
                {
                    ShowBadges();
                    break;
                }
            }
        }
    }

    /// <summary>Step 12 of the save: the boss event then the daily chest, as "EventsParam" carries them.</summary>
    public void LoadSave(string[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (parameters.Length < 2)
        {
            Log.Info("NotificationControll: the save carries no event state");
            return;
        }

        IncomingData(["LoadSave", "12", parameters[0], parameters[1]]);
    }

    /// <summary>The event state named <paramref name="ID"/>.</summary>
    public EventsParam GetEvent(string ID) =>
        events.TryGetValue(ID, out var state) ? state : throw new KeyNotFoundException($"no event \"{ID}\"");

    /// <summary>"EventsParam", "UpdateEvent" and step 12: a siege update, an advertisement reward or both events' state.</summary>
    public void IncomingData(string[] Data)
    {
        ArgumentNullException.ThrowIfNull(Data);
        if (Data.Length < 3)
        {
            return;
        }

        switch (Data[2])
        {
            case SiegeEvent:
                Siege(Data);
                return;
            case "AD":
                Advertised(Data);
                return;
        }

        // Three fields carry only one event: ignored, as the chest's state would be missing.
        if (Data.Length < 4)
        {
            return;
        }

        var now = Time.Now;
        Read(GetEvent(BossEvent), Data[2], now);
        Read(GetEvent(DailyChest), Data[3], now);
        ShowBadges();
    }

    /// <summary>The chest button: take the chest, or offer an advertisement that opens it again.</summary>
    public void OnClick_DialyChest()
    {
        var chest = GetEvent(DailyChest);
        chest.GetTime();
        if (chest.Available)
        {
            Client.instance?.Send(DailyChest, "EventCompleted");
            EventCompleted(3);
        }
        else if (chest.CurrentAD < MaxAds)
        {
            UpdateStatus();
        }
        else
        {
            MessageNotification.Post(Extension.InLanguage(ChestTomorrow), "#FFFFFF");
        }
    }

    /// <summary>3 the daily chest, 2 the boss event: taken, so closed until the next midnight.</summary>
    public void EventCompleted(int Event)
    {
        var state = GetEvent(Event == 3 ? DailyChest : BossEvent);
        state.Available = false;
        state.DateTime = Time.Now.Date.AddDays(1);
        state.time = 0;
        ShowBadges();
    }

    /// <summary>Asks for an advertisement that opens the chest again.</summary>
    public void UpdateStatus()
    {
        if (AdMob.inc is { } ads)
        {
            ads.Show(this, TypeAd.Event, DailyChest);
        }
        else
        {
            Log.Error("NotificationControll: no advertising service; the chest cannot be opened again");
        }
    }

    /// <summary>The advertisement was watched to its end: the server is asked for the chest again.</summary>
    public void DoneAdvertising() => Client.instance?.Send("Event|" + DailyChest, "AdMob");

    private void ResetEvents()
    {
        events = new Dictionary<string, EventsParam>(StringComparer.Ordinal)
        {
            // Closed until the server tells otherwise.
            [BossEvent] = new EventsParam { Name = BossEvent, ID = 0, time = int.MaxValue, DateTime = Time.Now },
            [DailyChest] = new EventsParam { Name = DailyChest, ID = -1, time = int.MaxValue, DateTime = Time.Now },
        };
    }

    private static void Read(EventsParam state, string text, DateTime now)
    {
        var f = text.Split('`');
        if (f.Length < 2 || !bool.TryParse(f[0], out var passed) || !WireText.TryParseInt(f[1], out var seconds))
        {
            throw new FormatException($"event state \"{text}\" is not passed`seconds[`advertisements]");
        }

        var ads = 0;
        if (f.Length > 2 && f[2].Length > 0 && !WireText.TryParseInt(f[2], out ads))
        {
            throw new FormatException($"event state \"{text}\" has a bad advertisement count");
        }

        state.IsPassed = passed;
        state.time = seconds;
        state.CurrentAD = ads;
        state.DateTime = now;
        state.Available = false;
        state.GetTime();
    }

    private void Advertised(string[] data)
    {
        if (data.Length < 4)
        {
            throw new FormatException("an advertisement update names no event");
        }

        var state = GetEvent(data[3].Split('`')[0]);
        state.Available = true;
        state.CurrentAD++;
        state.DateTime = Time.Now;
        state.time = 0;
        if (state.Name == BossEvent)
        {
            PanelEvents?.DoneUpdateAD();
        }

        ShowBadges();
    }

    private void Siege(string[] data)
    {
        var pairs = data.Length > 3 ? data[3].Split('`') : [];
        var restart = false;
        for (var i = 0; i + 1 < pairs.Length; i += 2)
        {
            if (pairs[i].Length == 0)
            {
                continue;
            }

            var quest = Extension.GetQuest("[" + SiegeEvent + "]" + pairs[i]);
            if (StatsHero.Lvl.GetValue() < quest.ReqLevel.GetValue())
            {
                continue;
            }

            var state = pairs[i + 1];
            switch (state)
            {
                case "Start" or "AddQuest":
                    MeQuest.AddQuest(quest, false);
                    MessageNotification.Post(Extension.InLanguage(QuestGiven) + quest.Name, "#FFFFFF");
                    break;
                case "MaxDidQuest":
                    MessageNotification.Post(Extension.InLanguage(MaxQuests), "#FFFFFF");
                    break;
                case "End":
                    var tracked = TargetQuest.instance?.Target is { } target && target.Key == quest.Key;
                    MeQuest.RemoveQuest(quest, false);
                    if (tracked)
                    {
                        MessageNotification.Post(Extension.InLanguage(EventOver), "#FFFFFF");
                    }

                    break;
            }

            if (state != "AddQuest" && quest.DidLoc == StatsHero.Locations)
            {
                restart = true;
            }
        }

        if (restart)
        {
            RestartLocation(data[2]);
        }
    }

    // The location reloads with the hero at its restart point.
    private static void RestartLocation(string activeEvent)
    {
        Log.Info($"NotificationControll: the siege changed the hero's location; \"{StatsHero.Locations}\" restarts");
        CreateLocations.ActiveEvent = activeEvent;
        StatsHero.Restart = true;
        ControllerPlayer.BlockMove = true;
        StatsHero.LoadLocations = StatsHero.Locations;
        SceneManager.LoadScene(RespawnHero.LocationLoadingScene);
    }

    private void ShowBadges()
    {
        var boss = events[BossEvent];
        var chest = events[DailyChest];
        boss.GetTime();
        chest.GetTime();
        SetBadge(Notification, 0, boss.Available && boss.IsPassed);
        SetBadge(Notification, 1, chest.Available);
        SetBadge(AD_Notification, 1, !chest.Available && chest.CurrentAD < MaxAds);
    }

    private static void SetBadge(List<GameObject> badges, int index, bool shown)
    {
        if (index < badges.Count && badges[index] is { IsDestroyed: false } badge)
        {
            badge.SetActive(shown);
        }
    }

    /// <summary>One event's state as the server sent it.</summary>
    public sealed class EventsParam
    {
        public string Name = string.Empty;

        public bool IsPassed;

        /// <summary>"Nether Mage" 0, "Dialy Gold Chest" -1.</summary>
        public int ID;

        public bool Available;

        /// <summary>Seconds until the event opens, counted from <see cref="DateTime"/>.</summary>
        public int time;

        /// <summary>The reference time of <see cref="time"/>, or when the event opens again.</summary>
        public DateTime DateTime;

        public List<string> parameters = [];

        /// <summary>Advertisements watched for this event today.</summary>
        public int CurrentAD;

        /// <summary>Minutes until the event opens; at 0 or less it is open.</summary>
        public int GetTime()
        {
            var now = Time.Now;
            int left;
            if (DateTime > now)
            {
                left = (int)Math.Ceiling((DateTime - now).TotalMinutes);
            }
            else
            {
                var seconds = time - (long)(now - DateTime).TotalSeconds;
                left = (int)Math.Ceiling(Math.Max(seconds, -60) / 60.0);
            }

            if (left <= 0)
            {
                Available = true;
            }

            return left;
        }

        public override string ToString() => Name + " " + GetTime().ToString(CultureInfo.InvariantCulture);
    }
}

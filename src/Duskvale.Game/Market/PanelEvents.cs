/*
 * Runs the events screen from a set of cards matched by position: index i means the same event in
 * Events_Dungeon, events and CardButtons. Open and BTN_SelectType pick a type and call
 * CheckEvents, which collects the states from NotificationControll and loads them into the cards.
 * A click on an open card goes through CheckDubgeon, which fills the details and remembers the
 * index that the start button later hands to OnCkick_StartEvent. The advertisement path runs from
 * UpdateStatus through DoneAdvertising, which reports to the server, to DoneUpdateAD, which
 * reloads the screen. Close resets the selection and the reward cells.
 */
using System.Globalization;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Ads;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Social;

namespace Duskvale.Game.Market;

/// <summary>
/// The events screen: a card per dungeon event, the details of an open one (boss, story, rewards) and the
/// start of its dungeon; a card still closed may be opened again by an advertisement.
/// </summary>
public sealed class PanelEvents : Component, IAdMob
{
    /// <summary>Where the boss dungeon starts, and its floor that is loaded.</summary>
    public const string BossDungeon = "Dungeon NetherMage";
    public const string BossDungeonFloor = "Dungeon NetherMage 2";

    /// <summary>
    /// Russian, then English, the order in which Extension.InLanguage is given its texts here.
    /// </summary>
    private static readonly string[] Updated = ["ивент был обновлён", "the event has been renewed"];

    private static readonly string[] NoDungeon = ["Подземелье ещё закрыто.", "The dungeon is not open yet."];

    public GameObject? Panel;

    /// <summary>The event cards, one per dungeon event.</summary>
    public List<Events> events = [];

    /// <summary>
    /// The details view; it and PanelVariants, the cards' view, are switched in opposite
    /// directions, so one replaces the other inside Panel.
    /// </summary>
    public GameObject? PanelCheck;

    public GameObject? PanelVariants;

    public Image? Avatar;

    public Text? NameDungeon;
    public Text? BossName;
    public Text? BossType;
    public Text? BossHealth;
    public Text? BossSkills;
    public Text? BossStory;

    public Image? Background;

    public List<Button> AllBtnType = [];

    public Button? SelectBtnType;

    /// <summary>
    /// An index here also selects the button in AllBtnType and the object in AllVariants.
    /// CheckEvents compares with the literal "Dungeons", so renaming that entry alone would leave
    /// the cards unfilled.
    /// </summary>
    public string[] Types = ["Dungeons", "Test"];

    /// <summary>
    /// Order matters: the position pairs an event with its card and buttons, and OnCkick_StartEvent
    /// ties position 0 to the boss dungeon.
    /// </summary>
    public string[] Events_Dungeon = [NotificationControll.BossEvent];

    public string SelectType = string.Empty;

    public List<GameObject> AllVariants = [];

    public GameObject? SelectVariants;

    public Transform? Canvas;

    public GameObject? CellReward;

    public List<GameObject> instatiateReward = [];

    public string PassableEvent = string.Empty;

    /// <summary>
    /// Rebuilt by each CheckEvents and keyed by the state's own Name, while lookups use the names
    /// in Events_Dungeon; the two must agree for a state to be found.
    /// </summary>
    public Dictionary<string, NotificationControll.EventsParam> eventsParams = new(StringComparer.Ordinal);

    /// <summary>The state an advertisement should open again.</summary>
    public NotificationControll.EventsParam? ToUpdate;

    /// <summary>
    /// Shown while the panel is closed and hidden while it is open.
    /// </summary>
    public GameObject? ConstantlyEnable;

    /// <summary>The state shown in the details.</summary>
    public NotificationControll.EventsParam? check;

    public Button? CloseButton;

    public Button? StartButton;

    /// <summary>Each card's click and advertisement buttons, in card order.</summary>
    public List<Button> CardButtons = [];

    public List<Button> CardAdButtons = [];

    /// <summary>
    /// Index of the card last opened in the details; Close sets it to -1, a value for which
    /// OnCkick_StartEvent loads no dungeon.
    /// </summary>
    private int _shown = -1;

    public static PanelEvents? instance { get; private set; }

    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    public override void Awake()
    {
        instance = this;
        CloseButton?.OnClick.AddListener(Close);
        StartButton?.OnClick.AddListener(() => OnCkick_StartEvent(_shown));
        for (var i = 0; i < AllBtnType.Count; i++)
        {
            // A copy per iteration: the lambda would otherwise capture the shared loop variable,
            // and every button would pass its final value, AllBtnType.Count.
            var num = i;
            AllBtnType[i].OnClick.AddListener(() => BTN_SelectType(num));
        }

        for (var i = 0; i < CardButtons.Count; i++)
        {
            var num = i;
            CardButtons[i].OnClick.AddListener(() => CheckDubgeon(num));
        }

        for (var i = 0; i < CardAdButtons.Count && i < Events_Dungeon.Length; i++)
        {
            // The name is fixed here, when the listener is added, whereas a card's click looks its
            // name up in Events_Dungeon by index at the time of the click.
            var name = Events_Dungeon[i];
            CardAdButtons[i].OnClick.AddListener(() => UpdateStatus(name));
        }

        CellReward?.SetActive(false);
        PanelCheck?.SetActive(false);
        Panel?.SetActive(false);
    }

    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(OnBack);

    public override void OnDisable() => EventSystem.Current?.BackPressed.RemoveListener(OnBack);

    public override void OnDestroy()
    {
        DestroyRewards();
        // Another panel may have taken over instance in its own Awake; its reference must survive
        // this one's destruction.
        if (instance == this)
        {
            instance = null;
        }
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        if (AllBtnType.Count > 0)
        {
            SelectBtnType = AllBtnType[0];
            SelectBtnType.Transform.LocalScale = Vector3.One;
        }

        // Set before CheckEvents, which fills no card unless the type is "Dungeons"; Close has
        // left it empty.
        SelectType = Types.Length > 0 ? Types[0] : string.Empty;
        ShowVariants(0);
        ConstantlyEnable?.SetActive(false);
        CheckEvents();
        Panel?.SetActive(true);
    }

    /// <summary>Each dungeon card from its event's state.</summary>
    public void CheckEvents()
    {
        // Replaced before the early return, so under another type, or without a
        // NotificationControll, no old state remains for UpdateStatus to find.
        eventsParams = new Dictionary<string, NotificationControll.EventsParam>(StringComparer.Ordinal);
        if (SelectType != "Dungeons" || NotificationControll.inc is not { } notifications)
        {
            return;
        }

        for (var i = 0; i < Events_Dungeon.Length && i < events.Count; i++)
        {
            var state = notifications.GetEvent(Events_Dungeon[i]);
            eventsParams[state.Name] = state;
            events[i].LoadSettings(state);
        }
    }

    public void BTN_SelectType(int num)
    {
        // Choosing the current type again does nothing, so details that are open stay open.
        if (num < 0 || num >= Types.Length || Types[num] == SelectType)
        {
            return;
        }

        SelectBtnType?.Transform.LocalScale = Vector3.One;
        if (num < AllBtnType.Count)
        {
            SelectBtnType = AllBtnType[num];
            SelectBtnType.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        }

        SelectType = Types[num];
        ShowVariants(num);
        PanelCheck?.SetActive(false);
        PanelVariants?.SetActive(true);
        CheckEvents();
    }

    /// <summary>A card's click: the details of an open event.</summary>
    public void CheckDubgeon(int num)
    {
        if (num < 0 || num >= events.Count || num >= Events_Dungeon.Length)
        {
            return;
        }

        var card = events[num];
        // Matches the cover drawn by Events.LoadPassed: an event not yet found, or one with
        // minutes left, has no details to show.
        if (!card.IsPassed || card.TimeRespawn > 0)
        {
            return;
        }

        DestroyRewards();
        check = eventsParams.GetValueOrDefault(Events_Dungeon[num]);
        if (check != null)
        {
            // Reloads the card's texts in the current language before they are copied below.
            // Without a state the card keeps what it loaded last.
            card.LoadSettings(check);
        }

        _shown = num;
        PanelVariants?.SetActive(false);
        PanelCheck?.SetActive(true);
        var words = Extension._Language.EventsCheck;
        if (Avatar != null)
        {
            Avatar.Sprite = card.Avatar;
        }

        Set(NameDungeon, card.Name);
        Set(BossName, words[0] + card.BossName);
        Set(BossType, words[1] + card.BossType);
        Set(BossHealth, words[2] + card.BossHeath);
        Set(BossSkills, words[3] + card.BossSkills);
        Set(BossStory, card.BossStory);
        // A card without a background leaves the previous image in place, unlike Avatar, which is
        // overwritten even with null.
        if (Background != null && card.Background != null)
        {
            Background.Sprite = card.Background;
        }

        ShowRewards(card);
    }

    /// <summary>The details' start button: the hero goes down into the event's dungeon.</summary>
    public void OnCkick_StartEvent(int num)
    {
        if (num == 0)
        {
            // Checked before any hero state is touched, so a missing floor leaves the hero's
            // location and movement as they were; the panel closes in either case.
            if (SceneManager.Exists(BossDungeonFloor))
            {
                ControllerPlayer.BlockMove = true;
                // The scene loaded below is the location loading scene, not the floor itself, so
                // the destination is put in StatsHero first.
                StatsHero.LoadPos = string.Empty;
                StatsHero.Locations = BossDungeon;
                StatsHero.LoadLocations = BossDungeonFloor;
                SceneManager.LoadScene(RespawnHero.LocationLoadingScene);
            }
            else
            {
                Log.Info($"PanelEvents: no \"{BossDungeonFloor}\" yet; the hero stays");
                MessageNotification.Post(Extension.InLanguage(NoDungeon), "#FFFFFF");
            }
        }

        Close();
    }

    /// <summary>A card's advertisement button: watch one to open the event again.</summary>
    public void UpdateStatus(string Name)
    {
        if (string.IsNullOrEmpty(Name) || !eventsParams.TryGetValue(Name, out var state))
        {
            return;
        }

        // Kept in a field because DoneAdvertising takes no argument and has to know which event
        // the advertisement was for.
        ToUpdate = state;
        AdMob.inc?.Show(this, TypeAd.Event, Name);
    }

    public void DoneAdvertising()
    {
        if (ToUpdate != null)
        {
            // Only asks the server; the local state and the card stay unchanged here.
            Client.instance?.Send("Event|" + ToUpdate.Name, "AdMob");
        }
    }

    /// <summary>The server opened the event again.</summary>
    public void DoneUpdateAD()
    {
        DestroyRewards();
        // Open rereads the states through CheckEvents, so NotificationControll must already hold
        // the renewed one when this is called.
        Open();
        MessageNotification.Post(Extension.InLanguage(Updated), "#FFFFFF");
    }

    public void Close()
    {
        SelectType = string.Empty;
        // Open does not switch between details and cards, so the cards' view is restored here for
        // the next opening.
        PanelCheck?.SetActive(false);
        PanelVariants?.SetActive(true);
        DestroyRewards();
        Panel?.SetActive(false);
        ConstantlyEnable?.SetActive(true);
        _shown = -1;
    }

    private void ShowVariants(int num)
    {
        // Leaves at most one variant active. An index past the end hides them all and makes
        // SelectVariants null; a negative one is not allowed.
        for (var i = 0; i < AllVariants.Count; i++)
        {
            AllVariants[i].SetActive(i == num);
        }

        SelectVariants = num < AllVariants.Count ? AllVariants[num] : null;
    }

    private void ShowRewards(Events card)
    {
        if (CellReward == null || Canvas == null)
        {
            return;
        }

        var rewards = new List<(Item Item, int Count, bool Currency)>();
        // Pairs stop at the shorter list, and an empty item is skipped together with its amount:
        // three items with two amounts give at most two rewards. Currencies come first, then
        // items.
        for (var i = 0; i < card.ApplicationsItem.Count && i < card.ValueApplications.Count; i++)
        {
            if (card.ApplicationsItem[i] is { } item)
            {
                rewards.Add((item, card.ValueApplications[i], true));
            }
        }

        for (var i = 0; i < card.ItemsReward.Count && i < card.Count.Count; i++)
        {
            if (card.ItemsReward[i] is { } item)
            {
                rewards.Add((item, card.Count[i], false));
            }
        }

        Extension.CreatedCanvas_OfCenter(rewards.Count, 5, instatiateReward, CellReward, Canvas, new float[2]);
        // CheckDubgeon emptied instatiateReward beforehand, so cell i belongs to reward i.
        for (var i = 0; i < instatiateReward.Count && i < rewards.Count; i++)
        {
            instatiateReward[i].SetActive(true);
            if (instatiateReward[i].GetComponent<ItemCell>() is not { } cell)
            {
                continue;
            }

            var (item, count, currency) = rewards[i];
            if (currency)
            {
                // Currency passes -1 instead of its amount and then writes the label itself, in
                // the item's colour; rich text is enabled for the colour tag.
                Extension.LoadCall(cell, item, -1);
                if (cell.Count is { } amount)
                {
                    amount.GameObject.SetActive(true);
                    amount.SupportRichText = true;
                    amount.Value = "<color=" + item.Color + ">" + count.ToString(CultureInfo.InvariantCulture) + "</color>";
                }
            }
            else
            {
                // An item that does not stack passes -1 whatever count the card gives.
                Extension.LoadCall(cell, item, item.IsStacked ? count : -1);
            }
        }
    }

    private void DestroyRewards()
    {
        foreach (var cell in instatiateReward)
        {
            Destroy(cell);
        }

        // Without this the next ShowRewards would index from 0 into cells already destroyed.
        instatiateReward.Clear();
    }

    private static void Set(Text? text, string value) => text?.Value = value;

    private void OnBack()
    {
        // The listener follows this component's enabled state, not the panel's, so a back press
        // can arrive while the panel is hidden.
        if (IsOpen)
        {
            Close();
        }
    }
}

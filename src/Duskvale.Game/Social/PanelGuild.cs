/*
 * Runs the guild window as a loop of text commands and answers. A button or OpenPanel calls Send,
 * and the reply reaches IncomingData through the handler registered in Awake, which stores the new
 * state and picks what to show. PanelsSettings chooses between guild view and list, while Type
 * chooses the page inside the guild view. LoadGuild is the guild last opened, not necessarily the
 * hero's own, so its ID is compared with the player's ID_MyGuild before own-guild pages open.
 * CheckData and _joinAsked are set before a request goes out and read when its answer arrives.
 * Rows are clones of hidden templates, destroyed before a refill and on Close.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Skills;

namespace Duskvale.Game.Social;

/// <summary>
/// The guild panel: the list with search, founding, joining, the guild view with members and ranks, a member's
/// equipment, the head's settings and requests, the guild skills and the guild boss. The server decides every
/// change; the panel shows its last answer.
/// </summary>
public sealed class PanelGuild : Component
{
    /// <summary>
    /// Vertical step between rows in canvas units. Place and SetContentHeight both use it, so the
    /// rows and the scroll height change together.
    /// </summary>
    public const float RowHeight = 40f;
    public const int MinNameLength = 4;

    /// <summary>
    /// Indexed by a member's Order: 0 white, 1 red, 2 green, 3 yellow. GuildTexts.Ranks is indexed
    /// the same way, so a new rank needs an entry in both and a wider range check in ColorOrder and
    /// NameOrder.
    /// </summary>
    private static readonly Color[] RankColours = [Color.White, new(1f, 0.3f, 0.3f), new(0.3f, 1f, 0.3f), new(1f, 1f, 0.3f)];

    private static RuntimeInstance<PanelGuild> _instance;

    public Button? OpenButton;
    public GameObject? Panel;
    public Button? CloseButton;
    public GameObject? PanelWait;

    /// <summary>0 the guild view, 1 the guild list.</summary>
    public GameObject?[] PanelsSettings = new GameObject?[2];

    // The list.
    public Transform? ListContent;
    public GameObject? RowTemplate;
    public InputField? INP_Search;
    public Button? SearchButton;
    public Button? RefreshButton;
    public Button? CreateButton;

    // Founding.
    public GameObject? PanelCreate;
    public InputField? Create_Name;
    public Text? txtValueCreateGuild;
    public Text? Error;
    public Button? DoneCreateButton;
    public Button? CloseCreateButton;

    // The guild view.
    public Text? GuildName;
    public Text? TheMain;
    public Transform? MembersContent;
    public GameObject? MemberTemplate;
    public Button? BTN_Join;
    public Button? BTN_Leave;
    public Button? BTN_Others;

    /// <summary>The pages: 0 description and members, 1 boss, 2 guild skills, 3 settings, 4 a member.</summary>
    public GameObject?[] Type = new GameObject?[5];

    /// <summary>The tab buttons of pages 0 to 3; the settings tab is the head's alone.</summary>
    public Button?[] BTN_Type = new Button?[4];

    // The boss page.
    public Text? BossText;
    public Button? BTN_Attack;

    /// <summary>The guild boss's event card: open, or the time until it is.</summary>
    public Market.Events? BossCard;

    // The skills page.
    public Text? SkillsText;

    // The settings page.
    public InputField? LvlJoin;
    public Button? State;
    public Text? StateText;
    public Button? AcceptSettingsButton;
    public Text? RequestsText;
    public Transform? RequestsContent;
    public GameObject? RequestTemplate;

    // A member.
    public Text? CheckDescription;
    public Text? CheckStrength;
    public Text? CheckItems;
    public Button?[] RankButtons = new Button?[3];
    public Button? ExpelButton;

    /// <summary>
    /// The price of founding. 0 stands for "not told yet": OpenPanel asks again as long as it is 0,
    /// and an unreadable answer puts it back to 0.
    /// </summary>
    [NonSerialized]
    public int ValueCreateGuild;

    /// <summary>
    /// The last full list from the server. Searching filters it into a new list and leaves this one
    /// whole, so clearing the search brings back all rows without a request.
    /// </summary>
    [NonSerialized]
    public List<DataGuild> AllGuild = [];

    [NonSerialized]
    public string search = string.Empty;

    /// <summary>
    /// Null until a guild has been opened and again after leaving. Going back to the list keeps it,
    /// so it can be set while the list is on screen.
    /// </summary>
    [NonSerialized]
    public Guild? LoadGuild;

    /// <summary>
    /// The member whose details were asked for. LoadInfo takes the rank from here, and SetRank and
    /// Expel take their target from here.
    /// </summary>
    [NonSerialized]
    public Guild.DataPlayer? CheckData;

    /// <summary>The boss timer in minutes as last told; below 0 the head may attack.</summary>
    [NonSerialized]
    public long BossMinutes = 1;

    /// <summary>
    /// Clones made by this panel, which must destroy them. The templates are not in these lists, so
    /// Clear cannot remove them.
    /// </summary>
    private readonly List<GameObject> _rows = [];
    private readonly List<GameObject> _memberRows = [];
    private readonly List<GameObject> _requestRows = [];

    // The guild a join was asked for: the answer applies to it, whatever the screen shows by then.
    private int _joinAsked;
    /// <summary>
    /// A draft of the closed flag. Opening the settings page copies it from LoadGuild, SetNewState
    /// flips it, and AcceptSettings alone writes it back and sends it.
    /// </summary>
    private bool _settingsClosed;

    public static PanelGuild? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    /// <summary>
    /// Gives index 0 or 1 whatever number Language holds, so a text table needs two entries and no
    /// more.
    /// </summary>
    private static int Lang => Extension.Language == 0 ? 0 : 1;

    private static Hero.PlayerData? Player => Client.instance?.PlayerData;

    /// <summary>
    /// Both 0 and -1 mean "no guild": DoneLeave stores -1, and callers fall back to 0 when there is
    /// no player. Testing for one of them alone would treat the other as a guild number.
    /// </summary>
    private static bool InGuild(int id) => id is not (0 or -1);

    /// <summary>
    /// Registers the answer handler and the button listeners once, then hides everything. The
    /// wiring is null-tolerant, so a scene that lacks a button just loses that action.
    /// </summary>
    public override void Awake()
    {
        instance = this;
        Client.instance?.Register("Guild", (string[] f) => IncomingData(f));
        OpenButton?.OnClick.AddListener(OpenPanel);
        CloseButton?.OnClick.AddListener(Close);
        SearchButton?.OnClick.AddListener(OnClick_Search);
        RefreshButton?.OnClick.AddListener(OnClick_Refreshe);
        CreateButton?.OnClick.AddListener(OnClick_Create);
        DoneCreateButton?.OnClick.AddListener(OnClick_DoneCreate);
        CloseCreateButton?.OnClick.AddListener(OnClick_CloseCreate);
        BTN_Join?.OnClick.AddListener(OnClick_Joined);
        BTN_Leave?.OnClick.AddListener(OnClick_Leave);
        BTN_Others?.OnClick.AddListener(OnClick_OtherGuild);
        BTN_Attack?.OnClick.AddListener(() => OnClick_AttackBoss(0));
        State?.OnClick.AddListener(SetNewState);
        AcceptSettingsButton?.OnClick.AddListener(AcceptSettings);
        ExpelButton?.OnClick.AddListener(Expel);
        for (var i = 0; i < BTN_Type.Length; i++)
        {
            // The lambda needs its own copy. A for variable is shared by all passes, so without
            // the copy each tab would call SwitchType with the final value, 4, and open the member
            // page.
            var tab = i;
            BTN_Type[i]?.OnClick.AddListener(() => SwitchType(tab));
        }

        // Deputy, assistant, member.
        int[] ranks = [2, 3, 0];
        // Pairs each button with the order number it sends: button 0 sends 2, button 1 sends 3,
        // button 2 sends 0. The ranks array must be at least as long as RankButtons.
        for (var i = 0; i < RankButtons.Length; i++)
        {
            var rank = ranks[i];
            RankButtons[i]?.OnClick.AddListener(() => SetRank(rank));
        }

        // Templates stay off, and each clone is switched on after it has been filled and placed.
        RowTemplate?.SetActive(false);
        MemberTemplate?.SetActive(false);
        RequestTemplate?.SetActive(false);
        PanelCreate?.SetActive(false);
        PanelWait?.SetActive(false);
        Panel?.SetActive(false);
    }

    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(OnBack);

    public override void OnDisable() => EventSystem.Current?.BackPressed.RemoveListener(OnBack);

    public override void OnDestroy()
    {
        // If a newer panel has already taken the place in its Awake, the old one going away must
        // not wipe it.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Looks at the whole hierarchy, so a panel switched on under a hidden parent counts as closed.
    /// </summary>
    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    public void OpenPanel()
    {
        Panel?.SetActive(true);

        // Asked here rather than while the character loads, when the answer would find no game to take it.
        if (ValueCreateGuild == 0)
        {
            Client.instance?.Send("GetValueCreate", "Guild");
        }

        // With no player the id is 0, so the list is asked for instead of a guild.
        var id = Player?.ID_MyGuild ?? 0;
        Send(InGuild(id) ? "GetGuild|" + Int(id) : "GetAllGuild", wait: true);
    }

    /// <summary>
    /// Drops the rows but keeps AllGuild and LoadGuild. OpenPanel asks the server again and the
    /// rows are rebuilt from the answer.
    /// </summary>
    public void Close()
    {
        Clear(_rows);
        Clear(_memberRows);
        Clear(_requestRows);
        PanelCreate?.SetActive(false);
        Panel?.SetActive(false);
    }

    /// <summary>"Guild|0|sub|…" from the server.</summary>
    public void IncomingData(string[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The sub-command sits at index 2 and its arguments start at 3, so anything shorter has
        // nothing to dispatch on.
        if (data.Length < 3)
        {
            return;
        }

        var sub = data[2];
        // The named answers can arrive while another page is in use and must not disturb it. Any
        // other sub-command hides the member page and both views first (-1 matches no index), so
        // its case has to call Show itself or request an answer that does.
        if (sub is not ("ValueCreateGuild" or "Refused" or "Requested" or "Admitted" or "Error"))
        {
            Type[4]?.SetActive(false);
            Show(-1);
        }

        switch (sub)
        {
            case "AllGuild":
                AllGuild.Clear();
                for (var i = 3; i < data.Length; i++)
                {
                    // Empty pieces are skipped silently, while a piece with text that does not
                    // parse is logged and the remaining rows still load.
                    if (data[i].Length == 0)
                    {
                        continue;
                    }

                    if (DataGuild.Parse(data[i]) is { } row)
                    {
                        AllGuild.Add(row);
                    }
                    else
                    {
                        Log.Error($"Guild: a list row of {data[i].Length} characters does not parse, skipped");
                    }
                }

                Show(1);
                LoadList_AllGuilds(AllGuild);
                break;
            case "CheckGuild":
                OpenGuild(Guild.Parse(data, Player?.Nickname ?? string.Empty, skipped => Log.Error($"Guild: a member record of {skipped.Length} characters does not parse, skipped")));
                Show(0);
                break;
            case "CheckPlayer":
                // Missing fields become empty strings. LoadInfo then logs the empty record and
                // returns, and the guild view is still shown again.
                LoadInfo(data.Length > 3 ? data[3] : string.Empty, data.Length > 4 ? data[4] : string.Empty);
                Show(0);
                break;
            case "StatesBoss":
                // The sign must be allowed, since a negative number is the ready state. A missing
                // or unreadable one becomes 1, which counts as not ready, so no attack is offered.
                BossMinutes = data.Length > 3 && long.TryParse(data[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var m) ? m : 1;
                ShowBoss();
                Show(0);
                break;
            case "ValueCreateGuild":
                ValueCreateGuild = data.Length > 3 && int.TryParse(data[3], NumberStyles.None, CultureInfo.InvariantCulture, out var cost) ? cost : 0;
                // Leaves without touching the wait cover. OpenPanel asks for the price just before
                // the list or guild, and the price answer must not uncover the panel while the
                // other is still due.
                return;
            case "DoneCreate":
                PanelCreate?.SetActive(false);
                // Takes the price off the client's own silver count, using the same figure
                // OnClick_DoneCreate compared: 5000 silver and a price of 1000 leave 4000.
                Inventory.MeSilver -= ValueCreateGuild;
                if (data.Length > 3 && int.TryParse(data[3], NumberStyles.None, CultureInfo.InvariantCulture, out var made) && Player is { } p)
                {
                    p.ID_MyGuild = made;
                    // A guild just founded is taken as level 1 for the hero's guild skills.
                    PlayerSkills.Load_Guild_Skill(p, 1);
                    Send("GetGuild|" + Int(made), wait: true);
                }

                break;
            case "DoneJoined":
                // The guild is taken from _joinAsked, not from the answer. With 0 there no join is
                // pending and the hero's guild stays as it is.
                if (Player is { } joined && _joinAsked != 0)
                {
                    joined.ID_MyGuild = _joinAsked;
                    // The level is known only when the guild asked for is still the loaded one.
                    // Ask to join 12, then open 15, and the skills load at level 1, while
                    // ID_MyGuild still becomes 12.
                    PlayerSkills.Load_Guild_Skill(joined, LoadGuild?.ID == _joinAsked ? LoadGuild.Level : 1);
                    Send("GetGuild|" + Int(_joinAsked), wait: true);
                    _joinAsked = 0;
                }

                // Returns so that the wait cover raised by the GetGuild request above stays up
                // until the guild arrives.
                return;
            case "Admitted":
                // Carries the guild id at 3 and its level at 4. Both must parse before anything
                // changes, so the hero cannot end up with a new guild and no matching skill level.
                if (Player is { } admitted && data.Length > 4 && int.TryParse(data[3], NumberStyles.None, CultureInfo.InvariantCulture, out var gid)
                    && int.TryParse(data[4], NumberStyles.None, CultureInfo.InvariantCulture, out var glvl))
                {
                    admitted.ID_MyGuild = gid;
                    PlayerSkills.Load_Guild_Skill(admitted, glvl);
                    MessageNotification.Post(GuildTexts.Admitted[Lang], "#FFFFFF");
                }

                return;
            case "DoneLeave":
                if (Player is { } left)
                {
                    left.ID_MyGuild = -1;
                }

                LoadGuild = null;
                // With the panel closed there is nobody to show the list to, and OpenPanel will
                // ask for it next time.
                if (IsOpen)
                {
                    Send("GetAllGuild", wait: true);
                }

                break;
            case "Error":
                // A missing or unreadable number becomes -1, which fails the range check below and
                // leaves the error text as it was.
                var index = data.Length > 3 && int.TryParse(data[3], NumberStyles.None, CultureInfo.InvariantCulture, out var e) ? e : -1;
                if (Error != null && index >= 0 && index < GuildTexts.CreateErrors.Length)
                {
                    Error.Value = GuildTexts.CreateErrors[index][Lang];
                }

                break;
            case "Refused":
                // The last text serves as the general refusal. A missing reason picks it directly
                // and a number beyond the table is clamped to it: with 6 texts, reason 9 shows
                // entry 5.
                var reason = data.Length > 3 && int.TryParse(data[3], NumberStyles.None, CultureInfo.InvariantCulture, out var r) ? r : GuildTexts.Refusals.Length - 1;
                MessageNotification.Post(GuildTexts.Refusals[Math.Clamp(reason, 0, GuildTexts.Refusals.Length - 1)][Lang], "#FF8080");
                // Frees the join guard; while it is set, OnClick_Joined does nothing.
                _joinAsked = 0;
                RestoreView();
                break;
            case "Requested":
                MessageNotification.Post(GuildTexts.RequestSent[Lang], "#FFFFFF");
                _joinAsked = 0;
                RestoreView();
                break;
            case "Requests":
                // Picks the settings page inside the guild view. Show(0) must follow, because the
                // guild view itself was hidden before the switch.
                LoadRequests(data);
                Show(0);
                break;
            default:
                Log.Error($"Guild: unknown sub-command of {sub.Length} characters, ignored");
                break;
        }

        PanelWait?.SetActive(false);
    }

    /// <summary>The tabs: pages other than 0 open only in the hero's own guild.</summary>
    public void SwitchType(int type)
    {
        // Page 0 is let through for any guild, since a foreign guild's description and members may
        // be looked at.
        if (type != 0 && LoadGuild?.ID != Player?.ID_MyGuild)
        {
            return;
        }

        for (var i = 0; i < Type.Length; i++)
        {
            Type[i]?.SetActive(i == type);
        }

        // Only pages 0 to 3 have a tab. On the member page, 4, no index matches and all tabs turn
        // grey.
        for (var i = 0; i < BTN_Type.Length; i++)
        {
            if (BTN_Type[i]?.GameObject.GetComponent<Image>() is { } img)
            {
                img.Color = i == type ? Color.White : new Color(0.5f, 0.5f, 0.5f);
            }
        }

        switch (type)
        {
            case 1:
                // Draws the last known timer at once, then asks. The StatesBoss answer redraws it.
                ShowBoss();
                Send("GetStatesBoss", wait: true);
                break;
            case 2:
                ShowSkills();
                break;
            case 3:
                // Each visit starts again from the loaded guild, so changes that were not accepted
                // are dropped. The field is filled without notifying, so that filling it does not
                // count as user input.
                _settingsClosed = LoadGuild?.Private ?? false;
                LvlJoin?.SetTextWithoutNotify(Int(LoadGuild?.LvlJoin ?? 0));
                ShowState();
                // Orders 1 and 2 are the head and the deputies. Other members have no requests to
                // decide, so nothing is asked for them.
                if (LoadGuild?.MyData?.Order is 1 or 2)
                {
                    Send("GetRequests", wait: true);
                }

                break;
        }
    }

    /// <summary>
    /// Fills the guild view from a parsed answer. LoadGuild is stored first because the buttons,
    /// CheckPlayer and SwitchType all read it; the method does not make the view visible, which its
    /// caller does with Show(0).
    /// </summary>
    public void OpenGuild(Guild guild)
    {
        ArgumentNullException.ThrowIfNull(guild);
        LoadGuild = guild;
        var mine = Player?.ID_MyGuild ?? 0;
        if (GuildName != null)
        {
            // A guild's name is free text, so markup in it is shown as plain characters.
            GuildName.SupportRichText = false;
            GuildName.Value = guild.Name;
        }

        BTN_Join?.GameObject.SetActive(!InGuild(mine));
        BTN_Leave?.GameObject.SetActive(mine == guild.ID);

        // The settings tab is the head's and the deputies' (the requests sit there); boss and skills are the members'.
        var own = mine == guild.ID;
        BTN_Type[1]?.GameObject.SetActive(own);
        BTN_Type[2]?.GameObject.SetActive(own);
        // The pattern covers both numbers, so this reads as own && (Order is 1 or 2). Without
        // MyData it is false and the tab stays hidden.
        BTN_Type[3]?.GameObject.SetActive(own && guild.MyData?.Order is 1 or 2);
        if (TheMain != null)
        {
            TheMain.SupportRichText = false;
            TheMain.Value = Description(guild);
        }

        Clear(_memberRows);
        for (var i = 0; i < guild.dataPlayers.Count; i++)
        {
            var member = guild.dataPlayers[i];
            if (MemberTemplate == null || MembersContent == null)
            {
                break;
            }

            var row = Instantiate(MemberTemplate, MembersContent);
            Place(row, i);
            if (row.Transform.Find("Text")?.GetComponent<Text>() is { } text)
            {
                text.SupportRichText = false;
                text.Value = member.Nickname;
                text.Color = ColorOrder(member.Order);
            }

            row.Transform.Find("Online")?.GameObject.SetActive(member.Online);
            // The variable member is declared inside the loop, so each row's click keeps its own
            // member.
            row.GetComponent<Button>()?.OnClick.AddListener(() => CheckPlayer(member));
            row.SetActive(true);
            _memberRows.Add(row);
        }

        SetContentHeight(MembersContent, guild.dataPlayers.Count);
        // Comes back to page 0 on each fresh guild answer, whichever page was open before.
        SwitchType(0);
    }

    /// <summary>The description, lines joined as the guild view shows them.</summary>
    public static string Description(Guild g)
    {
        ArgumentNullException.ThrowIfNull(g);
        var l = Lang;
        // The "no places" note follows the count once it reaches the capacity: 30 of 30 gets it,
        // 29 of 30 does not.
        var places = GuildTexts.Players[l] + Int(g.dataPlayers.Count) + "/" + Int(g.Capacity) + (g.dataPlayers.Count >= g.Capacity ? GuildTexts.NoPlaces[l] : string.Empty);
        // A closed guild is reported as closed even if it has a minimum level. The level is named
        // only for an open guild with LvlJoin above 0.
        var rule = g.Private ? GuildTexts.EntryClosed[l]
            : g.LvlJoin > 0 ? GuildTexts.EntryFrom[l] + Int(g.LvlJoin) + GuildTexts.EntryFromEnd[l]
            : GuildTexts.EntryOpen[l];
        var text = string.Join("\r\n\n", GuildTexts.Title[l] + g.Name, GuildTexts.Number[l] + Int(g.ID), GuildTexts.Level[l] + Int(g.Level), GuildTexts.Owner[l] + g.Owner, places, rule) + "\r\n\n";
        return g.Message.Length > 0 ? text + GuildTexts.Message[l] + g.Message : text;
    }

    /// <summary>
    /// An order outside 0 to 3 gives white here and an empty name in NameOrder, so an unknown rank
    /// number does not break the view.
    /// </summary>
    public static Color ColorOrder(int order) => order is >= 0 and < 4 ? RankColours[order] : Color.White;

    public static string NameOrder(int order) => order is >= 0 and < 4 ? GuildTexts.Ranks[order][Lang] : string.Empty;

    /// <summary>A member's details, asked only about members of the hero's own guild.</summary>
    public void CheckPlayer(Guild.DataPlayer member)
    {
        ArgumentNullException.ThrowIfNull(member);
        if (LoadGuild is null || LoadGuild.ID != Player?.ID_MyGuild)
        {
            return;
        }

        // Must be set before the answer comes: LoadInfo rejects a record when no member is
        // remembered.
        CheckData = member;
        Send("CheckPlayer|" + Int(member.ID), wait: true);
    }

    /// <summary>The member view from the player-info record (nickname at 2, level at 3, worn items at 4) and the last-seen text.</summary>
    public void LoadInfo(string playerInfo, string lastJoin)
    {
        ArgumentNullException.ThrowIfNull(playerInfo);
        var f = playerInfo.Split('`');
        // Index 4 is read below, hence at least five fields. A failure leaves the member page
        // unopened and its old texts unchanged.
        if (f.Length < 5 || !int.TryParse(f[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level) || CheckData is null)
        {
            Log.Error($"Guild: a member record of {playerInfo.Length} characters does not parse, ignored");
            return;
        }

        var l = Lang;
        var strengths = new List<int>();
        var lines = new StringBuilder();
        try
        {
            Inventory.ReadItemList(f[4], (item, _) =>
            {
                // Reading creates a game object for each item just to take its strength and name.
                // The finally destroys it even when one of those reads throws, so none are left in
                // the scene.
                try
                {
                    strengths.Add(item.CombatStrength);
                    lines.Append(item.Name.Length > 0 ? item.Name : item.GameObjectName).Append('\n');
                }
                finally
                {
                    Destroy(item.GameObject);
                }
            });
        }
        catch (Exception e) when (e is FormatException or KeyNotFoundException or Duskvale.Content.AssetLoadException)
        {
            // Items read before the failure stay in both lists, so the page still opens with a
            // partial item list and a strength counted from it.
            Log.Error("Guild: worn items skipped from " + e.Message);
        }

        if (CheckDescription != null)
        {
            CheckDescription.SupportRichText = false;
            CheckDescription.Value = f[2] + "\n" + GuildTexts.Rank[l] + NameOrder(CheckData.Order) + "\n" + GuildTexts.PlayerLevel[l] + Int(level) + "\n" + GuildTexts.LastSeen[l] + lastJoin;
        }

        // The strength is worked out here from the level and the items read above; the record's
        // own fields supply no total.
        CheckStrength?.Value = "БМ\n" + Int(UI.PlayerInfo.Strength(level, strengths));
        CheckItems?.Value = lines.ToString();

        // Rank changes and putting out: the server decides who may.
        var me = LoadGuild?.MyData?.Order ?? 0;
        // True for a head or deputy looking at someone else who is not the head. A deputy (2)
        // viewing a member (0) gets the buttons; viewing the head (1) or himself he does not.
        var may = me is 1 or 2 && CheckData.Order != 1 && CheckData.Nickname != Player?.Nickname;
        foreach (var b in RankButtons)
        {
            b?.GameObject.SetActive(may);
        }

        ExpelButton?.GameObject.SetActive(may);
        SwitchType(4);
    }

    /// <summary>
    /// Rebuilds the rows from the given list, which may be the full one or a search result. The
    /// template and content are tested in the loop condition, so without them no rows are made.
    /// </summary>
    public void LoadList_AllGuilds(IReadOnlyList<DataGuild> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Clear(_rows);
        var l = Lang;
        for (var i = 0; i < data.Count && RowTemplate != null && ListContent != null; i++)
        {
            var g = data[i];
            var row = Instantiate(RowTemplate, ListContent);
            Place(row, i);
            SetLiteral(row, "Name", g.Name + " [" + Int(g.Lvl) + "]");
            SetLiteral(row, "Players", GuildTexts.Players[l] + Int(g.Players));
            SetLiteral(row, "Entry", g.Private ? GuildTexts.EntryClosed[l] : g.LvlJoin > 0 ? GuildTexts.EntryLevel[l] : GuildTexts.EntryOpen[l]);
            var id = g.ID;
            // Opening a guild from the list is a request; the CheckGuild answer then switches to
            // the guild view.
            row.GetComponent<Button>()?.OnClick.AddListener(() => Send("GetGuild|" + Int(id), wait: true));
            row.SetActive(true);
            _rows.Add(row);
        }

        SetContentHeight(ListContent, data.Count);
    }

    public void OnClick_Search()
    {
        search = INP_Search?.Text ?? string.Empty;
        var needle = search.ToLowerInvariant();
        // Works on the list already held, without asking the server. Both sides are lowered first,
        // so "WOLF" finds "Wolfpack"; an empty search shows all guilds.
        LoadList_AllGuilds(needle.Length == 0 ? AllGuild : AllGuild.Where(g => g.Name.ToLowerInvariant().Contains(needle, StringComparison.Ordinal)).ToList());
    }

    public void OnClick_Refreshe() => Send("GetAllGuild", wait: true);

    public void OnClick_OtherGuild() => Send("GetAllGuild", wait: true);

    public void OnClick_Create()
    {
        if (InGuild(Player?.ID_MyGuild ?? 0))
        {
            return;
        }

        Error?.Value = string.Empty;
        txtValueCreateGuild?.Value = Int(ValueCreateGuild);
        PanelCreate?.SetActive(true);
    }

    /// <summary>Sent only with a name of at least four characters that the naming rules allow and enough silver.</summary>
    public void OnClick_DoneCreate()
    {
        var name = Create_Name?.Text ?? string.Empty;
        // Uses the same CreateErrors table that the server's Error answer indexes: entry 3 for a
        // bad name, entry 0 for too little silver. Reordering that table would change both.
        if (Duskvale.Content.CharacterNameRules.Check(name) != Duskvale.Content.NameBreach.None)
        {
            Error?.Value = GuildTexts.CreateErrors[3][Lang];
            return;
        }

        if (Inventory.MeSilver < ValueCreateGuild)
        {
            Error?.Value = GuildTexts.CreateErrors[0][Lang];
            return;
        }

        // Sent without the wait cover, leaving the form in view: DoneCreate closes it and Error
        // writes its text into it.
        Send("CreateGuild|" + name, wait: false);
    }

    public void OnClick_CloseCreate()
    {
        PanelCreate?.SetActive(false);
        Create_Name?.SetTextWithoutNotify(string.Empty);
    }

    /// <summary>Only a guild that is open to requests and has a free place; the server checks the level.</summary>
    public void OnClick_Joined()
    {
        // Counts the hero as one more member: 29 of 30 gives 30 > 30, false, and goes on, while 30
        // of 30 stops. A pending join also stops it, so one answer cannot be matched to the wrong
        // guild.
        if (LoadGuild is not { } g || g.dataPlayers.Count + 1 > g.Capacity || _joinAsked != 0)
        {
            return;
        }

        _joinAsked = g.ID;
        Send("Joined|" + Int(g.ID), wait: true);
    }

    public void OnClick_Leave() => Send("Leave", wait: true);

    public void OnClick_AttackBoss(int num)
    {
        // Only the head attacks, and only while the timer is negative; 0 still counts as waiting.
        if (LoadGuild?.MyData?.Order != 1 || BossMinutes >= 0)
        {
            return;
        }

        Send("AttackGuildBoss|" + Int(num), wait: false);
        // Moves the timer on by 1440 minutes, one day, without waiting for an answer: -5 becomes
        // 1435. That blocks a second attack until the server tells a new time.
        BossMinutes += 1440;
        MessageNotification.Post(GuildTexts.AttackStarted[Lang], "#FFFFFF");
        Close();
    }

    public void SetNewState()
    {
        _settingsClosed = !_settingsClosed;
        ShowState();
    }

    public void AcceptSettings()
    {
        // Accepts plain digits only. An empty field, a sign or a number too large for int sends
        // nothing and leaves the guild unchanged.
        if (!int.TryParse(LvlJoin?.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || LoadGuild is null)
        {
            return;
        }

        // The loaded guild takes the new values at once, so reopening the settings page shows them
        // before a fresh CheckGuild replaces the object.
        LoadGuild.Private = _settingsClosed;
        LoadGuild.LvlJoin = level;
        Send("NewSettings|" + (_settingsClosed ? "True" : "False") + "|" + Int(level), wait: true);
    }

    public override void Update()
    {
        if (Panel is not { ActiveInHierarchy: true })
        {
            return;
        }

        // While the boss is ready, the button follows the loaded guild's order on each frame. At 0
        // or above nothing is touched here, and what ShowBoss last set remains.
        if (BossMinutes < 0 && BTN_Attack != null)
        {
            BTN_Attack.GameObject.SetActive(LoadGuild?.MyData?.Order == 1);
        }
    }

    private void SetRank(int rank)
    {
        if (CheckData is { } m)
        {
            Send("SetRank|" + Int(m.ID) + "|" + Int(rank), wait: true);
        }
    }

    private void Expel()
    {
        if (CheckData is { } m)
        {
            Send("Expel|" + Int(m.ID), wait: true);
        }
    }

    /// <summary>
    /// Each record from index 3 on has three parts split by a backtick: "Wolf`12`57" shows "Wolf
    /// [12]", and its buttons send 57. Records of another shape are skipped without a log entry.
    /// </summary>
    private void LoadRequests(string[] data)
    {
        Clear(_requestRows);
        var count = 0;
        for (var i = 3; i < data.Length; i++)
        {
            var f = data[i].Split('`');
            if (f.Length != 3 || !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var unit) || RequestTemplate == null || RequestsContent == null)
            {
                continue;
            }

            var row = Instantiate(RequestTemplate, RequestsContent);
            // Placed by the count of rows made, not by i, so a skipped record leaves no gap.
            Place(row, count++);
            SetLiteral(row, "Text", f[0] + " [" + f[1] + "]");
            row.Transform.Find("Accept")?.GetComponent<Button>()?.OnClick.AddListener(() => Send("AcceptJoin|" + Int(unit), wait: true));
            row.Transform.Find("Refuse")?.GetComponent<Button>()?.OnClick.AddListener(() => Send("RefuseJoin|" + Int(unit), wait: true));
            row.SetActive(true);
            _requestRows.Add(row);
        }

        RequestsText?.Value = count == 0 ? GuildTexts.NoRequests[Lang] : string.Empty;
        SwitchTypeKeepRequests();
    }

    // The requests answer arrives on the settings page; showing it must not ask for them again.
    private void SwitchTypeKeepRequests()
    {
        // Changes the pages alone; the tab colours remain as SwitchType left them.
        for (var i = 0; i < Type.Length; i++)
        {
            Type[i]?.SetActive(i == 3);
        }
    }

    private void ShowBoss()
    {
        BossText?.Value = BossMinutes < 0 ? GuildTexts.BossReady[Lang] : GuildTexts.BossWait[Lang] + Int(BossMinutes);
        BTN_Attack?.GameObject.SetActive(BossMinutes < 0 && LoadGuild?.MyData?.Order == 1);
        // Clamped before the cast because a plain cast would wrap: 3000000000 would turn into
        // -1294967296, and a long wait would pass for a boss that is ready.
        BossCard?.LoadSettings(true, (int)Math.Clamp(BossMinutes, int.MinValue, int.MaxValue));
    }

    private void ShowSkills()
    {
        var text = new StringBuilder();
        foreach (var skill in Player?.Guild_Skill ?? [])
        {
            // The player's list can still hold skills whose objects are gone; they are passed over
            // before their fields are read.
            if (skill.IsDestroyed)
            {
                continue;
            }

            var l = Lang;
            // A skill with too few translations falls back to its object name, and its description
            // to nothing, instead of an index error.
            text.Append(skill.LanguageName.Length > l ? skill.LanguageName[l] : skill.GameObjectName).Append(GuildTexts.SkillLevel[l]).Append(Int(skill.Lvl)).Append('\n');
            text.Append(skill.LanguageDec.Length > l ? skill.LanguageDec[l] : string.Empty);
            if (skill.value.Length > 0)
            {
                text.Append(Int(skill.value[0].GetValue()));
            }

            text.Append("\n\n");
        }

        SkillsText?.Value = text.ToString();
    }

    private void ShowState()
    {
        StateText?.Value = _settingsClosed ? GuildTexts.EntryClosed[Lang] : GuildTexts.EntryOpen[Lang];
    }

    /// <summary>
    /// Shows the loaded guild if there is one, otherwise the list. The list panel is checked first,
    /// since Show(1) without it would hide the guild view and put nothing in its place.
    /// </summary>
    private void RestoreView()
    {
        if (LoadGuild is not null)
        {
            Show(0);
        }
        else if (PanelsSettings[1] != null)
        {
            Show(1);
        }
    }

    private void Show(int view)
    {
        for (var i = 0; i < PanelsSettings.Length; i++)
        {
            PanelsSettings[i]?.SetActive(i == view);
        }
    }

    /// <summary>
    /// With no client it returns before raising the wait cover, which would otherwise stay up with
    /// no answer coming to lower it.
    /// </summary>
    private void Send(string data, bool wait)
    {
        if (Client.instance is not { } client)
        {
            return;
        }

        if (wait)
        {
            PanelWait?.SetActive(true);
        }

        client.Send(data, "Guild");
    }

    private void OnBack()
    {
        if (IsOpen)
        {
            Close();
        }
    }

    /// <summary>
    /// Rows hang down from the top with a margin of 4: row 0 sits at -4, row 2 at -84. The X of the
    /// template is kept.
    /// </summary>
    private static void Place(GameObject row, int index)
    {
        if (row.Transform is RectTransform rt)
        {
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -4 - (index * RowHeight));
        }
    }

    private static void SetContentHeight(Transform? content, int rows)
    {
        if (content is RectTransform rt)
        {
            // The 8 covers the margin of 4 above and below the rows: 3 rows give 128. An empty
            // list gives 8, which is raised to the minimum of 40.
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, Math.Max(8 + (rows * RowHeight), 40));
        }
    }

    /// <summary>
    /// For texts that may hold names typed by players: rich text is turned off, so markup shows as
    /// written. A row without the child is left alone.
    /// </summary>
    private static void SetLiteral(GameObject row, string child, string value)
    {
        if (row.Transform.Find(child)?.GetComponent<Text>() is { } text)
        {
            text.SupportRichText = false;
            text.Value = value;
        }
    }

    private static void Clear(List<GameObject> rows)
    {
        foreach (var row in rows)
        {
            Destroy(row);
        }

        // Emptied along with the destruction, so that the next Clear does not meet rows that are
        // already gone.
        rows.Clear();
    }

    /// <summary>
    /// Invariant culture keeps numbers in commands in the same form on every machine. It takes long
    /// so that BossMinutes fits as well as the int ids.
    /// </summary>
    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);
}

/*
 * Keeps the player's letters in memory and drives the panel that lists them, shows one and takes
 * its reward. Records from the save or from the server's "Post" messages both go through
 * CreatePost, which files the letter as read or unread and builds its text. LoadAllPost turns
 * those lists into rows, and OnCheckPost shows one letter, reports a plain one as read and builds
 * its reward cells. Taking a reward is a two-step exchange: TakeReward remembers the letter and
 * sends the request, and DoneTakeReward finishes it when the server answers, so at most one
 * request is pending at a time.
 */
using System.Globalization;
using System.Numerics;
using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.Professions;

namespace Duskvale.Game.Social;

/// <summary>
/// The mail panel: the letters, unread first, the letter shown with its text and rewards, and the take
/// button. The letters of the save are taken when the game starts; new ones come by "Post" "AddPost".
/// </summary>
public sealed class PanelPost : Component
{
    /// <summary>
    /// Used both to register for incoming messages and as the event name of the requests sent from
    /// here, so the two directions must stay in step with the server.
    /// </summary>
    public const string EventName = "Post";

    private static readonly Color ReadTint = new(0.69f, 0.69f, 0.69f);

    /// <summary>
    /// Read through inc only, which also checks that the stored panel belongs to the current engine
    /// generation and is not destroyed.
    /// </summary>
    private static PanelPost? _inc;
    private static int _incGeneration;

    public GameObject? Panel;

    /// <summary>Every letter in order of arrival.</summary>
    public List<Post> AllPost = [];

    /// <summary>
    /// Letters that were already read when their record was parsed, followed by those whose reward
    /// was taken since.
    /// </summary>
    public List<Post> ReadPost = [];

    /// <summary>
    /// Letters that arrived unread. Opening a plain one sets its Read flag but leaves it in this
    /// list, so membership alone does not mean unread; check Read as well.
    /// </summary>
    public List<Post> NoReadPost = [];

    /// <summary>Row template.</summary>
    public GameObject? PrefabCall;

    /// <summary>
    /// The row objects of the last LoadAllPost, in the order shown; kept so that the next rebuild
    /// can destroy them.
    /// </summary>
    public List<GameObject> AllObjectPost = [];

    /// <summary>
    /// Index 0 is set to 0 and index 1 to the full height of the rows, both by LoadAllPost.
    /// </summary>
    public float[] Scroll = new float[2];

    /// <summary>Parent of the rows.</summary>
    public Transform? Canvas;

    public RectTransform? Rect;

    /// <summary>The letter shown.</summary>
    public Post? CheckPost;

    /// <summary>Reward cell template.</summary>
    public GameObject? CallReward;

    /// <summary>
    /// Reward cells of the letter shown. Show and Close destroy and clear them, so nothing should
    /// hold on to a cell across a change of letter.
    /// </summary>
    public List<GameObject> instatiateReward = [];

    public Transform? Canvas_Reward;

    public Text? CheckPost_Name;

    public Text? CheckPost_Desc;

    public GameObject? PanelReward;

    public Button? BTN_TakeReward;

    public GameObject? PanelWait;

    /// <summary>The HUD mark for unread mail.</summary>
    public GameObject? ObjectNotifications;

    /// <summary>HUD part hidden while the panel is open.</summary>
    public GameObject? ConstantlyEnable;

    public Button? OpenButton;

    public Button? CloseButton;

    public float YPos;

    /// <summary>
    /// Remembers that the save's letters were loaded, so Update acts once per start or end of a
    /// game and not on each frame.
    /// </summary>
    private bool _loaded;

    // The letter a take request was sent for: the answer applies to it, whatever is shown by then.
    private Post? _taking;

    public static PanelPost? inc
    {
        // Gives null for a panel left from an earlier engine generation or already destroyed, so
        // callers must handle null.
        get => _incGeneration == EngineRuntime.Generation && _inc is { IsDestroyed: false } ? _inc : null;
        private set
        {
            _inc = value;
            _incGeneration = EngineRuntime.Generation;
        }
    }

    /// <summary>
    /// Tests the hierarchy, so a panel under an inactive parent counts as closed even if its own
    /// flag is on.
    /// </summary>
    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    public override void Awake()
    {
        inc = this;
        if (Client.instance is { } client)
        {
            client.Register(EventName, (string[] f) => OnIncomingData(f));
        }

        OpenButton?.OnClick.AddListener(Toggle);
        CloseButton?.OnClick.AddListener(Close);
        BTN_TakeReward?.OnClick.AddListener(TakeReward);
        // The row and cell templates stay hidden; only their copies are switched on, in
        // LoadAllPost and BuildRewards.
        PrefabCall?.SetActive(false);
        CallReward?.SetActive(false);
        Panel?.SetActive(false);
        PanelWait?.SetActive(false);
        ObjectNotifications?.SetActive(false);
    }

    /// <summary>
    /// Paired with OnDisable, so the back button reaches this panel only while the component is
    /// enabled.
    /// </summary>
    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(OnBack);

    public override void OnDisable() => EventSystem.Current?.BackPressed.RemoveListener(OnBack);

    public override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a newer panel that has registered
        // itself is not wiped by the end of an older one.
        if (_inc == this)
        {
            _inc = null;
        }
    }

    public override void Update()
    {
        // The save's letters are complete once the game has started; a new character starts over.
        var started = Client.instance?.GameStart == true;
        if (started && !_loaded)
        {
            _loaded = true;
            LoadStart();
        }
        else if (!started && _loaded)
        {
            _loaded = false;
            Forget();
        }
    }

    /// <summary>The letters of the save, in order.</summary>
    public void LoadStart()
    {
        // Emptying the lists first keeps a repeated load from doubling the letters.
        Forget();
        foreach (var record in LoadedSave.Letters)
        {
            CreatePost(record);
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
        Panel?.SetActive(true);
        PanelReward?.SetActive(false);
        BTN_TakeReward?.GameObject.SetActive(false);
        ConstantlyEnable?.SetActive(false);
        LoadAllPost();
    }

    /// <summary>The rows in one column, unread first, each group in order of arrival; the first letter is shown.</summary>
    public void LoadAllPost()
    {
        // The whole list is rebuilt on each call, so the old rows have to go before new ones are
        // placed.
        foreach (var row in AllObjectPost)
        {
            Destroy(row);
        }

        AllObjectPost.Clear();
        if (PrefabCall == null || Canvas == null)
        {
            Log.Error("PanelPost: the row template or its parent is missing");
            return;
        }

        var template = PrefabCall.GetComponent<RectTransform>();
        // Without a RectTransform on the template, rows are taken as 60 high and start at 0.
        var height = template?.Rect.Height ?? 60f;
        var y = template?.AnchoredPosition.Y ?? 0f;
        foreach (var post in NoReadPost.Concat(ReadPost))
        {
            var row = Instantiate(PrefabCall, Canvas);
            row.SetActive(true);
            post.Call = row;
            if (row.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
            }

            // Each row sits 1.1 heights below the last, leaving a gap of a tenth. With height 60
            // and a start of 0 the rows are at 0, -66 and -132, and three letters give a content
            // height of 198.
            y -= height * 1.1f;
            if (row.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            {
                label.Value = post.Name;
            }

            // The click handler holds the letter itself and not an index, so it stays right when
            // letters move between the lists.
            var shown = post;
            row.GetComponent<Button>()?.OnClick.AddListener(() => OnCheckPost(shown));
            Tint(post);
            AllObjectPost.Add(row);
        }

        Scroll[0] = 0;
        Scroll[1] = height * 1.1f * AllObjectPost.Count;
        if (Rect != null)
        {
            Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, Scroll[1]);
        }

        // The choice goes through OnCheckPost, so it has the effects of a click: an unread first
        // letter without a reward is marked read and reported to the server.
        var first = NoReadPost.Concat(ReadPost).FirstOrDefault();
        if (first != null)
        {
            OnCheckPost(first);
        }
        else
        {
            Show(null);
        }

        // This only switches the mark off; switching it on is left to CreatePost and Close.
        if (NoReadPost.Count == 0)
        {
            ObjectNotifications?.SetActive(false);
        }
    }

    /// <summary>"Post": "AddPost" adds the letter of field 3, "DoneTakeReward" closes the letter asked about.</summary>
    public void OnIncomingData(string[] aData)
    {
        ArgumentNullException.ThrowIfNull(aData);
        switch (aData.Length > 2 ? aData[2] : string.Empty)
        {
            // An "AddPost" without a record in field 3 falls through to the default case and is
            // logged. The record's own fields are separated by a backquote.
            case "AddPost" when aData.Length > 3:
                var post = CreatePost(aData[3].Split('`'));

                // The smithy's proceeds arrive as they are earned: the craft experience the letter names was
                // given by the server just now, and the save of the next load already holds it.
                if (post is { Type: 0 } && post.Obj.Count > 2 && WireText.TryParseInt(post.Obj[2], out var exp) && exp > 0)
                {
                    // Done here and not in CreatePost, because LoadStart uses CreatePost too and
                    // would grant the experience again on every load.
                    AddProfessions.dataProfessions[AddProfessions.Craft].AddExp(exp);
                }
                if (post != null && IsOpen)
                {
                    LoadAllPost();
                }

                break;
            case "DoneTakeReward":
                DoneTakeReward();
                break;
            default:
                Log.Info("Post: sub-command '" + (aData.Length > 2 ? aData[2] : string.Empty) + "' not handled");
                break;
        }
    }

    /// <summary>Shows a letter; opening an unread one without a reward marks it read on the server.</summary>
    public void OnCheckPost(Post o)
    {
        ArgumentNullException.ThrowIfNull(o);
        // Show hides the take button and the reward area, so it must run before the code below
        // switches them on again.
        Show(o);
        if (!o.Read)
        {
            if (o.Reward)
            {
                // The button stays hidden while another letter's request is pending, since _taking
                // can hold just one.
                BTN_TakeReward?.GameObject.SetActive(_taking == null);
            }
            else
            {
                // Sends for example "Read|17" for letter 17. The local flag is set right after,
                // without waiting for an answer, so a second click sends nothing.
                Client.instance?.Send("Read|" + o.ID.ToString(CultureInfo.InvariantCulture), EventName);
                o.Read = true;
                Tint(o);
            }
        }

        BuildRewards(o);
    }

    public void TakeReward()
    {
        // Only an unread letter with a reward may be asked for, and only when no earlier request
        // is waiting; this also stops a double click from sending twice.
        if (CheckPost is not { Reward: true, Read: false } post || _taking != null)
        {
            return;
        }

        _taking = post;
        BTN_TakeReward?.GameObject.SetActive(false);
        var client = Client.instance;
        if (client == null)
        {
            // Nothing was sent, so no answer will come; leaving _taking set would block later
            // requests.
            _taking = null;
            return;
        }

        if (PanelWait != null)
        {
            client.Send("TakeReward|" + post.ID.ToString(CultureInfo.InvariantCulture), EventName, PanelWait);
        }
        else
        {
            client.Send("TakeReward|" + post.ID.ToString(CultureInfo.InvariantCulture), EventName);
        }
    }

    /// <summary>The letter the reward was asked for is read and moves to the end of the read letters.</summary>
    public void DoneTakeReward()
    {
        PanelWait?.SetActive(false);
        // An answer with no request pending is ignored, for instance one that arrives after Forget
        // has cleared the letters.
        if (_taking is not { } post)
        {
            return;
        }

        // Cleared before the rows are rebuilt, because OnCheckPost shows the take button only when
        // _taking is null.
        _taking = null;
        post.Read = true;
        post.Reward = false;
        NoReadPost.Remove(post);
        // Removed from both lists before being added, so the letter is listed once whichever list
        // it was in.
        ReadPost.Remove(post);
        ReadPost.Add(post);
        if (IsOpen)
        {
            LoadAllPost();
            // LoadAllPost has just selected the first letter, so the one whose reward was taken is
            // shown again after it.
            OnCheckPost(post);
        }
    }

    /// <summary>Adds a letter from its record; a record that does not parse is logged and skipped.</summary>
    public Post? CreatePost(string[] Data)
    {
        ArgumentNullException.ThrowIfNull(Data);
        // The record holds id, type, read flag and reward flag, then the data fields. At least
        // five elements are needed for the range taken below to be valid.
        if (Data.Length < 5 || !WireText.TryParseInt(Data[0], out var id) || !WireText.TryParseInt(Data[1], out var type)
            || !bool.TryParse(Data[2], out var read) || !bool.TryParse(Data[3], out var reward))
        {
            Log.Error("Post: a letter record that does not parse was skipped");
            return null;
        }

        var post = new Post
        {
            ID = id,
            Type = type,
            Read = read,
            Reward = reward,
            Obj = Data[4..^1].ToList(),
        };
        // Name and Message are built once, here, in the language set at this moment. A type
        // outside 0 to 3 gets an empty name.
        post.Name = type is >= 0 and < 4 ? Extension._Language.Postname[type] : string.Empty;
        post.Message = GetDescPost(post);
        (post.Read ? ReadPost : NoReadPost).Add(post);
        if (!post.Read)
        {
            ObjectNotifications?.SetActive(true);
        }

        AllPost.Add(post);
        return post;
    }

    /// <summary>The letter's text in the current language; a type above 3 has none.</summary>
    public static string GetDescPost(Post p)
    {
        ArgumentNullException.ThrowIfNull(p);
        var russian = Extension.Language == 0;
        // A missing field reads as empty, so a short record gives a text with gaps instead of an
        // exception.
        string Field(int i) => i < p.Obj.Count ? p.Obj[i] : string.Empty;
        switch (p.Type)
        {
            case 0:
                // Fields of a type 0 letter: player, item key, craft experience, silver.
                var made = ItemName(Field(1));
                return russian
                    ? "во время вашего отсутствия, игрок " + Field(0) + ", воспользовался вашей кузнецей для создания предмета " + made + ".\nЗа это вы получили:\n<color=yellow>" + Field(2) + " опыта ремесла.</color>\n" + Field(3) + " серебра."
                    : "during your absence, the player " + Field(0) + ", used your blacksmith to create item " + made + ".\nFor this you got:\n<color=yellow>" + Field(2) + " craft experience.</color>\n" + Field(3) + " silver.";
            case 2:
                WireText.TryParseInt(Field(1), out var count);
                WireText.TryParseInt(Field(2), out var price);
                // Fields of a type 2 letter: item key, count, price. Equipment is named without a
                // count, while other items get one, such as " x3".
                var equipment = IsEquipment(Field(0));
                var name = ItemName(Field(0)) + (equipment ? string.Empty : " x" + count.ToString(CultureInfo.InvariantCulture));
                // Multiplied as long because the product can pass the int range: 50000 pieces at
                // 50000 make 2500000000.
                var earned = ((long)count * price).ToString(CultureInfo.InvariantCulture);
                return russian
                    ? "вы продали предмет: " + name + "\nвы заработали: " + earned + " серебра"
                    : "you sold an item: " + name + "\nyou've earned: " + earned + " silver";
            case 1:
            case 3:
                // Field 0 holds the Russian text, then "*", then the English one. Without a "*"
                // the single text serves both languages.
                var parts = Field(0).Split('*');
                return russian || parts.Length < 2 ? parts[0] : parts[1];
            default:
                return string.Empty;
        }
    }

    public void Close()
    {
        Panel?.SetActive(false);
        // Tests the Read flag and not the list's count, because plain letters opened in the panel
        // stay in NoReadPost.
        ObjectNotifications?.SetActive(NoReadPost.Any(p => !p.Read));
        ConstantlyEnable?.SetActive(true);
        DestroyRewards();
    }

    private static string ItemName(string key)
    {
        // An empty or unknown key is shown as it stands, so a letter about an item the content
        // does not have still reads.
        if (key.Length == 0 || Extension.GetPathItem(key) == null)
        {
            return key;
        }

        try
        {
            var item = Extension.GetItem(key);
            var name = item.Name;
            // The item was obtained only to read its name, so its object is destroyed at once; the
            // name is copied out first.
            Destroy(item.GameObject);
            return name;
        }
        catch (Exception e) when (e is MissingContentException or AssetLoadException or FormatException)
        {
            return key;
        }
    }

    private static bool IsEquipment(string key)
    {
        if (key.Length == 0 || Extension.GetPathItem(key) == null)
        {
            return false;
        }

        try
        {
            var item = Extension.GetItem(key);
            // Equipment here means an item that does not stack. An unknown item or one that fails
            // to load counts as not equipment, so its count is shown.
            var equipment = !item.IsStacked;
            Destroy(item.GameObject);
            return equipment;
        }
        catch (Exception e) when (e is MissingContentException or AssetLoadException or FormatException)
        {
            return false;
        }
    }

    private void Show(Post? post)
    {
        DestroyRewards();
        CheckPost = post;
        if (CheckPost_Name != null)
        {
            // The name goes on one line, so line breaks in it become spaces.
            CheckPost_Name.Value = post?.Name.Replace('\n', ' ') ?? string.Empty;
        }

        if (CheckPost_Desc != null)
        {
            // The font follows the player's size but not past the text's own maximum, if it has
            // one: size 30 with maximum 24 gives 24, and with maximum 0 gives 30.
            CheckPost_Desc.FontSize = Math.Min(Extension.Size, CheckPost_Desc.ResizeTextMaxSize > 0 ? CheckPost_Desc.ResizeTextMaxSize : Extension.Size);
            CheckPost_Desc.Value = post?.Message ?? string.Empty;
        }

        BTN_TakeReward?.GameObject.SetActive(false);
        PanelReward?.SetActive(false);
    }

    private void BuildRewards(Post post)
    {
        var rewards = new List<(string Key, int Count)>();
        // Depends on the type and data fields and not on the Reward flag, so a letter whose reward
        // was taken still shows what it held. Types other than 0 and 1 have no cells.
        if (post.Type == 0 && post.Obj.Count > 3 && WireText.TryParseInt(post.Obj[3], out var silver))
        {
            rewards.Add((Inventory.SilverKey, silver));
        }
        else if (post.Type == 1)
        {
            foreach (var pair in post.Obj.Skip(1))
            {
                // Each pair is a key, "*" and a count. Splitting at the last "*" lets the key
                // contain one: "a*b*3" gives key "a*b" and count 3. A pair with an empty key or a
                // bad count is left out.
                var star = pair.LastIndexOf('*');
                if (star > 0 && WireText.TryParseInt(pair.AsSpan(star + 1), out var count))
                {
                    rewards.Add((pair[..star], count));
                }
            }
        }

        if (rewards.Count == 0 || CallReward == null || Canvas_Reward == null)
        {
            PanelReward?.SetActive(false);
            return;
        }

        PanelReward?.SetActive(true);
        Extension.CreatedCanvas_OfCenter(rewards.Count, 5, instatiateReward, CallReward, Canvas_Reward, new float[2]);
        for (var i = 0; i < instatiateReward.Count && i < rewards.Count; i++)
        {
            instatiateReward[i].SetActive(true);
            // A reward whose key has no item leaves its cell without an item, and the rest are
            // still filled.
            if (instatiateReward[i].GetComponent<ItemCell>() is not { } cell || Extension.GetPathItem(rewards[i].Key) == null)
            {
                continue;
            }

            var item = Extension.GetItem(rewards[i].Key);
            if (item.InstantApplication)
            {
                // For these items the count is not passed on; it is written into the cell's text
                // below in the item's own colour.
                Extension.LoadCall(cell, item, -1);
                if (cell.Count is { } amount)
                {
                    amount.GameObject.SetActive(true);
                    amount.SupportRichText = true;
                    amount.Value = "<color=" + item.Color + ">" + rewards[i].Count.ToString(CultureInfo.InvariantCulture) + "</color>";
                }
            }
            else
            {
                Extension.LoadCall(cell, item, item.IsStacked ? rewards[i].Count : -1);
            }
        }
    }

    private void Tint(Post post)
    {
        // The letter has no row until LoadAllPost has built one, so Call may still be null here.
        if (post.Call?.GetComponent<Image>() is { } image)
        {
            image.TintColor = post.Read ? ReadTint : Color.White;
        }
    }

    private void DestroyRewards()
    {
        foreach (var cell in instatiateReward)
        {
            Destroy(cell);
        }

        instatiateReward.Clear();
    }

    private void Forget()
    {
        AllPost.Clear();
        ReadPost.Clear();
        NoReadPost.Clear();
        CheckPost = null;
        // Drops a pending request, so a late answer cannot touch the letters of the next
        // character.
        _taking = null;
        ObjectNotifications?.SetActive(false);
    }

    private void OnBack()
    {
        if (IsOpen)
        {
            Close();
        }
    }
}

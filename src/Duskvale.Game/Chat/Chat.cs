using System.Globalization;
using System.Numerics;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Net;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.Game.Chat;

/// <summary>
/// The public chat on the player's interface: the last messages, the two newest in the mini chat while the
/// panel is closed and all of them with their arrival times when it is open, the input with its local checks,
/// and the emotions shown above the hero and above other players.
/// </summary>
public sealed class Chat : Component
{
    public const int MaxMessages = 15;
    public const int MaxLength = 60;

    /// <summary>The server's answer to a message it dropped because the sender spoke too often.</summary>
    public const string FloodEvent = "ChatFlood";

    /// <summary>Beyond this length of the full chat text the oldest message goes even below the count.</summary>
    public const int MaxChatText = 3000;

    public const string NameColor = "#1E90FF";
    public const string TimeColor = "#FFFF00";
    public const string EmotionPrefab = "ui/chat/Emotion";
    public const string EmotionSheet = "ui/chat/emotions";
    public const int EmotionsPerRow = 12;

    /// <summary>The emotions in index order; each is a looping state of the emotion set and a sprite "name_0".</summary>
    public static readonly string[] EmotionNames = ["smile", "laugh", "sad", "angry", "love", "surprise", "question", "sleep"];

    public static readonly TimeSpan EmotionPause = TimeSpan.FromSeconds(6);
    public const float EmotionSeconds = 5f;

    /// <summary>Above the hero's head; the hero shows no name label there.</summary>
    public const float HeroEmotionHeight = 0.7f;

    private static RuntimeInstance<Chat> _instance;

    /// <summary>The open chat.</summary>
    public GameObject? PanelChat;

    public GameObject? BTNCloseChat;

    /// <summary>Plays the opening and closing animations.</summary>
    public ChatEvent? anim;

    /// <summary>The mini chat with its backdrop; the label's own object when not set.</summary>
    public GameObject? MiniChat;

    public Text? msgMiniChat;
    public Text? msgChat;

    /// <summary>The messages, oldest first.</summary>
    public List<Message> msg = [];

    /// <summary>Characters of the last full chat text.</summary>
    public int LeghtChat;

    public InputField? inputField;
    public bool IsOpen;

    /// <summary>Opens the chat from the interface.</summary>
    public Button? OpenButton;

    public Button? SendButton;

    /// <summary>Opens the emotions panel; its picture is the last emotion shown.</summary>
    public Button? EmotionsButton;

    public GameObject? PanelEmotions;
    public Transform? CanvasEmotions;

    /// <summary>Whether the emotion buttons are built.</summary>
    public bool Create;

    /// <summary>The element an emotion plays in; made from <see cref="EmotionPrefab"/> when not set.</summary>
    public GameObject? EmotionsObject;

    public Sprite?[] SpritesEmotions = [];

    /// <summary>The state of the emotion set each emotion plays, same indices as the icons.</summary>
    public string[] AnimEmotions = [];

    /// <summary>The template of an emotion button.</summary>
    public GameObject? BTN_Emotions;

    /// <summary>Where the hero's emotion appears; found on the hero when not set.</summary>
    public Transform? PosEmotions;

    public Image? SpriteBTN_Emotions;
    public GameObject? BTNCloseEmotions;

    /// <summary>The earliest time of the next emotion.</summary>
    public DateTime newEmotions;

    /// <summary>The text being sent.</summary>
    public string message = string.Empty;

    private readonly List<GameObject> _emotionButtons = [];
    private readonly StringBuilder _text = new();

    public static Chat? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    public override void Awake()
    {
        instance = this;
        newEmotions = Time.Now;
        // The base text size caps the laid-out sizes; it never makes them larger than the panel allows.
        int size = (int)(Extension.Size * 0.85f);
        foreach (var label in (Text?[])[msgMiniChat, msgChat, inputField?.TextComponent])
        {
            if (label is not null)
            {
                label.FontSize = Math.Min(label.FontSize, size);
            }
        }

        if (inputField is not null)
        {
            // The field takes no more than may be sent.
            inputField.CharacterLimit = MaxLength;
        }

        LoadEmotions();
        if (anim is not null)
        {
            anim.chat = this;
        }

        OpenButton?.OnClick.AddListener(OpenChat);
        BTNCloseChat?.GetComponent<Button>()?.OnClick.AddListener(CloseChat);
        SendButton?.OnClick.AddListener(InsertMessage);
        inputField?.OnSubmit.AddListener(_ => InsertMessage());
        EmotionsButton?.OnClick.AddListener(OpenPanelEmotions);
        BTNCloseEmotions?.GetComponent<Button>()?.OnClick.AddListener(CloseEmotions);
        BTN_Emotions?.SetActive(false);
        PanelChat?.SetActive(false);
        BTNCloseChat?.SetActive(false);
        PanelEmotions?.SetActive(false);
        BTNCloseEmotions?.SetActive(false);
        UpdateMiniChat();

        if (Client.instance is { } client)
        {
            RegisterHandlers(client);
        }
        else
        {
            Log.Info("Chat started without a client; messages will not arrive");
        }
    }

    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(OnBack);

    public override void OnDisable() => EventSystem.Current?.BackPressed.RemoveListener(OnBack);

    public override void OnDestroy() => _instance.Forget(this);

    // Back closes the emotions first, then the chat.
    private void OnBack()
    {
        if (PanelEmotions is { ActiveSelf: true })
        {
            CloseEmotions();
        }
        else if (IsOpen)
        {
            CloseChat();
        }
    }

    public static void RegisterHandlers(Client client)
    {
        ArgumentNullException.ThrowIfNull(client);
        client.Register("Message", static (string[] f) => Current(f).IncomingData(f));
        client.Register("Synchronization_Chat", static (string[] f) => Current(f).Synchronization(f));
        client.Register(FloodEvent, static (string[] f) => Current(f).Flooded());
        client.Register("PlayEmotion", static (in IncomingEvent e) =>
        {
            var f = e.Fields();
            if (LocationsData.AllUnit.TryGetValue(e.Key, out var unit))
            {
                unit.PlayEmotion(LocationsData.IntField(f, 2));
            }
        });
    }

    // The chat lives with the player interface; an event before it exists fails its handler and is logged.
    private static Chat Current(string[] f) =>
        instance ?? throw new InvalidOperationException($"{(f.Length > 0 ? f[0] : "chat event")} arrived before the chat exists");

    /// <summary>"Message": field 2 is one message record.</summary>
    public void IncomingData(string[] f)
    {
        ArgumentNullException.ThrowIfNull(f);
        IncomingMessage(Message.Parse(LocationsData.Field(f, 2)));
    }

    public void IncomingMessage(Message m)
    {
        ArgumentNullException.ThrowIfNull(m);
        m.showDate = Time.Now.ToString("t", CultureInfo.CurrentCulture);
        Add(m);
        Redraw();
    }

    /// <summary>The backlog: fields 2 on are message records; empty ones are skipped, a malformed one is logged and skipped.</summary>
    public void Synchronization(string[] f)
    {
        ArgumentNullException.ThrowIfNull(f);
        for (int i = 2; i < f.Length; i++)
        {
            if (f[i].Length == 0)
            {
                continue;
            }

            try
            {
                var m = Message.Parse(f[i]);
                m.showDate = string.Empty;
                Add(m);
            }
            catch (FormatException e)
            {
                Log.Error($"Synchronization_Chat: record {i} skipped: {e.Message}");
            }
        }

        Redraw();
    }

    private void Add(Message m)
    {
        if (msg.Count > MaxMessages - 1 || LeghtChat >= MaxChatText)
        {
            msg.RemoveAt(0);
        }

        msg.Add(m);
    }

    private void Redraw()
    {
        if (IsOpen)
        {
            UpdateChat();
        }
        else
        {
            UpdateMiniChat();
        }
    }

    /// <summary>The two newest messages, or the only one with its name in colour. Names and texts show as typed.</summary>
    public void UpdateMiniChat()
    {
        _text.Clear();
        if (msg.Count >= 2)
        {
            for (int i = msg.Count - 2; i < msg.Count; i++)
            {
                _text.Append(Text.EscapeMarkup(msg[i].Name)).Append(':').Append(Text.EscapeMarkup(msg[i].Content)).Append('\n');
            }
        }
        else if (msg.Count == 1)
        {
            _text.Append("<color=").Append(NameColor).Append('>').Append(Text.EscapeMarkup(msg[0].Name)).Append("</color>:")
                .Append(Text.EscapeMarkup(msg[0].Content)).Append('\n');
        }

        if (msgMiniChat is not null)
        {
            msgMiniChat.Value = _text.ToString();
        }
    }

    /// <summary>Every message with its arrival time in small yellow type.</summary>
    public void UpdateChat()
    {
        int small = (int)((msgChat?.FontSize ?? Extension.Size) / 1.5f);
        _text.Clear();
        foreach (var m in msg)
        {
            _text.Append("<color=").Append(NameColor).Append('>').Append(Text.EscapeMarkup(m.Name)).Append("</color>:")
                .Append(Text.EscapeMarkup(m.Content))
                .Append("<color=").Append(TimeColor).Append("><size=").Append(small.ToString(CultureInfo.InvariantCulture)).Append("> ")
                .Append(Text.EscapeMarkup(m.showDate)).Append("</size></color>\n");
        }

        var text = _text.ToString();
        LeghtChat = text.Length;
        if (msgChat is not null)
        {
            msgChat.Value = text;
        }
    }

    /// <summary>Every run of spaces becomes one space.</summary>
    public static string CheckMultiSpace(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c != ' ' || sb.Length == 0 || sb[^1] != ' ')
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    /// <summary>The notice refusing a text, or null when it may be sent.</summary>
    public static string? Refusal(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var errors = Extension._Language.ChatError;
        if (text.AsSpan().IndexOfAny('|', '$', '`') >= 0)
        {
            return errors[0];
        }

        return text.Length > MaxLength ? errors[1] + text.Length.ToString(CultureInfo.InvariantCulture) : null;
    }

    /// <summary>The server dropped the last message: the sender speaks too often.</summary>
    public void Flooded() => MessageNotification.Post(Extension._Language.ChatError[2], "#FFFFFF");

    /// <summary>Sends the input after the local checks; the own message shows when the server echoes it.</summary>
    public void InsertMessage()
    {
        if (inputField is null)
        {
            return;
        }

        message = CheckMultiSpace(inputField.Text);
        if (message.Length == 0)
        {
            return;
        }

        if (Refusal(message) is { } refusal)
        {
            MessageNotification.Post(refusal, "#FFFFFF");
            return;
        }

        if (Client.instance is not { } client)
        {
            Log.Error("Chat: no client to send the message with");
            return;
        }

        client.Send("all`" + message, "Message");
        inputField.Text = string.Empty;
    }

    public void OpenChat()
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        if (anim is not null)
        {
            anim.Play(ChatEvent.OpenState);
        }
        else
        {
            EndOpenChat();
        }
    }

    public void EndOpenChat()
    {
        (MiniChat ?? msgMiniChat?.GameObject)?.SetActive(false);
        PanelChat?.SetActive(true);
        BTNCloseChat?.SetActive(true);
        UpdateChat();
    }

    public void CloseChat()
    {
        PanelChat?.SetActive(false);
        BTNCloseChat?.SetActive(false);
        CloseEmotions();
        if (anim is not null)
        {
            anim.Play(ChatEvent.CloseState);
        }
        else
        {
            EndCloseChat();
        }
    }

    public void EndCloseChat()
    {
        (MiniChat ?? msgMiniChat?.GameObject)?.SetActive(true);
        UpdateMiniChat();
        IsOpen = false;
    }

    public void OpenPanelEmotions()
    {
        PanelEmotions?.SetActive(true);
        BTNCloseEmotions?.SetActive(true);
        if (Create || BTN_Emotions is null || CanvasEmotions is null)
        {
            return;
        }

        Create = true;
        Extension.CreatedInventory(SpritesEmotions.Length, EmotionsPerRow, _emotionButtons, BTN_Emotions, CanvasEmotions, new float[2], 0);
        for (int i = 0; i < _emotionButtons.Count; i++)
        {
            int index = i;
            var button = _emotionButtons[i];
            button.Name = "Emotion " + i.ToString(CultureInfo.InvariantCulture);
            if (button.Transform.Find("Icon")?.GameObject.GetComponent<Image>() is { } icon)
            {
                icon.Sprite = SpritesEmotions[i];
            }

            button.GetComponent<Button>()?.OnClick.AddListener(() => SendEmotions(index));
        }
    }

    /// <summary>The emotion buttons once built, in index order.</summary>
    public IReadOnlyList<GameObject> EmotionButtons => _emotionButtons;

    /// <summary>Shows emotion <paramref name="o"/> above the hero and tells the others; at most one every six seconds.</summary>
    public void SendEmotions(int o)
    {
        var now = Time.Now;
        if (now < newEmotions || !IsEmotion(o))
        {
            return;
        }

        newEmotions = now + EmotionPause;
        if (HeroEmotionPlace() is { } place)
        {
            ShowEmotion(place, o);
        }

        if (SpriteBTN_Emotions is not null)
        {
            SpriteBTN_Emotions.Sprite = SpritesEmotions[o];
        }

        CloseEmotions();
        Client.instance?.Send(o.ToString(CultureInfo.InvariantCulture), "PlayEmotion");
    }

    public void CloseEmotions()
    {
        PanelEmotions?.SetActive(false);
        BTNCloseEmotions?.SetActive(false);
    }

    public bool IsEmotion(int n) => n >= 0 && n < AnimEmotions.Length && n < SpritesEmotions.Length;

    /// <summary>Plays emotion <paramref name="n"/> at <paramref name="place"/> for five seconds; an unknown number is logged and shows nothing.</summary>
    public GameObject? ShowEmotion(Transform place, int n)
    {
        ArgumentNullException.ThrowIfNull(place);
        if (!IsEmotion(n))
        {
            Log.Error($"Emotion {n} does not exist; nothing shown");
            return null;
        }

        if (EmotionsObject is null)
        {
            Log.Error($"Emotion {n} not shown: the emotion element {EmotionPrefab} is missing");
            return null;
        }

        var element = GameObject.Instantiate(EmotionsObject, place);
        element.Name = "Emotion";
        element.Transform.LocalPosition = Vector3.Zero;
        element.SetActive(true);
        element.GetComponent<Animator>()?.Play(AnimEmotions[n]);
        GameObject.Destroy(element, EmotionSeconds);
        return element;
    }

    /// <summary>The point above the hero's head, made on the hero the first time.</summary>
    private Transform? HeroEmotionPlace()
    {
        if (PosEmotions is { IsDestroyed: false })
        {
            return PosEmotions;
        }

        if (GameObject.FindWithTag("Player") is not { } hero)
        {
            Log.Error("Emotion not shown: there is no hero");
            return null;
        }

        if (hero.Transform.Find("Emotion") is { } found)
        {
            return PosEmotions = found;
        }

        var place = new GameObject("Emotion");
        place.Transform.SetParent(hero.Transform, false);
        place.Transform.LocalPosition = new Vector3(0f, HeroEmotionHeight, 0f);
        return PosEmotions = place.Transform;
    }

    private void LoadEmotions()
    {
        EmotionsObject ??= Resources.Load(EmotionPrefab);
        if (SpritesEmotions.Length == 0)
        {
            SpritesEmotions = new Sprite?[EmotionNames.Length];
            for (int i = 0; i < EmotionNames.Length; i++)
            {
                SpritesEmotions[i] = Resources.Load<Sprite>($"{EmotionSheet}:{EmotionNames[i]}_0");
            }
        }

        if (AnimEmotions.Length == 0)
        {
            AnimEmotions = [.. EmotionNames];
        }
    }
}

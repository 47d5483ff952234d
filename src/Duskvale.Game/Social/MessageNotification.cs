using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Logging;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;

namespace Duskvale.Game.Social;

/// <summary>
/// The notice area: short messages to the player shown one at a time, oldest first. A text that is
/// waiting or showing is not posted again. Kept across scenes; every screen posts through <see cref="instance"/>.
/// </summary>
public sealed class MessageNotification : Component
{
    public const string OutputState = "Output";
    public const int LargeTextThreshold = 30;
    public const float TextSizeFactor = 0.65f;

    /// <summary>The kind of a notice.</summary>
    public enum TypeMessage
    {
        /// <summary>A notice box: large for texts over 30 characters, else small.</summary>
        original = 0,

        /// <summary>A ticker line scrolling from right to left.</summary>
        line = 1,

        /// <summary>The small notice box.</summary>
        quest = 2,
    }

    /// <summary>Template of the notice box for long texts.</summary>
    public GameObject? LargeNotice;

    /// <summary>Template of the notice box for short texts and quest notices.</summary>
    public GameObject? SmallNotice;

    /// <summary>Template of the ticker line.</summary>
    public GameObject? LineNotice;

    /// <summary>Waiting and showing messages, oldest first; entry 0 is on screen.</summary>
    public List<DataQueueMessage> queueMessage = [];

    /// <summary>The posted texts of <see cref="queueMessage"/>, in the same order.</summary>
    public List<string> CheckSpam = [];

    private GameObject? _shown;

    private static RuntimeInstance<MessageNotification> _instance;

    /// <summary>The one notice area; none before the first scene made it (or after a runtime reset).</summary>
    public static MessageNotification? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    /// <summary>Set by the developer option that shows one notice of each kind at start.</summary>
    [KeepOnReset]
    public static bool ShowDemoNotices { get; set; }

    /// <summary>After each notice is put on screen, with the element showing it.</summary>
    public event Action<GameObject>? Displayed;

    /// <summary>The element showing the head of the queue, if any.</summary>
    public GameObject? Shown => _shown is { IsDestroyed: false } ? _shown : null;

    /// <summary>Posts a plain notice when the notice area exists; otherwise the text goes to the log.</summary>
    public static void Post(string msg, string color)
    {
        if (instance is { IsDestroyed: false } area)
        {
            area.AddNewMessage(msg, TypeMessage.original, 1, color);
        }
        else
        {
            Log.Info("Notice (no notice area): " + msg);
        }
    }

    public override void Awake()
    {
        if (instance is { IsDestroyed: false } other && other != this)
        {
            // The first scene was entered again: the kept area stays, this copy goes.
            Destroy(GameObject);
            return;
        }

        instance = this;
        if (Transform.Parent is null)
        {
            DontDestroyOnLoad(GameObject);
        }
        else
        {
            Log.Error("MessageNotification: the notice area is not a root object and will not outlive its scene");
        }
    }

    public override void Start()
    {
        if (ShowDemoNotices && instance == this)
        {
            ShowDemoNotices = false;
            DemoNotices.Post(this);
        }
    }

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Queues a notice; a text already waiting or showing is dropped.</summary>
    public void AddNewMessage(string msg, TypeMessage Type, int count, string color)
    {
        msg ??= string.Empty;
        if (CheckSpam.Contains(msg))
        {
            return;
        }

        CheckSpam.Add(msg);
        queueMessage.Add(new DataQueueMessage(msg, Type, count, string.IsNullOrEmpty(color) ? "#FFFFFF" : color));
        if (queueMessage.Count == 1)
        {
            OutputMessage(queueMessage[0]);
        }
    }

    /// <summary>Ends the message on screen and shows the next one.</summary>
    public void Next()
    {
        _shown = null;
        if (queueMessage.Count == 0)
        {
            return;
        }

        queueMessage.RemoveAt(0);
        CheckSpam.RemoveAt(0);
        if (queueMessage.Count > 0)
        {
            OutputMessage(queueMessage[0]);
        }
    }

    /// <summary>True while <paramref name="element"/> shows the head of the queue.</summary>
    public bool IsShowing(GameObject element) => _shown is not null && ReferenceEquals(_shown, element);

    /// <summary>Shows <paramref name="d"/>, the head of the queue.</summary>
    public void OutputMessage(DataQueueMessage d)
    {
        ArgumentNullException.ThrowIfNull(d);
        var template = d.Type switch
        {
            TypeMessage.line => LineNotice,
            TypeMessage.quest => SmallNotice,
            _ => d.message.Length > LargeTextThreshold ? LargeNotice : SmallNotice,
        };

        if (template is null)
        {
            // Nothing could show it and nothing would ever end it: drop it so the queue moves on.
            Log.Error($"MessageNotification: no template for a {d.Type} notice; dropped \"{d.message}\"");
            Next();
            return;
        }

        var element = Instantiate(template, Transform);
        _shown = element;
        var decorated = "<color=" + d.color + ">" + d.message + "</color>";
        if (d.count > 1)
        {
            decorated += " <color=red>x" + d.count.ToString(CultureInfo.InvariantCulture) + "</color>";
        }

        if (TextField(element) is { } label)
        {
            label.ResizeTextMaxSize = Math.Max(1, (int)(Extension.Size * TextSizeFactor));
            label.Value = decorated;
        }
        else
        {
            Log.Error($"MessageNotification: the {d.Type} template has no text field under its first child");
        }

        d.message = decorated;
        Displayed?.Invoke(element);
        if (d.Type == TypeMessage.line)
        {
            return;
        }

        var animator = element.GetComponent<Animator>();
        if (animator is not null && animator.HasState(OutputState))
        {
            animator.Play(OutputState);
            return;
        }

        Log.Error($"MessageNotification: the {d.Type} template has no \"{OutputState}\" animation; the notice ends at once");
        Destroy(element);
        Next();
    }

    // The text field is the first child of the element's first child.
    private static Text? TextField(GameObject element)
    {
        var t = element.Transform;
        return t.ChildCount > 0 && t.GetChild(0).ChildCount > 0 ? t.GetChild(0).GetChild(0).GameObject.GetComponent<Text>() : null;
    }

    /// <summary>One waiting or showing message.</summary>
    public sealed class DataQueueMessage
    {
        /// <summary>The text as posted; its decorated form once shown.</summary>
        public string message;

        public TypeMessage Type;

        /// <summary>A quantity; above 1 it is appended to the text.</summary>
        public int count;

        /// <summary>Colour name or "#RRGGBB" for the whole text.</summary>
        public string color;

        public DataQueueMessage(string message, TypeMessage type, int count, string color)
        {
            this.message = message;
            Type = type;
            this.count = count;
            this.color = color;
        }
    }
}

using System.Collections;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Routines;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;

namespace Duskvale.Game.Quests;

/// <summary>
/// The completion panel: a hand-in shows the quest's name and rewards for three seconds while the server pays
/// the reward. A hand-in during another's display is handed in at once; its display waits its turn.
/// </summary>
public sealed class PanelQuestMade : Component
{
    /// <summary>How long a hand-in stays on display, in real seconds.</summary>
    public const float DisplaySeconds = 3f;

    private static RuntimeInstance<PanelQuestMade> _instance;

    public GameObject? Panel;

    public Animator? anim;

    /// <summary>Parent of the reward cells.</summary>
    public Transform? CanvasDropItem;

    public Text? NameQuest;

    /// <summary>Reward cell template.</summary>
    public GameObject? Call;

    public List<GameObject> instatiate = [];

    /// <summary>A hand-in is on display.</summary>
    public bool isStartClose;

    public Button? CloseButton;

    private readonly Queue<Quest> _waiting = new();
    private readonly WaitForSecondsRealtime _display = new(DisplaySeconds);
    private Coroutine? _closing;

    public static PanelQuestMade? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    /// <summary>The quest shown now, if any.</summary>
    public Quest? Shown { get; private set; }

    public override void Awake()
    {
        instance = this;
        Call?.SetActive(false);
        CloseButton?.OnClick.AddListener(Close);
        Panel?.SetActive(false);
    }

    public override void OnDestroy()
    {
        CloseButton?.OnClick.RemoveListener(Close);
        _instance.Forget(this);
    }

    /// <summary>Hands a quest in through the panel when there is one, else directly.</summary>
    public static void HandIn(Quest quest)
    {
        if (instance is { } panel)
        {
            panel.QuestMade(quest);
        }
        else
        {
            MeQuest.RewardQuest(quest);
        }
    }

    /// <summary>Hands <paramref name="quest"/> in and shows it with its rewards.</summary>
    public void QuestMade(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);

        // The reward is always asked for; only the display waits for the one before it.
        MeQuest.RewardQuest(quest);
        if (isStartClose)
        {
            _waiting.Enqueue(quest);
            return;
        }

        Display(quest);
    }

    /// <summary>The panel's button: hides it now; a waiting hand-in is shown next.</summary>
    public void Close()
    {
        if (_closing != null)
        {
            StopCoroutine(_closing);
            _closing = null;
        }

        Finish();
    }

    private void Display(Quest quest)
    {
        DestroyCells();
        Shown = quest;
        if (NameQuest != null)
        {
            NameQuest.Value = quest.Name;
        }

        Panel?.SetActive(true);
        anim?.Play("PanelMade");
        isStartClose = true;
        MeQuest.BuildRewardCells(quest, Call, CanvasDropItem, instatiate);
        _closing = StartCoroutine(Closing());
    }

    private IEnumerator Closing()
    {
        yield return _display;
        _closing = null;
        Finish();
    }

    private void Finish()
    {
        Panel?.SetActive(false);
        isStartClose = false;
        Shown = null;
        DestroyCells();
        if (_waiting.Count > 0)
        {
            Display(_waiting.Dequeue());
        }
    }

    private void DestroyCells()
    {
        foreach (var cell in instatiate)
        {
            Destroy(cell);
        }

        instatiate.Clear();
    }

    /// <summary>
    /// "RewardQuest": field 2 silver, 3 ancient runes, 4 experience, 5 an item list in counted form.
    /// The numbers are all read before anything is paid, so a malformed event pays nothing.
    /// </summary>
    public static void IncomingData(string[] aData)
    {
        ArgumentNullException.ThrowIfNull(aData);
        int silver = IntField(aData, 2, "silver");
        int runes = IntField(aData, 3, "ancient runes");
        int exp = IntField(aData, 4, "experience");
        string items = aData.Length > 5 ? aData[5] : string.Empty;

        Inventory.LoadSaveCurrency(
            (int)Math.Clamp((long)Inventory.MeSilver + silver, 0, int.MaxValue),
            (int)Math.Clamp((long)Inventory.MeAncientRunes + runes, 0, int.MaxValue));
        StatsHero.AddExp(exp);
        Inventory.ReadItemList(items, static (item, count) =>
        {
            if (item.InstantApplication)
            {
                Inventory.ApplyInstant(item, count);
            }

            Inventory.AddItem(item, count);
        });
    }

    private static int IntField(string[] data, int index, string what) =>
        data.Length > index && WireText.TryParseInt(data[index], out int value)
            ? value
            : throw new FormatException($"RewardQuest: {what} (field {index}) is not a whole number");
}

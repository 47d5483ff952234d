using System.Collections;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Routines;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Quests;

/// <summary>
/// The dialogue box: the giver's lines typed one character at a time, then the offer panel. Also where the hero
/// meets quest NPCs: entering one's area hands in what it takes back and offers what it gives, and the action
/// button's "dialogue" opens the remembered NPC's offer.
/// </summary>
public sealed class DialogueWithNPC : Component
{
    /// <summary>The remembered NPC must be nearer than this for the dialogue action.</summary>
    public const float TalkRange = 1.5f;

    /// <summary>Pause before each character.</summary>
    public const float CharacterPause = 0.05f;

    /// <summary>Pause after a sentence mark from the third character on.</summary>
    public const float MarkPause = 0.7f;

    /// <summary>A finished line stays this long.</summary>
    public const float LineHold = 1f;

    /// <summary>A line the player skipped stays this long, to be read.</summary>
    public const float SkippedHold = 7f;

    private static RuntimeInstance<DialogueWithNPC> _instance;

    public GameObject? PanelDialog;

    /// <summary>The speaker's picture.</summary>
    public Image? Avatar;

    public Text? Message;

    /// <summary>The speaker's name.</summary>
    public Text? Speaker;

    /// <summary>The quest being offered.</summary>
    public Quest? TargetQuest;

    /// <summary>The offer panel that follows the lines.</summary>
    public CheckQuest? checkQuest;

    /// <summary>1 when the player asked to finish the line.</summary>
    public int skip;

    /// <summary>The box's button: shows the whole line.</summary>
    public Button? SkipButton;

    private readonly WaitForSecondsRealtime _characterWait = new(CharacterPause);
    private readonly WaitForSecondsRealtime _markWait = new(MarkPause);
    private readonly WaitForSecondsRealtime _lineWait = new(LineHold);
    private readonly WaitForSecondsRealtime _skippedWait = new(SkippedHold);
    private Coroutine? _typing;
    private int _descSize = int.MaxValue;

    public static DialogueWithNPC? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    /// <summary>The NPC whose new quest the dialogue action opens.</summary>
    public static NPC? targetNPC { get; private set; }

    /// <summary>The lines are still being typed.</summary>
    public bool IsTyping => _typing != null;

    public bool IsOpen => PanelDialog is { ActiveInHierarchy: true };

    public override void Awake()
    {
        instance = this;
        SkipButton?.OnClick.AddListener(Skip);
        if (Message != null)
        {
            _descSize = Math.Max(Message.ResizeTextMaxSize, Message.FontSize);
        }

        PanelDialog?.SetActive(false);
        ControllerPlayer.AreaEntered.Add(OnAreaEntered);
        ControllerPlayer.ActionPressed.Add(OnActionPressed);
    }

    public override void OnDestroy()
    {
        SkipButton?.OnClick.RemoveListener(Skip);
        ControllerPlayer.AreaEntered.Remove(OnAreaEntered);
        ControllerPlayer.ActionPressed.Remove(OnActionPressed);
        _instance.Forget(this);
        targetNPC = null;
    }

    /// <summary>Opens the box for <paramref name="quest"/> with the speaker's picture and types its lines.</summary>
    public void StartDialog(Quest quest, Sprite? av, string speaker = "")
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (_typing != null)
        {
            StopCoroutine(_typing);
            _typing = null;
        }

        ControllerPlayer.BlockMove = true;
        TargetQuest = quest;
        PanelDialog?.SetActive(true);
        if (Message != null)
        {
            Message.FontSize = Math.Min(Extension.Size, _descSize);
            Message.Value = string.Empty;
        }

        if (Speaker != null)
        {
            Speaker.Value = speaker;
        }

        if (Avatar != null)
        {
            Avatar.Sprite = av;
        }

        skip = 0;
        if (quest.Message is not { Count: > 0 })
        {
            // Nothing to say: the offer comes at once, and the hero may walk again.
            Log.Info("StartDialog(Message) count  <= 0");
            EndLines(quest);
            return;
        }

        _typing = StartCoroutine(Type(quest));
    }

    /// <summary>The box's button: the line is shown whole.</summary>
    public void Skip() => skip = 1;

    private IEnumerator Type(Quest quest)
    {
        var lines = quest.Message;
        for (var line = 0; line < lines.Count; line++)
        {
            var text = lines[line] ?? string.Empty;
            var n = 0;
            yield return _characterWait;
            while (true)
            {
                n++;
                if (n > text.Length || skip != 0)
                {
                    Show(text);
                    var held = skip == 1;
                    skip = 0;
                    yield return held ? _skippedWait : _lineWait;
                    break;
                }

                Show(text[..n]);
                var last = text[n - 1];
                yield return n >= 3 && last is '?' or '!' or ',' or '.' ? _markWait : _characterWait;
            }
        }

        _typing = null;
        EndLines(quest);
    }

    private void EndLines(Quest quest)
    {
        ControllerPlayer.BlockMove = false;
        if (checkQuest != null)
        {
            checkQuest.checkQuest(quest);
        }
        else
        {
            PanelDialog?.SetActive(false);
        }
    }

    private void Show(string text)
    {
        if (Message != null)
        {
            Message.Value = text;
        }
    }

    private static void OnAreaEntered(ControllerPlayer hero, Collider2D col)
    {
        if (col.Tag != "NPC" || col.GetComponentInParent<NPC>() is not { Coachman: false, pC_Quest: { } giver } npc)
        {
            return;
        }

        giver.MeetQuests();
        if (giver.CheckMadeQuest() is { } made)
        {
            PanelQuestMade.HandIn(made);
            giver.CheckStatsQuest();
        }

        if (giver.GetNewQuest() is not { } offered)
        {
            return;
        }

        targetNPC = npc;
        hero.LoadType(ControllerPlayer.ActionDialog, 1);
        if (offered.Plot)
        {
            if (!offered.Load)
            {
                offered.LoadSettings();
            }

            MeQuest.AddQuest(offered, true);
            instance?.StartDialog(offered, npc.Picture, npc.Name);
            giver.CheckStatsQuest();
        }
    }

    private static void OnActionPressed(ControllerPlayer hero, string action)
    {
        if (action != ControllerPlayer.ActionDialog)
        {
            return;
        }

        if (targetNPC is { IsDestroyed: false, pC_Quest: { } giver } npc
            && Vector2.Distance(Planar(npc.Transform.Position), Planar(hero.Transform.Position)) < TalkRange
            && giver.GetNewQuest() is { } offered)
        {
            instance?.StartDialog(offered, npc.Picture, npc.Name);
            return;
        }

        if (targetNPC == null)
        {
            Log.Info("targetNPC == null");
        }

        targetNPC = null;
        hero.LoadType(ControllerPlayer.ActionAttack, 0);
    }

    private static Vector2 Planar(Vector3 v) => new(v.X, v.Y);
}

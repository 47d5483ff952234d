using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.Quests;

/// <summary>
/// The quest tracker on the interface: the tracked quest's name, target, progress and task, expanded or
/// collapsed, and the arrow around the hero that points at the quest's marker in the location.
/// </summary>
public sealed class TargetQuest : Component
{
    /// <summary>The hero's arrow stands this far from the hero's feet, towards the marker.</summary>
    public const float ArrowRadius = 0.42f;

    private const string EventNone = "NoEvent";

    private static RuntimeInstance<TargetQuest> _instance;

    /// <summary>0 the expanded tracker, 1 the collapsed one.</summary>
    public GameObject?[] Stats = new GameObject?[2];

    /// <summary>0 name, 1 target line, 2 progress, 3 task line.</summary>
    public Text?[] text = new Text?[4];

    /// <summary>The tracked quest.</summary>
    public Quest? Target;

    /// <summary>The quest log, told to open on the tracked quest when the tracker is clicked.</summary>
    public GameObject? PanelMeQuest;

    /// <summary>The tracker's clickable area.</summary>
    public DragQuest? dragQuest;

    /// <summary>The current location is an inner one without the world's markers.</summary>
    public bool notInTheWorld;

    /// <summary>The tracker is expanded.</summary>
    public bool show;

    /// <summary>The marker the arrow points at.</summary>
    public Transform? targetTransform;

    /// <summary>The arrow (a world picture carried by the hero).</summary>
    public GameObject? objectSprite;

    /// <summary>Expands or collapses the tracker.</summary>
    public Button? ToggleButton;

    public static TargetQuest? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    public override void Awake()
    {
        instance = this;
        ToggleButton?.OnClick.AddListener(Show);
        foreach (var part in Stats)
        {
            part?.SetActive(false);
        }

        UILoadLocations.Loaded += OnLocationLoaded;
    }

    public override void Start()
    {
        // The arrow rides with the hero, who is not part of the interface.
        objectSprite ??= GameObject.Find("QuestArrow");
        PanelMeQuest ??= MeQuest.instance?.GameObject;
        objectSprite?.SetActive(false);
        if (Target == null && MeQuest.TakeQuest.Find(static q => q.Plot) is { } plot)
        {
            UpdateTarget(plot, false);
        }
    }

    public override void OnDestroy()
    {
        ToggleButton?.OnClick.RemoveListener(Show);
        UILoadLocations.Loaded -= OnLocationLoaded;
        _instance.Forget(this);
    }

    /// <summary>Tracks <paramref name="quest"/>; without <paramref name="ISelect"/> only when nothing is tracked.</summary>
    public void UpdateTarget(Quest quest, bool ISelect)
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (!ISelect && Target != null)
        {
            return;
        }

        if (!quest.Load)
        {
            quest.LoadSettings();
        }

        Target = quest;
        var language = Extension._Language;
        SetText(0, quest.Name);
        SetText(1, language.targetQuest[0] + (quest.ReqItem != null ? quest.ReqItem.Name : quest.V_String));
        UpdateStats();
        string task = quest.Kill ? language.targetQuest[1] + language.targetQuest[2] + " '" + quest.V_String + "'"
            : quest.Find ? language.targetQuest[1] + language.targetQuest[3] + " '" + quest.V_String + "'"
            : string.Empty;
        SetText(3, task);
        if (!show)
        {
            Show();
        }

        SetTarget(quest);
        dragQuest?.LoadCall(PanelMeQuest, nameof(MeQuest.CheckTargetQuest), string.Empty, quest);
    }

    /// <summary>The progress line of the tracked quest.</summary>
    public void UpdateStats()
    {
        if (Target is not { } quest)
        {
            return;
        }

        var words = Extension._Language.Quest;
        SetText(2, quest.IsMade ? words[0] + " " + words[1] : words[0] + " " + quest.Value.GetValue() + "/" + quest.ReqValue.GetValue());
    }

    /// <summary>Expands a collapsed tracker or collapses an expanded one; nothing while no quest is tracked.</summary>
    public void Show()
    {
        if (Target == null)
        {
            return;
        }

        show = !show;
        Stats[0]?.SetActive(show);
        Stats[1]?.SetActive(!show);
        if (objectSprite != null)
        {
            objectSprite.SetActive(show && targetTransform != null);
        }
    }

    /// <summary>Points the arrow again at the tracked quest's marker.</summary>
    public void CheckTargetQuest()
    {
        if (Target != null)
        {
            SetTarget(Target);
        }
    }

    /// <summary>At the start of a location's load: whether it lacks the world's markers.</summary>
    public void UpdateNotInTheWorld(bool state)
    {
        notInTheWorld = state;
        if (Target != null)
        {
            SetTarget(Target);
        }
    }

    /// <summary>Finds the marker of <paramref name="quest"/>'s open objective or of its taker, and points at it.</summary>
    public void SetTarget(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        var made = quest.IsMade ? "True" : "False";
        var plain = "MARK_" + quest.Key + "_[" + made + "]";
        GameObject? marker;
        if (notInTheWorld)
        {
            marker = GameObject.Find("[D]_" + plain) ?? GameObject.Find("EXIT_LOCATIONS");
        }
        else if (StatsHero.Locations == (quest.IsMade ? quest.LocHandOver : quest.DidLoc)
            && StatsHero.ActiveEvent.Length > 0 && StatsHero.ActiveEvent != EventNone)
        {
            var name = plain + "_" + StatsHero.ActiveEvent;
            Log.Info("(SetTarget) Find: " + name);
            marker = GameObject.Find(name);
        }
        else
        {
            marker = GameObject.Find(plain);
        }

        if (marker == null)
        {
            objectSprite?.SetActive(false);
            return;
        }

        targetTransform = marker.Transform;
        objectSprite?.SetActive(show);
    }

    /// <summary>A quest left the log or was handed in: if it is the tracked one, the tracker empties and hides.</summary>
    public void EndQuest(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (Target == null || Target.Key != quest.Key)
        {
            return;
        }

        objectSprite?.SetActive(false);
        show = false;
        Stats[0]?.SetActive(false);
        Stats[1]?.SetActive(false);
        Target = null;
        targetTransform = null;
    }

    public override void Update()
    {
        if (objectSprite == null)
        {
            return;
        }

        if (targetTransform is not { } target || target.GameObject.IsDestroyed)
        {
            if (objectSprite.ActiveSelf)
            {
                objectSprite.SetActive(false);
            }

            return;
        }

        if (!objectSprite.ActiveSelf || objectSprite.Transform.Parent is not { } hero)
        {
            return;
        }

        var from = hero.Position;
        var to = target.Position;
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        if (d.LengthSquared() < 1e-6f)
        {
            return;
        }

        var angle = MathF.Atan2(d.Y, d.X);
        objectSprite.Transform.LocalRotationZ = angle * (180f / MathF.PI);
        var local = Vector2.Normalize(d) * ArrowRadius;
        objectSprite.Transform.LocalPosition = new Vector3(local.X, local.Y + 0.12f, 0f);
    }

    private void OnLocationLoaded(CreateLocations location) => UpdateNotInTheWorld(location.notInTheWorld);

    private void SetText(int index, string value)
    {
        if ((uint)index < (uint)text.Length && text[index] is { } t)
        {
            t.Value = value;
        }
    }
}

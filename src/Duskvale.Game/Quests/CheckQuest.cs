using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.Game.Quests;

/// <summary>The offer panel after a giver's lines: the quest's name, target and description, to accept or leave.</summary>
public sealed class CheckQuest : Component
{
    private static readonly string[] AcceptedPair = ["Вы приняли квест: ", "You have accepted the quest: "];

    public GameObject? Panel;

    /// <summary>The dialogue box, closed with the panel.</summary>
    public GameObject? PanelDialoge;

    /// <summary>0 name, 1 target line, 2 description.</summary>
    public Text?[] txt = new Text?[3];

    public Button? BtnClose;

    public Button? BtnAccept;

    /// <summary>The quest offered.</summary>
    public Quest? check;

    private int _descSize = int.MaxValue;

    public static string AcceptedText => Extension.InLanguage(AcceptedPair);

    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    public override void Awake()
    {
        BtnAccept?.OnClick.AddListener(AcceptQuest);
        BtnClose?.OnClick.AddListener(ClosePanel);
        if (txt.Length > 2 && txt[2] is { } desc)
        {
            _descSize = Math.Max(desc.ResizeTextMaxSize, desc.FontSize);
        }

        Panel?.SetActive(false);
    }

    public override void OnDestroy()
    {
        BtnAccept?.OnClick.RemoveListener(AcceptQuest);
        BtnClose?.OnClick.RemoveListener(ClosePanel);
    }

    /// <summary>Offers <paramref name="quest"/> once its giver has spoken.</summary>
    public void checkQuest(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        Panel?.SetActive(true);
        if (!quest.Load)
        {
            quest.LoadSettings();
        }

        if (txt.Length > 2 && txt[2] is { } desc)
        {
            var size = Math.Min(Extension.Size, _descSize);
            desc.FontSize = size;
            desc.ResizeTextMaxSize = size;
        }

        Set(0, quest.Name);
        Set(1, Extension._Language.GetTargetQuest(quest));
        Set(2, quest.Description);
        check = quest;

        // Leaving is always possible; a side quest left is simply not taken.
        BtnClose?.GameObject.SetActive(true);
    }

    /// <summary>Takes the offered quest (a story quest was taken when its giver was met).</summary>
    public void AcceptQuest()
    {
        Panel?.SetActive(false);
        if (check is not { } quest)
        {
            PanelDialoge?.SetActive(false);
            return;
        }

        MessageNotification.Post(AcceptedText + quest.Name, "#FFFFFF");
        if (!quest.Plot)
        {
            MeQuest.AddQuest(quest, true);
        }

        if (quest.LocHandOver == StatsHero.Locations && LocationsData.AllNPC.TryGetValue(quest.ID_NPC, out var npc))
        {
            npc.RefreshQuestMarks();
        }

        if (!string.IsNullOrEmpty(quest.Take_CutScene))
        {
            MeQuest.PlayScene(quest.Take_CutScene);
            if (quest.MadeNextQuest && quest.IsMade)
            {
                MeQuest.RewardQuest(quest);
                if (quest.NextQuest != null && MeQuest.ResolveQuest(quest.NextQuest.Key, "Next quest") is { } next)
                {
                    MeQuest.AddQuest(next, true);
                    MessageNotification.Post(AcceptedText + next.Name, "#FFFFFF");
                }
            }
        }

        if (quest.UpLevel)
        {
            quest.q_UpLevel.q_upLevel(StatsHero.Lvl.GetValue());
        }

        NPC_Quest.RefreshAll();
        check = null;
        PanelDialoge?.SetActive(false);
    }

    /// <summary>Closes the panel and the dialogue box without taking anything.</summary>
    public void ClosePanel()
    {
        Panel?.SetActive(false);
        PanelDialoge?.SetActive(false);
        check = null;
    }

    private void Set(int index, string value)
    {
        if ((uint)index < (uint)txt.Length && txt[index] is { } t)
        {
            t.Value = value;
        }
    }
}

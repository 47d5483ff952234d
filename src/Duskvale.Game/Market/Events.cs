using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Social;

namespace Duskvale.Game.Market;

/// <summary>
/// An event card: its title, and a cover that hides it until the event is open: "?" for an event the hero
/// has not found yet, the time until it opens again (with an advertisement offer while some are left).
/// Also the guild boss's card.
/// </summary>
public sealed class Events : Component
{
    public Text? TextName;

    public new string Name = string.Empty;

    public string NM_Name = string.Empty;

    public string Locations = string.Empty;

    /// <summary>The cover: child 0 the timer, child 1 the mark of an event not yet passed.</summary>
    public GameObject? NotPassed;

    public bool IsPassed;

    /// <summary>Minutes until the event opens; 0 or less: open.</summary>
    public int TimeRespawn;

    public Sprite? Avatar;

    public string BossName = string.Empty;
    public string BossType = string.Empty;
    public string BossSkills = string.Empty;
    public string BossStory = string.Empty;

    /// <summary>The same in both languages.</summary>
    public string BossHeath = string.Empty;

    public Sprite? Background;

    public string[] L_BossName = new string[2];
    public string[] L_BossType = new string[2];
    public string[] L_BossSkills = new string[2];
    public string[] L_BossStory = new string[2];
    public string[] LanguageName = new string[2];
    public string[] NM_LanguageName = new string[2];

    /// <summary>Currency reward pictograms, one per entry of <see cref="ValueApplications"/>.</summary>
    public List<Item?> ApplicationsItem = [];

    public List<int> ValueApplications = [];

    public List<Item?> ItemsReward = [];

    public List<int> Count = [];

    /// <summary>The card from an event's state.</summary>
    public void LoadSettings(NotificationControll.EventsParam ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        LoadTexts();
        IsPassed = ev.IsPassed;
        TimeRespawn = ev.GetTime();
        LoadPassed(ev);
    }

    /// <summary>The card from a passed flag and minutes until open (the guild boss).</summary>
    public void LoadSettings(bool Passed, int Respawn)
    {
        LoadTexts();
        IsPassed = Passed;
        TimeRespawn = Respawn;
        LoadPassed(null);
    }

    /// <summary>Draws the cover.</summary>
    public void LoadPassed(NotificationControll.EventsParam? ev)
    {
        if (NotPassed == null)
        {
            return;
        }

        NotPassed.SetActive(true);
        var timer = Child(NotPassed, 0);
        var mark = Child(NotPassed, 1);
        timer?.SetActive(false);
        mark?.SetActive(false);
        if (!IsPassed)
        {
            TextName?.Value = string.Empty;
            mark?.SetActive(true);
            SetText(mark, "?");
            return;
        }

        if (TimeRespawn <= 0)
        {
            NotPassed.SetActive(false);
            return;
        }

        timer?.SetActive(true);
        var words = Extension._Language;
        var left = TimeRespawn >= 60
            ? (TimeRespawn / 60).ToString(CultureInfo.InvariantCulture) + " " + words.Time[2]
            : TimeRespawn.ToString(CultureInfo.InvariantCulture) + " " + words.Time[1];
        SetText(timer, words.EventsCheck[4] + "\n" + left);
        if (ev != null && timer != null)
        {
            var offer = ev.CurrentAD < NotificationControll.MaxAds;
            Child(timer, 1)?.SetActive(offer);
            Child(timer, 2)?.SetActive(offer);
        }
    }

    private void LoadTexts()
    {
        var lang = Extension.Language == 0 ? 0 : 1;
        BossName = Entry(L_BossName, lang);
        BossType = Entry(L_BossType, lang);
        BossSkills = Entry(L_BossSkills, lang);
        BossStory = Entry(L_BossStory, lang);
        Name = Entry(LanguageName, lang);
        NM_Name = Entry(NM_LanguageName, lang);
        TextName?.Value = NM_Name;
    }

    private static string Entry(string[]? texts, int lang) => texts != null && lang < texts.Length ? texts[lang] ?? string.Empty : string.Empty;

    private static GameObject? Child(GameObject parent, int index) =>
        index < parent.Transform.ChildCount ? parent.Transform.GetChild(index).GameObject : null;

    // The label is the object's own text or that of its first child.
    private static void SetText(GameObject? holder, string value)
    {
        if (holder == null)
        {
            return;
        }

        var text = holder.GetComponent<Text>() ?? holder.GetComponentInChildren<Text>(includeInactive: true);
        text?.Value = value;
    }
}

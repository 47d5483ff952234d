using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Skills;
using Duskvale.Game.Tests.Monsters;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.Skills;

/// <summary>A thief with the game's own skill bar and skill book, its skills loaded from a save step.</summary>
public abstract class SkillScreenFixture : MonsterFixture
{
    public const string Lunge = "Выпад";
    public const string DeathBlow = "Смертельный удар";
    public const string FastRun = "[П]Быстрый бег";

    private protected SkillScreenFixture()
    {
        ResetSkills();

        // The bar is used in a location that has finished loading.
        UILoadLocations.EndLoadLoc = true;
        Extension._Language = new EX_Language();
        HeroBody.Controller.hero = HeroBody.Hero;
        HeroBody.Skin.GameObject.AddComponent<EventSkill>();
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        Bar = GameObject.Instantiate(Resources.Load("ui/skills/SkillBar")!, canvas.Transform).GetComponent<PanelUseSkill>()!;
        Book = GameObject.Instantiate(Resources.Load("ui/skills/SkillBook")!, canvas.Transform).GetComponent<MeSkills>()!;
        StatsHero.Class = new SecureInt(2);
        Hero(2, 10);
    }

    protected PanelUseSkill Bar { get; }

    protected MeSkills Book { get; }

    /// <summary>
    /// Keeps the log lines with the notice prefix and cuts each just after it; 25 is the prefix's
    /// length, so the two must change together.
    /// </summary>
    protected List<string> Notices => [.. LogLines.Where(l => l.Contains("Notice (no notice area): ", StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf("Notice (no notice area): ", StringComparison.Ordinal) + 25)..])];

    protected override void Cleanup()
    {
        ResetSkills();
        base.Cleanup();
    }

    /// <summary>Save step 5 with one "key`level" field per skill.</summary>
    protected void LoadSkills(params string[] skills) =>
        SaveSteps.LoadSave(["LoadSave", "5", .. skills], 5, "LoadSave|5|" + string.Join('|', skills), Client.PlayerData);

    /// <summary>Save step 6 with the bar's entries joined by the grave accent.</summary>
    protected void LoadBar(string entries) =>
        SaveSteps.LoadSave(["LoadSave", "6", entries], 6, "LoadSave|6|" + entries, Client.PlayerData);

    /// <summary>
    /// Single throws when the key is missing or loaded twice, so a bad load fails here and not in a
    /// later assertion.
    /// </summary>
    protected static Skill Skill(string key) => MeSkills.skills.Single(s => s.GameObjectName == key);

    /// <summary>One frame a whole second later.</summary>
    protected void Second()
    {
        // The clock moves first, so the tick that follows already sees the later time.
        Clock.Advance(1);
        EngineRuntime.Tick();
    }

    /// <summary>
    /// Runs the button's handlers directly, without a pointer event or a hit test; a null button
    /// throws.
    /// </summary>
    protected static void Click(GameObject? button) => button!.GetComponent<Button>()!.OnClick.Invoke();

    private static void ResetSkills()
    {
        PlayerSkills.ClearSkills();
        EventSkill.Reset();
        LoadedSave.Reset();
        Inventory.Clear();
        UILoadLocations.EndLoadLoc = false;
    }
}

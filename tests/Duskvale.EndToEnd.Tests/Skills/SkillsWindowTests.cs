using System.Globalization;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Skills;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Skills;

/// <summary>
/// The skill book in a real window against a real server: a barbarian of level 5 opens the book from the
/// interface, learns and then buys the second level of a strike, puts it on the bar, learns a passive skill,
/// and uses the strike with its key; the reload runs down on the bar. What was bought is in the save after.
/// Pictures go to the folder named by DUSKVALE_SCREENSHOTS (default: the temp folder).
/// </summary>
[Collection("statics")]
public sealed class SkillsWindowTests : IAsyncLifetime
{
    private const string Name = "Громобой";
    private const string Book = "PlayerUI/MeSkills";

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("skills-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void A_barbarian_buys_a_strike_puts_it_on_the_bar_and_uses_it_with_its_reload_shown()
    {
        int silverAfter = -1;
        int levelAfter = -1;
        bool overlayShown = false;
        var countdown = new List<string>();
        string Record()
        {
            var label = PanelUseSkill.instance!.Reloads[0]!.GetComponentInChildren<Text>(includeInactive: true)!.Value;
            if (PanelUseSkill.instance.SkillInReload.Count == 1 && label.Length > 0 && (countdown.Count == 0 || countdown[^1] != label))
            {
                countdown.Add(label);
            }

            return label;
        }

        GameHost h = null!;
        var script = new WindowScript(_game.Pictures);
        script
            .Do(host => h = host)
            .EnterTown("berserk", "axe-and-fury-7", 0, Name, Seasoned)
            .Shot("skills-1-hud.png")
            .Click(Book + "/Open")
            .Frames(10)
            .Click(Book + "/Panel/List0/Entry0")
            .Frames(4)
            .Shot("skills-2-book.png")
            // Level 1 is free; level 2 asks for hero level 5 and 100 silver.
            .Click(Book + "/Panel/LevelUp")
            .Frames(2)
            .Click(Book + "/Panel/LevelUp")
            .Frames(30)
            .Do(_ =>
            {
                silverAfter = Inventory.MeSilver;
                levelAfter = MeSkills.instance!.checkSkill!.Lvl;
            })
            .Shot("skills-3-levelled.png")
            .Click(Book + "/Panel/ToBar")
            .Frames(4)
            .Shot("skills-4-slot-chooser.png")
            .Click(Book + "/Panel/Chooser/Slot0")
            .WaitFastForwarded("the notice of the new slot gone", () => MessageNotification.instance is { } n && n.Shown == null && n.queueMessage.Count == 0)
            .Frames(4)
            .Click(Book + "/Panel/Tab1")
            .Frames(2)
            .Click(Book + "/Panel/List1/Entry0")
            .Click(Book + "/Panel/LevelUp")
            .Frames(30)
            .Shot("skills-5-passive.png")
            .Click(Book + "/Panel/Close")
            .Frames(30)
            // Game time moves a sixtieth of a second a drawn frame, so the label cannot change twice between two
            // frames: every number it counts down through is seen, in turn.
            .FastForward(1.0 / 60)
            .Do(host => host.Input.OnKeyDown(Key.D1))
            .Frames(2)
            .Do(host => host.Input.OnKeyUp(Key.D1))
            .WaitFor("two seconds of the reload", () => Record() == "5")
            .Do(_ => overlayShown = PanelUseSkill.instance!.Reloads[0]!.ActiveSelf)
            .Shot("skills-6-reload.png")
            .WaitFor("the reload's end", () =>
            {
                Record();
                return PanelUseSkill.instance!.SkillInReload.Count == 0;
            })
            .RealTime()
            .Frames(4);

        script.Run(TimeSpan.FromSeconds(200));

        Assert.Equal((2, 380), (levelAfter, silverAfter));
        Assert.True(overlayShown);
        // Counted down to one, a number at a time, passing five.
        Assert.NotEmpty(countdown);
        var numbers = countdown.Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(numbers.OrderByDescending(n => n), numbers);
        Assert.Equal(1, numbers[^1]);
        Assert.Contains("5", countdown);
        Assert.Equal(
            ["[П]Закалка`1", "[П]Мастерство топора`0", "[П]Живучесть`0", "[П]Охотник`0", "[П]Регенерация`0", "Сильный удар`2", "Разрушение`0", "Сокрушение`0", "Возвращение`0"],
            Rows("SELECT skill_key || '`' || level FROM character_skills ORDER BY position"));
        Assert.Equal(["0`Сильный удар"], Rows("SELECT slot || '`' || skill_name FROM character_skill_bar"));
        Assert.Equal(["380"], Rows("SELECT silver FROM characters"));
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("EXFS", StringComparison.Ordinal));
    }

    // Past the introduction, at the level and with the silver the second level of the strike asks for.
    private void Seasoned(string name) =>
        Assert.Equal(1, _game.Server.Execute(
            "UPDATE characters SET introduction_seen = 1, level = 5, silver = 480 WHERE name = $name",
            ("$name", name)));

    private List<string> Rows(string sql) =>
        _game.Server.Query(sql, r => Convert.ToString(r.GetValue(0), CultureInfo.InvariantCulture)!);
}

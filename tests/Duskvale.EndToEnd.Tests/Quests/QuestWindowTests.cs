using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Quests;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Quests;

/// <summary>
/// The quest log in a real window against a real server: a new hero of level 2 enters the town holding the first
/// story quest, which the server stored when the save was loaded, and is given the town's side quest; the log opens
/// from its button on the interface, a category folds and unfolds, and the story quest's card shows its target,
/// progress and rewards. Escape closes it.
/// Pictures go to the folder named by DUSKVALE_SCREENSHOTS (default: the temp folder).
/// </summary>
[Collection("statics")]
public sealed class QuestWindowTests : IAsyncLifetime
{
    private const string Log = "PlayerUI/MeQuest";
    /// <summary>
    /// The full key, as the client's list and the server's table hold it. The log shows the part
    /// after the bracket: "[0_P]Прибытие" becomes the row "● Прибытие" and the card title
    /// "Прибытие".
    /// </summary>
    private const string Arrival = "[0_P]Прибытие";
    private const string FirstSteps = "[1_Q]Первые шаги";

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("quests-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void A_new_hero_holds_the_first_story_quest_and_reads_its_card_in_the_log()
    {
        var taken = new List<string>();
        var rowsOpen = new List<string>();
        var rowsFolded = new List<string>();
        string cardName = string.Empty;
        string cardText = string.Empty;
        var rewards = new List<string>();
        bool buttonHiddenWhileOpen = false;
        bool closedByEscape = false;
        GameHost h = null!;
        var script = new WindowScript(_game.Pictures);
        script
            .Do(host => h = host)
            .EnterTown("seeker", "scroll-and-quill-4", 1, "Искатель", Seasoned)
            .WaitFor("the town's quest", () => MeQuest.TakeQuest.Count == 2)
            .Frames(20)
            .Shot("quests-1-given.png")
            .WaitFastForwarded("the notices gone", () => Game.Social.MessageNotification.instance is { } n && n.Shown == null && n.queueMessage.Count == 0)
            .Do(_ => taken.AddRange(MeQuest.TakeQuest.Select(q => q.GameObjectName)))
            .Shot("quests-2-hud.png")
            .Click(Log + "/Open")
            .Frames(10)
            .Do(_ =>
            {
                rowsOpen.AddRange(RowTexts());
                buttonHiddenWhileOpen = GameObject.Find(Log + "/Open") is not { ActiveSelf: true };
            })
            .Shot("quests-3-log.png")
            .Do(host => WindowScript.ClickOn(host, Row("сюжет")))
            .Frames(6)
            .Do(_ => rowsFolded.AddRange(RowTexts()))
            .Do(host => WindowScript.ClickOn(host, Row("сюжет")))
            .Frames(6)
            .Do(host => WindowScript.ClickOn(host, Row("Прибытие")))
            .Frames(10)
            .Do(_ =>
            {
                var log = MeQuest.instance!;
                cardName = log.CheckName!.Value;
                cardText = log.CheckDesc!.Value;
                rewards.AddRange(log.instatiateCell.Select(c => c.GetComponent<ItemCell>()!.Item!.GameObject.Name));
            })
            .Shot("quests-4-card.png")
            .Do(host => host.Input.OnKeyDown(Key.Escape))
            .Frames(2)
            .Do(host => host.Input.OnKeyUp(Key.Escape))
            .Frames(6)
            .Do(_ => closedByEscape = !MeQuest.instance!.IsOpen && GameObject.Find(Log + "/Open") is { ActiveSelf: true });

        script.Run(TimeSpan.FromSeconds(200));

        Assert.Equal([Arrival, FirstSteps], taken);
        // The arrival is a find quest done in the town, so the server counts it found once the hero is there;
        // the level quest shows the hero's level 2.
        Assert.Equal([Arrival + "`1", FirstSteps + "`2"], _game.Server.Query(
            "SELECT quest_key || '`' || progress FROM character_quests ORDER BY position", r => r.GetString(0)));
        Assert.True(buttonHiddenWhileOpen, "the log's button is hidden while the log is open");
        Assert.Equal(["▼ <color=#FFD700>сюжет</color>", "● Прибытие", "▼ <color=#7CFC8A>доп.задания</color>", "● Первые шаги"], rowsOpen);
        Assert.Equal(["► <color=#FFD700>сюжет</color>", "▼ <color=#7CFC8A>доп.задания</color>", "● Первые шаги"], rowsFolded);
        Assert.Equal("Прибытие", cardName);
        Assert.Equal("цель: найти'староста Вальтемира'.\n\nпрогресс: 0/1\n\nДоберитесь до Вальтемира и поговорите со старостой.", cardText);
        Assert.Equal(["[IT]EXP", "[IT]Silver", "[М]ITEM Железный меч"], rewards);
        Assert.True(closedByEscape, "Escape closes the log and brings its button back");
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("EXFS", StringComparison.Ordinal));
    }

    private static List<string> RowTexts() =>
        [.. MeQuest.instance!.AllBtnSpawn.Select(r => r.GetComponentInChildren<Text>(includeInactive: true)!.Value)];

    /// <summary>
    /// Matches part of the text, so a header is found whether its marker is ▼ or ► and despite its
    /// colour tag. The first match wins, and First throws when no row contains the text.
    /// </summary>
    private static RectTransform Row(string text) =>
        MeQuest.instance!.AllBtnSpawn
            .First(r => r.GetComponentInChildren<Text>(includeInactive: true)!.Value.Contains(text, StringComparison.Ordinal))
            .GetComponent<RectTransform>()!;

    /// <summary>
    /// EnterTown receives this as a callback. Expecting exactly one changed row makes the test stop
    /// here if the character is not in the table yet.
    /// </summary>
    private void Seasoned(string name) =>
        Assert.Equal(1, _game.Server.Execute("UPDATE characters SET introduction_seen = 1, level = 2 WHERE name = $name", ("$name", name)));
}

using System.Numerics;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Journey;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;
using Duskvale.Game.Quests;
using Duskvale.Game.Scenes;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Language;

/// <summary>
/// The English interface in a real window against a real server: character selection, the introduction, the town with its NPCs and
/// signposts, the bag, the quest log and the skill book show no Russian text; only what the player typed (the
/// hero's name) is left as typed. Pictures go to the folder named by DUSKVALE_SCREENSHOTS (default: the temp folder).
/// </summary>
[Collection("statics")]
public sealed class EnglishWindowTests : IAsyncLifetime
{
    // Typed by the player in Cyrillic on purpose: it must be the only Russian text on the screen.
    private const string HeroName = "Странник";

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("english-window", language: 1);
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void Character_selection_and_the_introduction_are_in_English()
    {
        string[] selection = [], story = [];
        var script = new WindowScript(_game.Pictures);
        script
            .SignUp("teller", "lilac-moon-7")
            .CreateFirst(2, HeroName)
            .Click("Canvas/Slots/Slot0")
            .Frames(5)
            .Do(_ => selection = RussianOnScreen())
            .Shot("english-characters.png")
            .StartFirst()
            .WaitFastForwarded("the introduction", () => GameObject.FindObjectOfType<Introduction>() is { Shown: > 120 })
            .Frames(2)
            .Do(_ => story = RussianOnScreen())
            .Shot("english-intro.png")
            .WaitFastForwarded("the third picture", () => GameObject.FindObjectOfType<Introduction>() is { NumLoadText: 8, Shown: > 120 })
            .Frames(2)
            .Do(_ => story = [.. story, .. RussianOnScreen()])
            .Shot("english-intro-late.png");

        script.Run(TimeSpan.FromSeconds(120));

        Assert.Empty(selection);
        Assert.Empty(story);
    }

    [WindowFact]
    public void Town_bag_quest_log_and_skill_book_read_in_English()
    {
        var found = new Dictionary<string, string[]>();
        var walker = new KeyWalker();
        GameHost host = null!;
        var script = new WindowScript(_game.Pictures);
        script
            .Do(h => host = h)
            .EnterTown("reader", "plain-words-3", 0, HeroName, Seasoned)
            .WaitFor("the town's quest", () => MeQuest.TakeQuest.Count == 2)
            .WaitFastForwarded("the notices gone", () => Game.Social.MessageNotification.instance is { } n && n.Shown == null && n.queueMessage.Count == 0)
            .Frames(10)
            .Do(_ => walker.Start("to the smithy", new Vector2(0.6f, 0.2f), new Vector2(6.6f, 0.2f)))
            .WaitFastForwarded("the walk east", () => walker.Step(host, ControllerPlayer.MyTransform!.GameObject), WindowSteps.WalkFrame)
            .Frames(30)
            .Do(_ => found["town"] = RussianOnScreen())
            .Shot("english-town.png")
            .Click("PlayerUI/Inventory/Bag")
            .Frames(10)
            .Do(_ => found["bag"] = RussianOnScreen())
            .Shot("english-bag.png")
            .Click("PlayerUI/Inventory/Panel/Close")
            .Frames(30)
            .Click("PlayerUI/MeQuest/Open")
            .Frames(10)
            .Do(_ => found["quest log"] = RussianOnScreen())
            .Shot("english-quest-log.png")
            .Do(_ => MeQuest.instance!.ClosePanelMeQuest())
            .Frames(30)
            .Click("PlayerUI/MeSkills/Open")
            .Frames(10)
            .Click("PlayerUI/MeSkills/Panel/List0/Entry0")
            .Frames(10)
            .Do(_ => found["skill book"] = RussianOnScreen())
            .Shot("english-skill-book.png")
            .Click("PlayerUI/MeSkills/Panel/Close")
            .Frames(10)
            // East over the border: the loading screen's tip, then the location's own loading steps.
            .Do(h => walker.Push(h, Key.D))
            .WaitFor("the loading screen", () => GameObject.FindObjectOfType<LoaderScene>() is { Message.Value.Length: > 0 })
            .Do(h => walker.Release(h))
            .Do(_ => found["loading screen"] = RussianOnScreen())
            .Shot("english-loading-tip.png")
            .WaitFor("the location's loading steps", () => UILoadLocations.instance is { PanelLoadScene.ActiveInHierarchy: true, process.Value.Length: > 0 })
            .Do(_ => found["location loading"] = RussianOnScreen())
            .Shot("english-location-loading.png");

        script.Run(TimeSpan.FromSeconds(120));

        Assert.All(found, p => Assert.True(p.Value.Length == 0, p.Key + ": " + string.Join("; ", p.Value)));
        Assert.Equal(["town", "bag", "quest log", "skill book", "loading screen", "location loading"], found.Keys);
    }

    // Past the introduction and at level 2, so the town hands out its side quest too.
    private void Seasoned(string name) =>
        Assert.Equal(1, _game.Server.Execute("UPDATE characters SET introduction_seen = 1, level = 2 WHERE name = $name", ("$name", name)));

    // Every drawn text holding Cyrillic letters, the player's own hero name taken out.
    private static string[] RussianOnScreen()
    {
        var texts = new List<string>();
        texts.AddRange(GameObject.FindObjectsOfType<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Value));
        texts.AddRange(GameObject.FindObjectsOfType<WorldLabel>().Where(l => l.IsActiveAndEnabled).Select(l => l.Text));
        return [.. texts.Select(t => t.Replace(HeroName, string.Empty, StringComparison.Ordinal))
            .Where(t => t.Any(c => c is >= '\u0400' and <= '\u04FF'))];
    }
}

/*
 * Plays the boss event through a server started on fixture content, with one hero who enters the
 * hall and claims its completion. StartServer writes the chest and the hall into the content and
 * adds a test command that sets the hero's level. The tests then move the hero between scenes,
 * send the claim and compare the silver and runes from the save before and after it.
 */
using System.Globalization;
using Duskvale.Server.Events;
using Duskvale.Server.Game;
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.World;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.Events;

/// <summary>
/// The Nether Mage's hall: entered only while the hero's boss event is open, and its completion paid once,
/// only to a hero standing in the hall; whatever is refused changes nothing.
/// </summary>
public sealed class BossDungeonTests
{
    private const string Claim = "EventCompleted|Nether Mage";

    private static CharacterServer StartServer()
    {
        var content = SceneFixture.Write(TestServer.NewDirectory());
        // The reward names this chest, so the fixture content has to contain the item.
        ItemFixture.File(content, "_item/Сундуки/" + BossDungeon.ChestItem, """
            components:
              - Item: {TypeItem: сундук, IsStacked: true, Use: true, BaseStatsItem: {Value: [0, 60]}}
            """);
        // With two dollar signs only double braces are filled in, so the single braces stay as
        // YAML. The hall leads back to the field, which the first test uses to leave it.
        ItemFixture.File(content, "scenes/" + BossDungeon.Hall, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations: {NameLocations: {{BossDungeon.Hall}}, Region: Вальтемир, Territory: Dungeon NetherMage, Dungeon: true, notInTheWorld: true, LocationsСompound: [ToField]}
              - name: ToField
                components:
                  - JoinedLocations: {NameLocations: {{SceneFixture.Field}}, LoadPos: ""}
            """);
        // Inside the lambda o is still the options as passed in, so the usual modules are kept and
        // the test command is added to them.
        return CharacterServer.Start(content, o => o with { Modules = () => [.. o.Modules(), Levels()] });
    }

    /// <summary>
    /// Writes the level straight into the database for the session's character, so no experience
    /// has to be earned. A character must be selected first.
    /// </summary>
    private static TestModule Levels() => new(h => h.On("TLevel", r =>
    {
        r.Game.Db.Execute("UPDATE characters SET level = $l WHERE id = $c", ("$l", int.Parse(r.Data, CultureInfo.InvariantCulture)), ("$c", r.Session.CharacterId));
        r.Reply("TLevel", 0);
    }, RequestAccess.WithCharacter));

    private static async Task LevelAsync(TestClient client, int level)
    {
        // Waiting for the answer makes sure the level is stored before the test goes on.
        await client.SendAsync("TLevel|" + level.ToString(CultureInfo.InvariantCulture));
        Assert.Equal("TLevel|0", await client.ReadTextAsync());
    }

    // Silver and ancient runes as the save holds them.
    private static async Task<string[]> HeroAsync(TestClient client)
    {
        await client.SendAsync("LoadSave|3");
        var fields = (await client.ReadTextAsync()).Split('|');
        // Checks that the frame read is the save's answer, since a frame left unread earlier would
        // otherwise be taken for the hero's values.
        Assert.Equal(["LoadSave", "3"], fields[..2]);
        return fields[2..];
    }

    [Fact]
    public async Task The_hall_opens_with_the_event_and_its_fall_pays_once()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAsync(a, SceneFixture.Town);

        // Below the level at which the dungeon is found: the hall is refused.
        await a.SendAsync($"JoinedLocations|Вальтемир|{BossDungeon.Hall}|0|0");
        Assert.Equal("ErrorServer|0|ErrorWait", await a.ReadTextAsync());

        await LevelAsync(a, 12);
        await EnterAsync(a, BossDungeon.Hall);
        // Read inside the hall right before the claim, so the difference afterwards comes from the
        // reward alone.
        var before = await HeroAsync(a);
        await a.SendAsync(Claim);
        var drop = (await a.ReadTextAsync()).Split('|');
        // The 1500 and 10 reappear below as the growth in silver and runes, which ties the
        // announced reward to what was saved.
        Assert.Equal(["DropMob", "0", "2500", "1500", "10"], drop[..5]);
        Assert.StartsWith(BossDungeon.ChestItem + "-", drop[5], StringComparison.Ordinal);
        Assert.StartsWith("EventsParam|0|True`", await a.ReadTextAsync(), StringComparison.Ordinal);
        var after = await HeroAsync(a);
        Assert.Equal(long.Parse(before[0], CultureInfo.InvariantCulture) + 1500, long.Parse(after[0], CultureInfo.InvariantCulture));
        Assert.Equal(long.Parse(before[1], CultureInfo.InvariantCulture) + 10, long.Parse(after[1], CultureInfo.InvariantCulture));

        // A second fall the same day pays nothing, and the hall stays shut to a hero outside it.
        await a.SendAsync(Claim);
        Assert.StartsWith("EventsParam|0|True`", await a.ReadTextAsync(), StringComparison.Ordinal);
        Assert.Equal(after, await HeroAsync(a));
        // The hero has to leave first, so that the next request is a new entry. It is refused
        // although level 12 was enough before, because the event is finished for the day.
        await EnterAsync(a, SceneFixture.Field);
        await a.SendAsync($"JoinedLocations|Вальтемир|{BossDungeon.Hall}|0|0");
        Assert.Equal("ErrorServer|0|ErrorWait", await a.ReadTextAsync());
    }

    [Fact]
    public async Task A_hero_who_was_never_in_the_hall_is_refused_with_nothing_changed()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await LevelAsync(a, 12);
        await EnterAsync(a, SceneFixture.Town);
        var hero = await HeroAsync(a);

        // A claim made outside the hall is answered with the event's state alone: no DropMob frame
        // comes first and no error is sent.
        await a.SendAsync(Claim);
        Assert.StartsWith("EventsParam|0|True`0`", await a.ReadTextAsync(), StringComparison.Ordinal);
        Assert.Equal(hero, await HeroAsync(a));

        // Still open: the hall may be entered and the fall paid there.
        await EnterAsync(a, BossDungeon.Hall);
        // The full reward after the refused claim shows that the attempt from the town did not use
        // up the day's payment.
        await a.SendAsync(Claim);
        Assert.StartsWith("DropMob|0|2500|", await a.ReadTextAsync(), StringComparison.Ordinal);
    }
}

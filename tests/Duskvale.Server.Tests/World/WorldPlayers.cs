using System.Globalization;
using Duskvale.Server.Tests.Characters;

namespace Duskvale.Server.Tests.World;

/// <summary>Players that have logged in, made a character and selected it, ready to enter locations.</summary>
internal static class WorldPlayers
{
    public static CharacterServer StartServer() => CharacterServer.Start(SceneFixture.Write(TestServer.NewDirectory()));

    /// <summary>A connection playing a new character of that name; returns it with the character's unit id.</summary>
    public static async Task<(TestClient Client, string Id)> PlayAsync(CharacterServer server, string login, string name, int heroClass = 1)
    {
        var client = await server.SignInAsync(login);
        await CharacterListTests.CreateAsync(client, name + "`" + heroClass.ToString(CultureInfo.InvariantCulture));
        var id = (await CharacterListTests.ListAsync(client)).Single(c => c[0] == name)[6];
        await SelectAsync(client, id);
        return (client, id);
    }

    /// <summary>Anna and Boris in the town, Anna already told of Boris's arrival.</summary>
    public static async Task<((TestClient Client, string Id) Anna, (TestClient Client, string Id) Boris)> TwoInTownAsync(CharacterServer server)
    {
        var anna = await PlayAsync(server, "anna", "Ивана");
        var boris = await PlayAsync(server, "boris", "Борис");
        await EnterAsync(anna.Client, SceneFixture.Town);
        await EnterAsync(boris.Client, SceneFixture.Town);
        Assert.StartsWith("JoinedLocations|", await anna.Client.ReadTextAsync());
        return (anna, boris);
    }

    /// <summary>Anna and Boris in the town as above, and Vadim alone in the field.</summary>
    public static async Task<((TestClient Client, string Id) Anna, (TestClient Client, string Id) Boris, (TestClient Client, string Id) Vadim)> TwoInTownOneInFieldAsync(CharacterServer server)
    {
        var (anna, boris) = await TwoInTownAsync(server);
        var vadim = await PlayAsync(server, "vadim", "Вадим");
        await EnterAsync(vadim.Client, SceneFixture.Field);
        return (anna, boris, vadim);
    }

    public static async Task SelectAsync(TestClient client, string id)
    {
        await client.SendAsync("SelectCharacter|" + id);
        Assert.Equal("SelectCharacter|0", await client.ReadTextAsync());
    }

    /// <summary>Enters a location and returns the unit records of the others there.</summary>
    public static async Task<List<string[]>> EnterAsync(TestClient client, string location, string x = "0", string y = "0")
    {
        await client.SendAsync($"JoinedLocations|Вальтемир|{location}|{x}|{y}");
        var list = (await client.ReadTextAsync()).Split('|');
        Assert.Equal(["AllUnitOnThisLoc", "0"], list[..2]);
        Assert.Equal(3, list.Length);
        Assert.Equal("EventInLoc|0|NoEvent", await client.ReadTextAsync());
        return list[2].Split('`', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split('*')).ToList();
    }

    /// <summary>Enters a location and lets the clock run past the wait before a kill there counts, as loading and walking up to a monster take.</summary>
    public static async Task<List<string[]>> EnterAndSettleAsync(CharacterServer server, TestClient client, string location, string x = "0", string y = "0")
    {
        var others = await EnterAsync(client, location, x, y);
        server.Clock.Advance(new Duskvale.Server.Monsters.KillOptions().AfterEntry);
        return others;
    }

    /// <summary>
    /// Proves nothing else was sent to the client first: the server answers in order, so whatever it
    /// sent before this answer would arrive before it.
    /// </summary>
    public static async Task AssertNothingPendingAsync(TestClient client)
    {
        await client.SendAsync("CheckConnect|");
        Assert.Equal("ConnectedActive|0", await client.ReadTextAsync());
    }

    /// <summary>The hero record of save step 2, split on its fields.</summary>
    public static async Task<string[]> HeroRecordAsync(TestClient client)
    {
        await client.SendAsync("LoadSave|2");
        var fields = (await client.ReadTextAsync()).Split('|');
        Assert.Equal(["LoadSave", "2"], fields[..2]);
        return fields[2].Split('`');
    }
}

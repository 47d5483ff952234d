using Duskvale.Server.Tests.Characters;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.World;

/// <summary>Choosing a character after the one in play was deleted from inside a location.</summary>
public sealed class SelectionAfterDeleteTests
{
    [Fact]
    public async Task Deleting_the_played_character_inside_a_location_lets_the_session_select_another_at_once()
    {
        await using var server = StartServer();
        var (anna, played) = await PlayAsync(server, "anna", "Ивана");
        await CharacterListTests.CreateAsync(anna, "Запасная`2");
        var spare = (await CharacterListTests.ListAsync(anna)).Single(c => c[0] == "Запасная")[6];
        var (boris, _) = await PlayAsync(server, "boris", "Борис");
        await EnterAsync(anna, SceneFixture.Town);
        await EnterAsync(boris, SceneFixture.Town);
        Assert.StartsWith("JoinedLocations|", await anna.ReadTextAsync());

        await anna.SendAsync("DeleteHero|" + played);
        Assert.Equal(["Запасная"], (await CharacterListTests.ReadListAsync(anna)).Select(c => c[0]));

        // The others no longer see the deleted hero, and the session picks the spare without reconnecting.
        Assert.StartsWith("ExitLocations|", await boris.ReadTextAsync());
        await SelectAsync(anna, spare);
        await EnterAsync(anna, SceneFixture.Town);
        Assert.StartsWith("JoinedLocations|", await boris.ReadTextAsync());
    }
}

using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.World;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.CutScenes;

/// <summary>A finished scene is kept for the character and comes back in its save; reports of scenes it cannot have watched change nothing.</summary>
public sealed class EndCutSceneTests
{
    private static CharacterServer Start()
    {
        var root = SceneFixture.Write(TestServer.NewDirectory());

        // One scene in the town, one in the field.
        AddTrigger(root, SceneFixture.Town, 7);
        AddTrigger(root, SceneFixture.Field, 8);
        return CharacterServer.Start(root);
    }

    private static string Saved(params int[] ids) => "LoadSave|11|" + string.Join("`", ids);

    private static void AddTrigger(string root, string scene, int id)
    {
        var file = Path.Combine(root, "scenes", scene + ".yaml");
        File.AppendAllText(file, $"\n  - name: Scene{id}\n    components:\n      - CutScene: {{ID: {id}}}\n");
    }

    [Fact]
    public async Task A_scene_finished_where_it_plays_is_kept_once_and_returned_by_the_save()
    {
        await using var server = Start();
        var (a, id) = await PlayAsync(server, "anna", "Ивана");
        await EnterAsync(a, SceneFixture.Town);
        await a.SendAsync("EndCutScene|7");
        await a.SendAsync("EndCutScene|7");
        await a.SendAsync("LoadSave|11");
        Assert.Equal(Saved(7), await a.ReadTextAsync());

        // Again after a new login.
        var again = await server.SignInAsync("anna");
        await SelectAsync(again, id);
        await again.SendAsync("LoadSave|11");
        Assert.Equal(Saved(7), await again.ReadTextAsync());
    }

    [Theory]
    [InlineData("8")] // plays in the field, the hero is in the town
    [InlineData("99")] // no such scene
    [InlineData("seven")]
    [InlineData("")]
    [InlineData("7|7")]
    public async Task A_scene_the_hero_cannot_have_watched_there_is_dropped(string data)
    {
        await using var server = Start();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAsync(a, SceneFixture.Town);
        await a.SendAsync("EndCutScene|" + data);
        await server.Log.WaitForAsync("\"EndCutScene\"");
        await a.SendAsync("LoadSave|11");
        Assert.Equal(Saved(), await a.ReadTextAsync());
    }

    [Fact]
    public async Task A_hero_in_no_location_keeps_no_scene()
    {
        await using var server = Start();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await a.SendAsync("EndCutScene|7");
        await server.Log.WaitForAsync("\"EndCutScene\"");
        await a.SendAsync("LoadSave|11");
        Assert.Equal(Saved(), await a.ReadTextAsync());
    }
}
